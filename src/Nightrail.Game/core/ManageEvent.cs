namespace Nightrail.Game;

/// <summary>
/// The scene's event hub: one field per game event, through which components talk instead of
/// holding references to each other. Each scene that needs it carries its own.
/// </summary>
public sealed class ManageEvent : Behaviour
{
    private static readonly WorldStatic<ManageEvent?> Registered = new(null);

    /// <summary>The registered hub of the running scene.</summary>
    public static ManageEvent? eventos
    {
        get => Registered.Value;
        set => Registered.Value = value;
    }

    public readonly OnlyTransform CancelPointer = new();
    public readonly OnlyEvent StartGame = new();
    public readonly OnlyEvent FinishGame = new();
    public readonly OnlyEvent AttackTrain = new();
    public readonly OnlyEvent LeaveTurret = new();
    public readonly OnlyEvent DropObj = new();
    public readonly OnlyEvent PlayerIsDead = new();
    public readonly OnlyEvent UpdateSetting = new();
    public readonly OnlyEvent Recompensar = new();
    public readonly OnlyEvent UpdateLanguage = new();
    public readonly OnlyString chatTexto = new();
    public readonly OnlyString RewardWithID = new();
    public readonly TwoString MisionComplete = new();
    public readonly TwoString MisionIncomplete = new();
    public readonly Shake shake = new();
    public readonly Shake endShake = new();
    public readonly OnlyInt PlayerCounter = new();
    public readonly PlayerProperties UpdatePlayerProperties = new();
    public readonly PlayerStatus PlayerEnterRoom = new();
    public readonly PlayerStatus PlayerLeftRoom = new();
    public readonly PlayerStatus SwitchMasterClient = new();
    public readonly OnlyBool BlindEnemy = new();
    public readonly OnlyBool ShootTurret = new();
    public readonly OnlyBool IsOnTrain = new();
    public readonly OnlyFloat SetDamageEnemy = new();
    public readonly Vector3Float AttackPlayer = new();
    public readonly RoomProperties RoomPropertiesUpdate = new();

    protected override void Awake()
    {
        if (eventos.Exists() && eventos != this)
        {
            // A second hub in the scene removes only itself; its object stays.
            DestroyImmediate(this);
            return;
        }
        eventos = this;
    }

    protected override void OnDestroy()
    {
        if (eventos == this) eventos = null;
    }
}

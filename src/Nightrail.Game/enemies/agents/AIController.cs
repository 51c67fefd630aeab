namespace Nightrail.Game;

/// <summary>
/// A navigation agent with named states. Authority as for the monster: online the agent's owner (the player it
/// has detected) decides, or the master while it has none; offline this client. A switch puts every client in
/// the holding state (id 0) at once, and the decider's choice arrives through <see cref="AIMultiplayer"/>
/// ("SetStateRpc"), the decider's own client included, so every copy enters it the same way. An owner who
/// leaves the room is forgotten, so the master decides again.
/// </summary>
public sealed class AIController : Behaviour
{
    public Transform? target;
    public StateController[] states = [];
    public ObstacleController[] obstacle = [];
    public bool useSystemRoot;
    public Vision? vision;
    public NavMeshController? navMeshController;
    public AIMultiplayer? aiMultiplayer;
    public WayPoints? waypoints;
    public Animator? anim;
    public StateController? actualState;
    public StateController? lastState;
    public NavAgent? agent;
    public string owner = "";
    public Transform? targetPlayer;
    public readonly Queue<Vector3> QueueCorners = new();

    /// <summary>The state id every copy holds while a switch travels.</summary>
    public const int HoldState = 0;

    private ManageEvent? hub;

    private static IRoomSession? Room => ManageGame.mg is { IsMultiplayer: true } ? RoomSession.Current : null;

    private static string LocalName => ManageGame.mg?.playerName ?? ManageGame.OfflineName;

    protected override void Awake() => agent ??= GetComponent<NavAgent>();

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.PlayerLeftRoom.AddListener(PlayerLeft);
    }

    protected override void OnDisable()
    {
        hub?.PlayerLeftRoom.RemoveListener(PlayerLeft);
        hub = null;
    }

    public bool WithOwner => owner.Length > 0;

    /// <summary>True offline, or online on the client of the player the agent has detected.</summary>
    public bool IamOwner => Room is null || owner == LocalName;

    /// <summary>Worked out at every call: the owner and the master change while the agent runs.</summary>
    public bool IamControllingThis()
    {
        var room = Room;
        if (room is null) return true;
        return WithOwner ? owner == LocalName : room.IsMasterClient;
    }

    public StateController? GetState(int idState)
    {
        foreach (var s in states)
            if (s.Exists() && s.idState == idState) return s;
        return null;
    }

    /// <summary>Asks for a state: the agent holds state 0 here and the switch goes to whoever decides.</summary>
    public void SetState(int idState, bool local)
    {
        var next = GetState(idState);
        if (next is null || next == actualState)
        {
            Log.Warn("this state does not exist " + idState);
            return;
        }
        actualState?.StopState();
        lastState = actualState;
        actualState = GetState(HoldState);
        actualState?.ExecuteState();
        if (aiMultiplayer.Exists()) aiMultiplayer.SetState(IamControllingThis(), local, idState);
        else if (IamControllingThis() || local) ApplyState(idState);
    }

    /// <summary>Enters a state (the decided one, on every client).</summary>
    public void ApplyState(int idState)
    {
        actualState?.StopState();
        actualState = GetState(idState);
        if (actualState is null) return;
        actualState.ExecuteState();
        Log.Info(actualState.nameState);
    }

    /// <summary>The first player named keeps the agent until he leaves.</summary>
    public void SetOwner(string namePlayer)
    {
        if (WithOwner || string.IsNullOrEmpty(namePlayer)) return;
        owner = namePlayer;
        if (namePlayer == LocalName)
        {
            Log.Info("hemos detectado a un jugador");
            targetPlayer = ManageGame.mg?.jugador is { } local ? local.transform : null;
        }
        else targetPlayer = ManageGame.mg?.GetPlayerByName(namePlayer);
    }

    public void SetWaypoint(int idWaypoint)
    {
        if (waypoints is null || waypoints.GetWaypointById(idWaypoint) is not { } w)
        {
            Log.Error("error no existe este waypoint con id: " + idWaypoint);
            return;
        }
        w.disponible = true;
        target = w.point;
    }

    /// <summary>Turns the agent's yaw toward a point by frame time × <paramref name="speed"/> of the way.</summary>
    public void RotateTo(Vector3 point, float speed)
    {
        var dir = point - transform.position;
        dir.Y = 0f;
        float len = dir.Length();
        if (len < 0.00001f) return;
        float goal = MathF.Atan2(dir.X, dir.Z) * Rotation.Rad2Deg;
        var e = transform.eulerAngles;
        float yaw = Mathf.LerpAngle(e.Y, goal, Time.deltaTime * speed);
        transform.rotation = Rotation.Euler(0f, yaw, 0f);
    }

    /// <summary>Hub event: a player who leaves gives the agent up, so the master decides again.</summary>
    public void PlayerLeft(NetPlayer player)
    {
        if (!WithOwner || owner != player.NickName) return;
        owner = "";
        targetPlayer = null;
    }
}

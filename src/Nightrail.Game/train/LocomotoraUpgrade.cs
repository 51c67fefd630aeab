namespace Nightrail.Game;

/// <summary>
/// The locomotive's upgrade panel and the train's health. A player opens the panel and spends scrap one
/// piece at a time on a track (health, top speed, armour, the turret's damage). Authority: the panel is
/// taken like any interactable (offline at once; online the first request the server orders, through
/// the taker's avatar, to all via the server). Each spent piece travels as "IntValueRpc" to all via the
/// server and is applied on every client in the server's order, the spender's own included; the monster's
/// blows reach every client through its own "AttackTrainRpc". Both only ever move the bars, so every client
/// that heard the same calls shows the same bars; a late joiner starts from nothing.
/// </summary>
public sealed partial class LocomotoraUpgrade : PickupObj, IInteractuable
{
    public const DeliveryTarget Target = DeliveryTarget.ToAllViaServer;

    /// <summary>Damage to a rider is the blow divided by this.</summary>
    public const float RiderShare = 1.5f;

    public SplineLocomotive? baseLocomotive;
    public Image? TrainHealth;
    public Text? scrapCount;
    public GameObject[] botones = [];
    public string[] msm = [];
    public TrainLevel[] trainLevel = [];
    public GameObject? UIPanel;
    public float armadura = 1f;
    public float maxSpeed;
    public controlador? control;
    public Item? item;

    /// <summary>The panel's sounds: a piece spent, a press that spends nothing, a track completed, opening and closing.</summary>
    public AudioClip? spendSound, failSound, completeSound, openSound, closeSound;

    /// <summary>The panel is open on this client (this client's player holds it).</summary>
    public bool abierto;

    private ManageEvent? hub;
    private Action<float>? damageHook;

    /// <summary>The bar of the damage track, which the turret reads as its damage bonus.</summary>
    public Image? DamageBar => GetTrainLevel(TrainLevel.Damage)?.bar;

    protected override void Awake()
    {
        base.Awake();
        if (ManageGame.mg is { } mg) mg.locomotora = this;
    }

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.PlayerIsDead.AddListener(PlayerIsDead);
    }

    protected override void OnDisable()
    {
        hub?.PlayerIsDead.RemoveListener(PlayerIsDead);
        hub = null;
    }

    protected override void OnDestroy()
    {
        if (baseLocomotive.Exists() && baseLocomotive.DamageHook == damageHook) baseLocomotive.DamageHook = null;
        if (ManageGame.mg is { } mg && mg.locomotora == this) mg.locomotora = null;
    }

    protected override void Start()
    {
        var mg = ManageGame.mg;
        if (baseLocomotive.Exists())
        {
            maxSpeed = baseLocomotive.MaxSpeed;
            // The monster's blows at the train come through the locomotive.
            baseLocomotive.DamageHook = damageHook ??= DamageTrain;
        }
        if (mg?.jugador.Exists() == true) control = mg.jugador.GetComponent<controlador>();
        item = mg?.dataBaseIv?.GetObjFromList(DataBaseInventory.Scrap);
        // The rider's shield is the train's health bar.
        if (mg?.ph is { } ph && ph.barHealTrain is null) ph.barHealTrain = TrainHealth;
        UIPanel?.SetActive(false);
        UpdateData();
    }

    /// <summary>The first track with that id, or none.</summary>
    public TrainLevel? GetTrainLevel(int id)
    {
        foreach (var t in trainLevel)
            if (t is not null && t.id == id) return t;
        return null;
    }

    /// <summary>Shows the scrap held, and refreshes every track's bar, button and effect from its pieces.</summary>
    public void UpdateData()
    {
        ShowScrap();
        foreach (var t in trainLevel)
        {
            if (t is null) continue;
            float f = t.PlusAmount(0);
            t.UpdateData(item, Scrap);
            Apply(t.id, f);
        }
    }

    /// <summary>Scrap this client may still spend.</summary>
    private int Scrap => ManageGame.mg?.iv is { } iv ? iv.Spendable(DataBaseInventory.Scrap) : item?.amount ?? 0;

    private void ShowScrap()
    {
        if (scrapCount is not null) scrapCount.text = ScrapText(Scrap);
    }

    private void Apply(int id, float f)
    {
        switch (id)
        {
            case TrainLevel.Health:
                if (TrainHealth is not null) TrainHealth.fillAmount = f;
                break;
            case TrainLevel.Speed:
                if (baseLocomotive.Exists()) baseLocomotive.MaxSpeed = maxSpeed + maxSpeed * f / 1.5f;
                break;
            case TrainLevel.Armour:
                armadura = f;
                break;
        }
    }

    /// <summary>A blow at the train, on every client: the health track loses part of the blow that the armour lets through, and a rider is hurt.</summary>
    public void DamageTrain(float damage)
    {
        var health = GetTrainLevel(TrainLevel.Health);
        if (health is null || !float.IsFinite(damage)) return;
        float through = Math.Clamp(1.2f - armadura, 0f, 1f);
        float f = health.SetFill(health.Fill - damage * 0.01f * through);
        if (TrainHealth is not null) TrainHealth.fillAmount = f;
        // The rider's shield reads the lowered bar.
        if (ManageGame.mg?.ph is { isOnTrain: true } ph) ph.Damage(damage / RiderShare, Vector3.Zero);
    }

    private void PlayerIsDead()
    {
        if (abierto) Close(dead: true);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is null || ManageGame.mg?.sm is not { } sm) return;
        var mg = ManageGame.mg;
        var at = mg.jugador.Exists() ? mg.jugador.transform.position : transform.position;
        sm.PlayClipAtPoint(at, 0.8f, 5f, 15f, null, "global", clip, 0f);
    }
}

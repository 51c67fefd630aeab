namespace Nightrail.Game;

/// <summary>
/// The monster's brain: patrols the waypoints, rests at them, notices players inside its sensing sphere,
/// chases and strikes the one it noticed, and at times goes after the train.
///
/// Authority: one client decides. Offline that is this client; online it is the client of the chased
/// player (<see cref="owner"/>), or the master when nobody is chased. The decider's choices travel to
/// every client through the server, sender included ("SetStateRpc", "SetWaypointRpc", "SetTargetRpc",
/// "SetTrainRpc", "AttackTrainRpc", "SetDamageRpc"), so all copies apply them in one order. Meanwhile
/// every client, the decider too, holds its copy still in <see cref="StateEnemy.Wait"/>.
/// </summary>
public sealed partial class GorvanController : Behaviour, ISessionReportSource, ISharedStatePart
{
    // Scene values.
    public StateEnemy stateEnemy = StateEnemy.Patrol;
    public float speedRotation;
    public float stopDistanceAttack;
    public float stopDistanceAttackTrain;
    public float stopRotationDistance;
    public float fuerzaAnim = 1f;
    public NetworkView? pv;
    public string[] playerTag = [];
    public int layerHit;
    public float timeChaseTrain;
    public float timeIdle;
    public float chaseSpeed;
    public float maxDistanceToRun;
    public float timeAttack;
    public float DamagePlayer;
    public float limitDamageToSend;
    public Transform? defaultTarget;
    public ChaseSound? chaseSound;
    public IScriptedEvents? startChaseEvt, stopChaseEvt, attackEvt;
    public Vector3 centerSphere;
    public float radio;
    public float timePlayer;
    public float life = 100f;
    public float dampTimeAnim;
    public Animator? animController;
    public Waypoint[] wayPoints = [new(), new()];

    /// <summary>The train the monster goes for; none until the scene has one.</summary>
    public ITrainTarget? train;

    // Run-time values.
    public string owner = "";
    public Transform? target;
    public Transform? waypoint;
    public int actualWaypoint = -1;
    public float stopDistance, speedAgent;
    public NavAgent? agent;
    public IScriptedEvents? eventos;
    public bool changeState;
    public bool canSeeTarget;
    public bool useRoot;
    public bool isChasing;
    public bool chaseTrain;
    public bool unlimitedAttack;
    public bool executeEvent;
    public bool ciego;
    public float timePlayerCheck, timeAttackCheck, timeIdleCheck, timeChaseTrainCheck;
    public float actualLife;
    public float actualDamage;
    public int amountDamage;
    public float originalRadio;

    // Filled at creation, not first in Start: a late joiner's buffered "SetStateRpc" can arrive before Start runs.
    public Dictionary<int, StateEnemy> StateDic { get; private set; } = StateKeys.Fill();

    /// <summary>The radius while the monster goes for the train for good.</summary>
    public const float UnlimitedRadio = 600f;

    /// <summary>Damage of one blow at the train.</summary>
    public const float TrainDamage = 20f;

    protected override void Awake()
    {
        originalRadio = radio;
        SharedState.Register(this);
    }

    protected override void OnDestroy() => SharedState.Unregister(this);

    protected override void Start()
    {
        actualLife = life;
        agent ??= GetComponent<NavAgent>();
        eventos ??= GetComponent<IScriptedEvents>();
        if (agent is not null) agent.updateRotation = false;
        StateDic = StateKeys.Fill();
        executeEvent = false;
    }

    protected override void OnEnable()
    {
        var hub = ManageEvent.eventos;
        if (hub is null) return;
        hub.PlayerLeftRoom.AddListener(PlayerLeft);
        hub.BlindEnemy.AddListener(Ciego);
        hub.SetDamageEnemy.AddListener(SetDamage);
    }

    protected override void OnDisable()
    {
        var hub = ManageEvent.eventos;
        if (hub is null) return;
        hub.PlayerLeftRoom.RemoveListener(PlayerLeft);
        hub.BlindEnemy.RemoveListener(Ciego);
        hub.SetDamageEnemy.RemoveListener(SetDamage);
    }

    protected override void Update()
    {
        if (isChasing && stateEnemy is not (StateEnemy.Chase or StateEnemy.Train))
        {
            stopChaseEvt?.Accion();
            isChasing = false;
        }
        TrainBookkeeping();
        switch (stateEnemy)
        {
            case StateEnemy.Patrol: PatrolStep(); break;
            case StateEnemy.Chase: ChaseStep(); break;
            case StateEnemy.Idle: IdleStep(); break;
            case StateEnemy.Wait: WaitStep(); break;
            case StateEnemy.Train: TrainStep(); break;
        }
    }

    // ------------------------------------------------------------------ who decides

    /// <summary>The joined room of an online session; none offline.</summary>
    private static IRoomSession? Room => ManageGame.mg is { IsMultiplayer: true } ? RoomSession.Current : null;

    private static string LocalName => ManageGame.mg?.playerName ?? ManageGame.OfflineName;

    public bool WithOwner => owner.Length > 0;

    /// <summary>True offline, or online when this client's player is the one chased.</summary>
    public bool IamOwner => Room is null || owner == LocalName;

    /// <summary>Worked out at every call: the owner and the master change under the monster's feet.</summary>
    public bool IamControlingThis()
    {
        var room = Room;
        if (room is null) return true;
        return WithOwner ? owner == LocalName : room.IsMasterClient;
    }

    private void Send(string call, object? argument)
    {
        if (pv is null) { Log.Warn($"monster: no network view for {call}"); return; }
        if (argument is null) pv.RPC(call, DeliveryTarget.ToAllViaServer);
        else pv.RPC(call, DeliveryTarget.ToAllViaServer, argument);
    }

    // ------------------------------------------------------------------ requests

    // One state request in flight per controller: the Wait step asks again every frame, and a late
    // duplicate would run the state's entry again (Train's entry clears an owner that was just set).
    private int keyInFlight = -1;
    private string ownerInFlight = "";
    private bool masterInFlight;
    private float sentAt;

    /// <summary>A request that has not come back by then is taken as lost (a dropped connection), so the monster is never held for good.</summary>
    public const float RequestTimeout = 5f;

    private bool RequestInFlight
    {
        get
        {
            if (keyInFlight < 0) return false;
            bool master = Room?.IsMasterClient ?? false;
            if (ownerInFlight != owner || (!WithOwner && master != masterInFlight)) keyInFlight = -1; // the controller changed
            else if (Time.time - sentAt > RequestTimeout) keyInFlight = -1;
            return keyInFlight >= 0;
        }
    }

    /// <summary>Asks for a new state. Every copy holds still in Wait; only the deciding client sends the choice.</summary>
    public void SetState(StateEnemy newState)
    {
        stateEnemy = StateEnemy.Wait;
        StopAgent();
        if (!IamControlingThis()) return;
        var room = Room;
        if (room is not null && RequestInFlight) return;
        if (newState == StateEnemy.Patrol) NextWaypoint();
        if (room is null)
        {
            stateEnemy = newState;
            changeState = true;
            return;
        }
        int key = StateKeys.KeyOf(newState);
        if (key < 0) return;
        keyInFlight = key;
        ownerInFlight = owner;
        masterInFlight = room.IsMasterClient;
        sentAt = Time.time;
        StateRequestsSent[key]++;
        Send("SetStateRpc", key);
    }

    private void StopAgent()
    {
        if (agent is null) return;
        agent.isStopped = true;
        agent.speed = 0f;
    }

    private void StartAgent()
    {
        if (agent is not null) agent.isStopped = false;
    }
}

namespace Nightrail.Game;

/// <summary>
/// The patrolling enemy: walks its round of waypoints, rests at them, chases a player who comes inside its
/// sensing sphere and snaps at him, and during a train chase goes for the train's attack point and batters it.
///
/// Authority: offline this client; online the master client decides everything (states, waypoints, whom it
/// chases, train blows) and sends it to every client through the server, sender included ("SetStateRpc",
/// "SetWaypointRpc", "SetTargetRpc", "SetTrainRpc", "AttackTrainRpc"). The master judges whether the chased
/// player is still in reach against its own copy of his avatar. Every other copy follows the master's
/// streamed pose, and holds still in <see cref="StateEnemy.Wait"/> whenever a decision is the master's to take.
/// </summary>
public sealed partial class EnemyController : Behaviour
{
    // Scene values.
    public StateEnemy stateEnemy = StateEnemy.Patrol;
    public string[] playerTag = [];
    public NetworkView? pv;
    public float timeToCalculatePath;
    public float timeToChaseTrain = 3f;
    public float timeToWait;
    public float radio;
    public int layerHit;
    public Vector3 centerSphere;
    public Transform? defaultTarget;
    public float chaseSpeed;
    public float maxDistanceToIncrementSpeed;
    public float delayAttackTime = 3f;
    public float stopDistanceAttack = 3f;
    public float speedRotation;
    public Waypoint[] wayPoints = [new(), new()];

    /// <summary>Interval between two scans for players (the game's choice: a fixed few times a second).</summary>
    public float timeToScan = 0.25f;

    /// <summary>Plays the enemy's moves; none for a body without one.</summary>
    public Animator? animController;

    // Run-time values.
    public NavAgent? agent;
    public Transform? target;
    public Transform? waypoint;
    public string owner = "";
    public int actualWaypoint = -1;
    public float stopDistance, speed;
    public bool changeState;
    public bool canSeeTarget;
    public bool chaseTrain;
    public float timeToChaseTrainCheck, timeToWaitCheck, timeToCheck, timeCalculatePath, delayAttackTimeCheck;

    /// <summary>Stopping distance at the train's attack point.</summary>
    public const float TrainStopDistance = 0.5f;

    /// <summary>How far beyond the sensing radius a chased player stays in sight.</summary>
    public const float LoseSightFactor = 1.2f;

    /// <summary>A master that has waited this long for a decision that never came (a master that left with it in flight) sends the enemy on its round.</summary>
    public const float WaitTimeout = 5f;

    private readonly PlayerSense sense = new();
    private float waitingSince;

    protected override void Start()
    {
        agent ??= GetComponent<NavAgent>();
        if (agent is not null) agent.updateRotation = false;
        animController ??= GetComponent<Animator>();
        // The first round starts on a goal (every client picks the same first stop).
        if (stateEnemy == StateEnemy.Patrol && !waypoint.Exists()) GetWaypointById(GetIdWayPoint());
        changeState = true;
    }

    protected override void OnEnable()
    {
        if (ManageEvent.eventos is { } hub) hub.PlayerLeftRoom.AddListener(PlayerLeft);
    }

    protected override void OnDisable()
    {
        if (ManageEvent.eventos is { } hub) hub.PlayerLeftRoom.RemoveListener(PlayerLeft);
    }

    protected override void Update()
    {
        chaseTrain = Time.time <= timeToChaseTrainCheck;
        if (agent is not null) agent.updatePosition = !Streamed;
        switch (stateEnemy)
        {
            case StateEnemy.Patrol: PatrolStep(); break;
            case StateEnemy.Chase: ChaseStep(); break;
            case StateEnemy.Attack: AttackStep(); break;
            case StateEnemy.Idle: IdleStep(); break;
            case StateEnemy.Train: TrainStep(); break;
            case StateEnemy.Wait: WaitStep(); break;
            case StateEnemy.Hurt: if (Entering()) animController?.SetTrigger("hurt"); break;
        }
        Animate();
    }

    // ------------------------------------------------------------------ who decides

    /// <summary>The joined room of an online session; none offline.</summary>
    private static IRoomSession? Room => ManageGame.mg is { IsMultiplayer: true } ? RoomSession.Current : null;

    private static string LocalName => ManageGame.mg?.playerName ?? ManageGame.OfflineName;

    public bool WithOwner => owner.Length > 0;

    /// <summary>Offline this client; online the master client.</summary>
    public bool IsDecider => Room is not { } room || room.IsMasterClient;

    /// <summary>A copy that shows the master's streamed pose instead of walking on its own.</summary>
    private bool Streamed => Room is not null && pv is not null && !pv.IsMine;

    /// <summary>Asks for a new state. Online only the master's requests go anywhere; <paramref name="local"/> switches this copy alone.</summary>
    public void SetState(StateEnemy newState, bool local = false)
    {
        var room = Room;
        if (room is not null && !room.IsMasterClient && !local) return;
        if (newState == StateEnemy.Patrol) NextWaypoint();
        Log.Info("wait");
        stateEnemy = StateEnemy.Wait;
        waitingSince = Time.time;
        StopAgent();
        if (room is null || pv is null || local)
        {
            stateEnemy = newState;
            changeState = true;
            return;
        }
        int key = EnemyStateKeys.KeyOf(newState);
        if (key < 0) return;
        StateRequestsSent++;
        Send("SetStateRpc", key);
    }

    private void Send(string call, object? argument)
    {
        if (pv is null) { Log.Warn($"enemy: no network view for {call}"); return; }
        if (argument is null) pv.RPC(call, DeliveryTarget.ToAllViaServer);
        else pv.RPC(call, DeliveryTarget.ToAllViaServer, argument);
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

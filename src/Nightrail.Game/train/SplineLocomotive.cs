namespace Nightrail.Game;

/// <summary>
/// The players' train on the rail loop: the locomotive at the head and the cars behind it, each a kinematic
/// body moved along the rails every physics step so that what stands on a deck is carried with it.
/// Authority: offline this client drives. Online the master client drives and the others follow the
/// progress it streams (<see cref="LocomotoraMultiplayer"/>), standing still by their own means meanwhile.
/// </summary>
public sealed class SplineLocomotive : Behaviour, ITrainTarget, ISessionReportSource, ISharedStatePart
{
    public SplineRouteFollower follower = null!;

    /// <summary>Who rides the train.</summary>
    public TrainAttachPassenger? passenger;

    /// <summary>Where blows at the train go: the upgrade panel's train health takes them (it sets this at start).</summary>
    public Action<float>? DamageHook;

    /// <summary>Damage the train has taken this session.</summary>
    public float damageTaken;

    /// <summary>The locomotive first, then its cars.</summary>
    public readonly List<TrainCar> cars = new();

    /// <summary>Top speed, metres a second (the upgrades raise it).</summary>
    public float MaxSpeed
    {
        get => follower.MaxSpeed;
        set => follower.MaxSpeed = value;
    }

    /// <summary>Place of the locomotive along the loop, in [0, 1).</summary>
    public float Progress => follower.splineProgress;

    /// <summary>Speed along the rails, metres a second (0 on a following client, which is moved from outside).</summary>
    public float Speed => follower.speed;

    public TrainEngineState EngineState => follower.engine;

    public bool EngineRunning => follower.engine == TrainEngineState.Running;

    // The operations a lever's action list can call by name.
    public void StartEngine() => follower.StartEngine();
    public void StopEngine() => follower.StopEngine();
    public void ToggleEngine() => follower.ToggleEngine();
    public void Reverse() => follower.Reverse();
    public void SetBrakes(bool on) => follower.SetBrakes(on);

    public int PlayersOnBoard => passenger?.Players.Count ?? 0;

    public void DamageTrain(float damage)
    {
        if (!float.IsFinite(damage) || damage <= 0f) return;
        damageTaken += damage;
        DamageHook?.Invoke(damage);
    }

    protected override void Awake() => SharedState.Register(this);

    protected override void OnDestroy() => SharedState.Unregister(this);

    protected override void Start()
    {
        // The monster goes for the one train of the scene.
        if (FindObjectOfType<GorvanController>() is { train: null } monster) monster.train = this;
    }

    protected override void FixedUpdate()
    {
        follower.Step(Time.deltaTime, RoomService.Current is { InRoom: true });
        PlaceCars(teleport: false);
    }

    /// <summary>Puts every car on the rails behind the locomotive's current place.</summary>
    public void PlaceCars(bool teleport)
    {
        var route = follower.Route;
        float p = follower.splineProgress;
        foreach (var car in cars) car.Place(route, p, teleport);
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var section = report.Section("train");
        section["progress"] = Progress;
        section["speed"] = Speed;
        section["maxSpeed"] = MaxSpeed;
        section["engine"] = EngineState.ToString();
        section["direction"] = follower.direction;
        section["brakes"] = follower.brakes;
        section["following"] = follower.RecibirTransmision;
        section["passengers"] = passenger?.amountParent ?? 0;
        section["Players"] = passenger is null ? new List<string>() : new List<string>(passenger.Players);
        section["localOnTrain"] = passenger?.localOnBoard ?? false;
        section["damage"] = damageTaken;
        var p = cars.Count > 0 ? cars[0].transform.position : transform.position;
        section["position"] = new[] { p.X, p.Y, p.Z };
    }

    public string SharedStateKey => "train";

    public object? WriteSharedState() => new object?[]
    {
        Progress, EngineRunning, follower.direction, follower.brakes, damageTaken, follower.speed,
    };

    /// <summary>The train stands where the master's does, with the engine, direction and brakes the cab lever left it.</summary>
    public void ReadSharedState(object? state)
    {
        var f = SharedValues.Fields(state, 6);
        follower.Restore(
            SharedValues.Float(f[0], Progress),
            SharedValues.Bool(f[1], EngineRunning) ? TrainEngineState.Running : TrainEngineState.Off,
            SharedValues.Int(f[2], follower.direction),
            SharedValues.Bool(f[3], follower.brakes),
            SharedValues.Float(f[5], follower.speed));
        damageTaken = Math.Max(0f, SharedValues.Float(f[4], damageTaken));
        if (GetComponent<LocomotoraMultiplayer>() is { } sync) sync.catchSplineProgress = Progress;
        PlaceCars(teleport: true);
    }
}

namespace Nightrail.Game;

/// <summary>
/// A player that plays on its own, for load and soak runs against a real server. It walks the navigation grid
/// to whatever the work loop needs next (a fuel can, the tank, the start panel and its dial, the lever, the
/// door), uses it as a player's touch would, rides the train now and then, and says a line in the chat now and
/// then. Authority is a player's like any other: it moves its own avatar and asks for objects through the usual
/// calls. The room's master among the bots also drives: it pulls the cab lever to start the match, and again at
/// <see cref="BotSettings.QuietAt"/> to stop the train.
/// </summary>
public sealed class BotPlayer : Behaviour, ISessionReportSource
{
    private static readonly WorldStatic<BotSettings?> Requested = new(null);

    /// <summary>Set before start-up: the game adds a bot to its player once the avatar exists.</summary>
    public static BotSettings? Settings
    {
        get => Requested.Value;
        set => Requested.Value = value;
    }

    public float walkSpeed = 6f;
    public float reach = 2.2f;

    private static readonly string[] Lines = ["anyone near the generator?", "train's leaving soon", "got a can", "watch out, it's close", "heading to the tank"];

    private readonly NavPath path = new();
    private BotSettings settings = new();
    private Transform? goal;
    private int corner;
    private float spawnedAt, nextThink, nextChat, rideUntil, nextRide, movedAt;
    private Vector3 movedFrom;

    /// <summary>Seconds without getting anywhere (a wall, a fence, ground the grid does not cover) before the bot hops to its goal.</summary>
    public float stuckSeconds = 4f;
    private bool trainStarted, trainStopped, riding;
    private int uses, rides, chats;

    /// <summary>Adds the bot to the local player of the current world's game scene, once; false until there is one.</summary>
    public static bool AttachWhenReady()
    {
        if (Settings is not { } settings || ManageGame.mg is not { } mg || !mg.jugador.Exists()) return false;
        if (mg.jugador.GetComponent<BotPlayer>() is not null) return true;
        mg.jugador.AddComponent<BotPlayer>().settings = settings;
        Log.Info("bot: playing on its own");
        return true;
    }

    protected override void Start()
    {
        spawnedAt = Time.time;
        nextChat = Time.time + Random.Range(settings.ChatEveryMin * 0.25f, settings.ChatEveryMax * 0.5f);
        nextRide = Time.time + Random.Range(30f, 60f);
    }

    private static bool Quiet(BotSettings s) => s.QuietAt is { } at && DateTimeOffset.UtcNow >= at;

    protected override void Update()
    {
        var mg = ManageGame.mg;
        if (mg is null || mg.mobj is null) return;
        Drive(mg);
        Talk();
        if (mg.ph is { muerto: true }) return;
        if (PlayDial(mg)) return;
        if (GetComponent<controlador>() is { haciendo: true }) return;
        if (riding)
        {
            if (Time.time >= rideUntil || Quiet(settings)) StepOff(mg);
            return;
        }
        if (Time.time >= nextThink) Think(mg);
        if (Fallen(mg)) return;
        Walk(mg);
    }

    /// <summary>The master starts the train (and with it the match) once, and stops it when the run goes quiet.</summary>
    private void Drive(ManageGame mg)
    {
        if (RoomSession.Current is { IsMasterClient: false } || Train() is not { } train) return;
        if (Lever(mg) is not { } lever) return;
        if (!trainStarted && Time.time - spawnedAt >= settings.StartTrainAfter && !Quiet(settings))
        {
            trainStarted = true;
            Log.Info($"bot: pulling the cab lever to start the train (engine {train.EngineState})");
            if (!train.EngineRunning) lever.Interactuar();
            // The pull starts the match through whoever hears the match start (it also closes the room); with
            // nobody listening the bot does that part itself, so the room stays closed to newcomers while a
            // player who drops may still come back.
            if (ManageEvent.eventos is { StartGame.HandlerCount: 0 } && mg.startGame == 0)
            {
                mg.startGame = 1;
                mg.UpdateCustomProperties(RoomKeys.Started, 1);
                mg.RoomStatus(true);
            }
        }
        else if (!trainStopped && Quiet(settings))
        {
            trainStopped = true;
            Log.Info($"bot: pulling the cab lever to stop the train (engine {train.EngineState})");
            if (train.EngineRunning) lever.Interactuar();
        }
    }

    private void Talk()
    {
        if (Time.time < nextChat) return;
        nextChat = Time.time + Random.Range(settings.ChatEveryMin, settings.ChatEveryMax);
        if (settings.Chat is not { } chat) return;
        chat(Lines[Random.Range(0, Lines.Length)]);
        chats++;
    }

    /// <summary>While the start panel's dial turns, tap when the needle is on the mark.</summary>
    private static bool PlayDial(ManageGame mg)
    {
        if (mg.mobj!.GetObject(GeneratorProps.PanelPool, 1) is not GeneratorOn { puzzle: { attempting: true } dial }) return false;
        if (puzzleGenerator.InWindow(dial.needleAngle, dial.markAngle, dial.spotPoint * 0.5f)) dial.Click();
        return true;
    }

    private void Think(ManageGame mg)
    {
        nextThink = Time.time + 1f;
        var next = DevObjectives.Next(mg.mobj!);
        if (next is not null && next.GetComponent<Door>() is { isOpen: true }) next = null;
        if ((next is null || Time.time >= nextRide) && !Quiet(settings) && Train() is { } train)
        {
            if (TryBoard(train)) return;
            // A standing train is walked to; a moving one is only caught when it passes close by.
            if (train.Speed == 0f) next = Deck(train);
        }
        if (next is null || next == goal) return;
        goal = next;
        corner = 0;
        movedAt = Time.time;
        movedFrom = transform.position;
        if (!PlanPath(transform.position, goal.position)) path.ClearCorners();
        Log.Info(FormattableString.Invariant($"bot: going to {goal.name} at ({goal.position.X:0.0}, {goal.position.Y:0.0}, {goal.position.Z:0.0}), {path.cornerCount} corners ({path.status})"));
    }

    /// <summary>A path on the grid, from and to the nearest cells when the ends lie off it (inside a house, on a deck).</summary>
    private bool PlanPath(Vector3 from, Vector3 to)
    {
        if (Navigation.CalculatePath(from, to, path) && path.cornerCount > 0) return true;
        var a = Navigation.SamplePosition(from, out var onFrom, 6f) ? onFrom : from;
        var b = Navigation.SamplePosition(to, out var onTo, 6f) ? onTo : to;
        return Navigation.CalculatePath(a, b, path) && path.cornerCount > 0;
    }

    /// <summary>A bot that fell through the ground (or off the map) is put back on the grid where it went in.</summary>
    private bool Fallen(ManageGame mg)
    {
        var here = transform.position;
        if (here.Y > -30f) return false;
        var back = new Vector3(here.X, 0f, here.Z);
        transform.position = Navigation.SamplePosition(back, out var ground, 50f) ? ground
            : mg.cr?.GetPointByID("start", mg.ourPointId)?.transform.position ?? back;
        Log.Warn(FormattableString.Invariant($"bot: fell to {here.Y:0} m; back on the ground at ({transform.position.X:0.0}, {transform.position.Z:0.0})"));
        goal = null;
        return true;
    }

    /// <summary>Follows the path's corners (or goes straight where there is none) and uses the goal on arrival.</summary>
    private void Walk(ManageGame mg)
    {
        if (goal is null || !goal.gameObject.activeInHierarchy)
        {
            goal = null;
            return;
        }
        var here = transform.position;
        var to = corner < path.cornerCount ? path.Corners[corner] : goal.position;
        var flat = (to - here) with { Y = 0 };
        if (Flat(goal.position - here) <= reach)
        {
            if (Train() is { } train && goal == Deck(train)) Board(train);
            else Use(goal);
            goal = null;
            return;
        }
        if (flat.Length() < 0.3f)
        {
            corner++;
            return;
        }
        if (Vector3.DistanceSquared(here, movedFrom) > 1f)
        {
            movedFrom = here;
            movedAt = Time.time;
        }
        else if (Time.time - movedAt > stuckSeconds)
        {
            // Blocked: take the last stretch in one hop, as the --dev key stands a player at its objective.
            Log.Info($"bot: stuck on the way to {goal.name}; hopping there");
            movedAt = Time.time;
            if (Train() is { } train && goal == Deck(train)) Board(train);
            else Use(goal);
            goal = null;
            return;
        }
        var step = Vector3.Normalize(flat) * MathF.Min(walkSpeed * Time.deltaTime, flat.Length());
        var at = here + step;
        // Feet on the grid's ground wherever it is known (rails, slopes, steps): set by hand, the avatar would
        // otherwise sink into rising ground and fall through it.
        if (Navigation.SamplePosition(at, out var ground, 1.5f)) at.Y = ground.Y;
        transform.position = at;
        transform.rotation = Rotation.Euler(0, MathF.Atan2(step.X, step.Z) * Rotation.Rad2Deg, 0);
    }

    private static float Flat(Vector3 v) => (v with { Y = 0 }).Length();

    private void Use(Transform target)
    {
        DevObjectives.Visit(gameObject, target);
        foreach (var c in target.GetComponents<Component>())
            if (c is IInteractuable i) i.Interactuar();
        uses++;
        nextThink = Time.time + 0.5f;
    }

    private static Transform Deck(SplineLocomotive train) => train.cars.Count > 0 ? train.cars[0].transform : train.transform;

    /// <summary>Jumps aboard a train passing close by.</summary>
    private bool TryBoard(SplineLocomotive train)
    {
        if (Flat(Deck(train).position - transform.position) > 12f) return false;
        Board(train);
        return true;
    }

    /// <summary>Climbs onto the deck; its ride volume carries the bot from then on.</summary>
    private void Board(SplineLocomotive train)
    {
        transform.position = Deck(train).TransformPoint(new Vector3(0, TrainBuilder.DeckHeight + 0.05f, 0));
        riding = true;
        rides++;
        rideUntil = Time.time + Random.Range(15f, 30f);
        nextRide = rideUntil + Random.Range(40f, 80f);
        goal = null;
        Log.Info("bot: aboard the train");
    }

    private void StepOff(ManageGame mg)
    {
        riding = false;
        var train = Train();
        var side = train is not null && train.cars.Count > 0 ? train.cars[0].transform : transform;
        var beside = side.position + side.right * 3.5f;
        transform.position = Navigation.SamplePosition(beside, out var ground, 6f) ? ground : beside;
        nextThink = 0f;
    }

    private static SplineLocomotive? Train() => FindObjectOfType<SplineLocomotive>();

    private static LocomotoraLever? Lever(ManageGame mg) =>
        mg.mobj!.GetObject(TrainInteractables.PoolId, TrainInteractables.LeverView) as LocomotoraLever;

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("bot");
        s["uses"] = uses;
        s["rides"] = rides;
        s["chats"] = chats;
        s["riding"] = riding;
        s["trainStarted"] = trainStarted;
    }
}

namespace Nightrail.Game;

public enum TrainEngineState { Off, Running }

/// <summary>
/// Moves a train along the rail loop: its place as a fraction of the loop, its speed along the rails, the
/// engine, the direction and the brakes. It speeds up to <see cref="MaxSpeed"/> while the engine runs,
/// coasts to a stop when it is off, and brakes hard when told or when it must turn round.
/// </summary>
public sealed class SplineRouteFollower(RailRoute route)
{
    private float progress;

    public RailRoute Route { get; } = route;

    /// <summary>Place along the loop, in [0, 1); values written outside are brought into it (the loop has no ends).</summary>
    public float splineProgress
    {
        get => progress;
        set => progress = float.IsFinite(value) ? RailRoute.Wrap(value) : progress;
    }

    /// <summary>Speed along the rails in metres a second; negative when running backwards.</summary>
    public float speed { get; private set; }

    /// <summary>Top speed, metres a second.</summary>
    public float MaxSpeed { get; set; } = 11f;

    /// <summary>Speed gained each second while the engine pulls.</summary>
    public float acceleration { get; set; } = 1.2f;

    /// <summary>Speed lost each second under the brakes (and when turning round).</summary>
    public float brakeDeceleration { get; set; } = 3f;

    /// <summary>Speed lost each second while rolling with the engine off.</summary>
    public float rollingDeceleration { get; set; } = 0.5f;

    public TrainEngineState engine { get; private set; }

    /// <summary>+1 forwards along the loop, −1 in reverse.</summary>
    public int direction { get; private set; } = 1;

    public bool brakes { get; private set; }

    /// <summary>
    /// Receive-transmission switch: while it is set in an online game the train stands still by its own
    /// means and moves only by the progress written from outside (the driving client's).
    /// </summary>
    public bool RecibirTransmision { get; set; }

    public void StartEngine() => engine = TrainEngineState.Running;

    public void StopEngine() => engine = TrainEngineState.Off;

    public void ToggleEngine() => engine = engine == TrainEngineState.Running ? TrainEngineState.Off : TrainEngineState.Running;

    /// <summary>Turns the drive round: the train slows to a stop and pulls the other way.</summary>
    public void Reverse() => direction = -direction;

    public void SetBrakes(bool on) => brakes = on;

    /// <summary>Takes another client's train as it stands (a rejoiner's, from the master's).</summary>
    public void Restore(float progress, TrainEngineState engine, int direction, bool brakes, float speed)
    {
        splineProgress = progress;
        this.engine = engine;
        this.direction = direction < 0 ? -1 : 1;
        this.brakes = brakes;
        this.speed = float.IsFinite(speed) ? Math.Clamp(speed, -MaxSpeed, MaxSpeed) : 0f;
    }

    /// <summary>One physics step of driving.</summary>
    public void Step(float dt, bool online)
    {
        if (RecibirTransmision && online)
        {
            speed = 0f;
            return;
        }
        float target = engine == TrainEngineState.Running && !brakes ? direction * MaxSpeed : 0f;
        bool slowing = MathF.Abs(target) < MathF.Abs(speed) || (speed != 0f && MathF.Sign(target) != MathF.Sign(speed));
        float rate = brakes || (slowing && target != 0f) ? brakeDeceleration
            : slowing ? rollingDeceleration
            : acceleration;
        speed = MoveTowards(speed, target, rate * dt);
        if (speed != 0f) splineProgress = progress + speed * dt / Route.Length;
    }

    private static float MoveTowards(float from, float to, float maxDelta) =>
        MathF.Abs(to - from) <= maxDelta ? to : from + MathF.Sign(to - from) * maxDelta;
}

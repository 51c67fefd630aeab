namespace Nightrail.Game;

/// <summary>
/// Puffs from the chimney while the engine runs: a small fixed pool of grey balls that rise, swell and
/// sink back into the chimney when spent, so the frame allocates nothing.
/// </summary>
public sealed class TrainSmoke : Behaviour
{
    public SplineLocomotive locomotive = null!;
    public Transform[] puffs = [];
    public float lifetime = 2.6f;
    public float interval = 0.28f;

    private readonly PuffPool pool = new() { rise = 1.8f, startSize = 0.5f, growth = 1.6f };
    private float untilNext;

    protected override void Start()
    {
        pool.lifetime = lifetime;
        pool.Reset(puffs);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        untilNext -= dt;
        bool running = locomotive.EngineRunning || MathF.Abs(locomotive.Speed) > 0.5f;
        if (running && untilNext <= 0f)
        {
            untilNext = interval / (1f + MathF.Abs(locomotive.Speed) * 0.1f);
            pool.Emit(transform.position);
        }
        pool.Step(dt);
    }
}

namespace Nightrail.Game;

/// <summary>
/// The smoke of an overheated barrel: while it plays, grey puffs from a small fixed pool rise and swell
/// from the muzzle and fade out; stopping lets the last ones finish. Nothing is allocated per frame.
/// </summary>
public sealed class GunSmoke : Behaviour
{
    public Transform[] puffs = [];
    public float lifetime = 1.4f;
    public float interval = 0.12f;
    public bool isPlaying;

    private readonly PuffPool pool = new() { rise = 0.7f, startSize = 0.08f, growth = 0.35f };
    private float untilNext;

    protected override void Awake()
    {
        pool.lifetime = lifetime;
        pool.Reset(puffs);
    }

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        untilNext -= dt;
        if (isPlaying && untilNext <= 0f)
        {
            untilNext = interval;
            pool.Emit(transform.position);
        }
        pool.Step(dt);
    }
}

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

    private float[] age = [];
    private float untilNext;
    private int next;

    protected override void Start()
    {
        age = new float[puffs.Length];
        Array.Fill(age, float.MaxValue);
        foreach (var p in puffs) p.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        untilNext -= dt;
        bool running = locomotive.EngineRunning || MathF.Abs(locomotive.Speed) > 0.5f;
        if (running && untilNext <= 0f && puffs.Length > 0)
        {
            untilNext = interval / (1f + MathF.Abs(locomotive.Speed) * 0.1f);
            age[next] = 0f;
            puffs[next].position = transform.position;
            puffs[next].gameObject.SetActive(true);
            next = (next + 1) % puffs.Length;
        }
        for (int i = 0; i < puffs.Length; i++)
        {
            if (age[i] > lifetime) continue;
            age[i] += dt;
            if (age[i] > lifetime)
            {
                puffs[i].gameObject.SetActive(false);
                continue;
            }
            float k = age[i] / lifetime;
            puffs[i].position += new Vector3(0, 1.8f * dt, 0);
            float size = 0.5f + 1.6f * k;
            puffs[i].localScale = new Vector3(size, size, size);
        }
    }
}

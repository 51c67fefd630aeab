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

    private float[] age = [];
    private float untilNext;
    private int next;

    protected override void Awake()
    {
        age = new float[puffs.Length];
        Array.Fill(age, float.MaxValue);
        foreach (var p in puffs) p.gameObject.SetActive(false);
    }

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        untilNext -= dt;
        if (isPlaying && untilNext <= 0f && puffs.Length > 0)
        {
            untilNext = interval;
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
            puffs[i].position += new Vector3(0, 0.7f * dt, 0);
            float size = 0.08f + 0.35f * k;
            puffs[i].localScale = new Vector3(size, size, size);
        }
    }
}

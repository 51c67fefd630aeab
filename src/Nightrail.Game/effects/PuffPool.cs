namespace Nightrail.Game;

/// <summary>
/// A fixed pool of smoke puffs that are let out one at a time, rise, swell and go out when spent; the
/// chimney and the hot barrel each keep one. Nothing is allocated after <see cref="Reset"/>.
/// </summary>
public sealed class PuffPool
{
    private Transform[] puffs = [];
    private float[] age = [];
    private int next;

    /// <summary>Seconds a puff lives.</summary>
    public float lifetime = 1f;
    /// <summary>Metres a second a puff rises.</summary>
    public float rise = 1f;
    /// <summary>A puff's size when let out, and what it gains over its life.</summary>
    public float startSize = 0.1f, growth = 0.3f;

    /// <summary>Takes the pool's puffs, all spent and hidden.</summary>
    public void Reset(Transform[] pool)
    {
        puffs = pool;
        age = new float[pool.Length];
        Array.Fill(age, float.MaxValue);
        foreach (var p in pool) p.gameObject.SetActive(false);
        next = 0;
    }

    /// <summary>Lets the next puff out at <paramref name="at"/> (the oldest, when all are out).</summary>
    public void Emit(Vector3 at)
    {
        if (puffs.Length == 0) return;
        age[next] = 0f;
        puffs[next].position = at;
        puffs[next].gameObject.SetActive(true);
        next = (next + 1) % puffs.Length;
    }

    /// <summary>Ages every puff that is out by <paramref name="dt"/>.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < puffs.Length; i++)
        {
            if (age[i] > lifetime) continue;
            age[i] += dt;
            if (age[i] > lifetime)
            {
                puffs[i].gameObject.SetActive(false);
                continue;
            }
            float size = startSize + growth * (age[i] / lifetime);
            puffs[i].position += new Vector3(0, rise * dt, 0);
            puffs[i].localScale = new Vector3(size, size, size);
        }
    }
}

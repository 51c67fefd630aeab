namespace Nightrail.Engine;

/// <summary>The random numbers of one world, seeded so that runs repeat.</summary>
public sealed class WorldRandom
{
    private System.Random rng;

    public WorldRandom(int seed) => rng = new System.Random(seed);

    public void Reseed(int seed) => rng = new System.Random(seed);

    /// <summary>An int in [min, max): the top is excluded; an empty range gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max]: both ends can come out.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}

/// <summary>Static access to the current world's random numbers.</summary>
public static class Random
{
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static float value => World.Current.Random.Value;
}

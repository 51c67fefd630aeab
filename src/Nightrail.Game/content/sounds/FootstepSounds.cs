namespace Nightrail.Game;

/// <summary>
/// A footfall on each ground of the map: the heel's landing and the sole's roll, coloured by what the
/// foot meets. Grass swishes high and soft, gravel crunches in many small grains, wood and indoor floors
/// knock with the boards' ring, stone clicks short and bright, a dirt path thuds low.
/// </summary>
public static class FootstepSounds
{
    public const string Grass = "grass";
    public const string Gravel = "gravel";
    public const string Wood = "wood";
    public const string Stone = "stone";
    public const string Dirt = "dirt";
    public const string Floor = "floor";

    /// <summary>Every ground tag with a set of steps, and the bank list each plays.</summary>
    public static readonly string[] Grounds = [Grass, Gravel, Wood, Stone, Dirt, Floor];

    public static string ListName(string ground) => "step " + ground;

    public const int Variants = 4;

    public static float[] Make(string ground, uint seed) => ground switch
    {
        Grass => GrassStep(seed),
        Gravel => GravelStep(seed),
        Wood => Boards(seed, 118f, 0.9f),
        Floor => Boards(seed, 150f, 0.55f),
        Stone => StoneStep(seed),
        _ => DirtStep(seed),
    };

    /// <summary>The clip sets an avatar's footsteps choose from, one per ground.</summary>
    public static StepSettings[] Sets()
    {
        var sets = new StepSettings[Grounds.Length];
        for (int i = 0; i < Grounds.Length; i++)
            sets[i] = new StepSettings { name = Grounds[i], tags = [Grounds[i]], audios = SoundBank.List(ListName(Grounds[i])) };
        return sets;
    }

    private static float[] GrassStep(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.3f);
        // Blades brushed by the foot: a soft rise of high noise, then the sole settling into the turf.
        Synth.AddNoise(s, n, Biquad.BandPass(n.Range(3200f, 4200f), 0.7f), 0f, 0.22f, t => Synth.Strike(t, 0.025f, 0.05f), 0.9f);
        Synth.AddNoise(s, n, Biquad.BandPass(1400f, 0.8f), 0.01f, 0.16f, t => Synth.Strike(t, 0.015f, 0.035f), 0.35f);
        Synth.AddThump(s, 0.012f, 95f, 60f, 0.03f, 0.12f);
        return Synth.Finish(s, n.Range(0.55f, 0.65f));
    }

    private static float[] GravelStep(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.3f);
        Synth.AddThump(s, 0f, 110f, 70f, 0.025f, 0.25f);
        // Stones grinding against each other under the sole: many short bright grains.
        int grains = 45 + (int)n.Range(0f, 15f);
        for (int k = 0; k < grains; k++)
        {
            float at = 0.004f + 0.16f * MathF.Pow(n.Range(0f, 1f), 1.6f);
            float level = 1f - at / 0.2f;
            Synth.AddNoise(s, n, Biquad.BandPass(n.Range(2200f, 6500f), 3f), at, at + 0.008f, t => Synth.Decay(t, 0.0018f), 1.8f * level);
        }
        return Synth.Finish(s, n.Range(0.7f, 0.8f));
    }

    /// <summary>Planks: the heel's knock, the boards' low ring and, on a deck, a touch of hollow boom.</summary>
    private static float[] Boards(uint seed, float pitch, float boom)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.35f);
        float p = pitch * n.Range(0.94f, 1.06f);
        Synth.AddThump(s, 0f, p * 1.3f, p, 0.045f, 0.9f * boom + 0.3f);
        Synth.AddRing(s, 0.002f, p * 2.2f, [1f, 2.7f, 5.1f], 0.05f, 0.45f, 0.55f);
        Synth.AddNoise(s, n, Biquad.LowPass(1400f), 0f, 0.05f, t => Synth.Strike(t, 0.001f, 0.01f), 0.9f);
        // The toe coming down a moment later, quieter.
        Synth.AddThump(s, 0.075f, p * 1.2f, p, 0.03f, 0.35f);
        Synth.AddNoise(s, n, Biquad.LowPass(1200f), 0.075f, 0.11f, t => Synth.Strike(t, 0.001f, 0.008f), 0.35f);
        return Synth.Finish(s, n.Range(0.75f, 0.85f));
    }

    private static float[] StoneStep(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.25f);
        // A hard heel: a bright click with almost no body, then a short scuff of grit.
        // The click starts a few milliseconds in, clear of the clip's soft edge.
        Synth.AddNoise(s, n, Biquad.HighPass(2500f), 0.006f, 0.026f, t => Synth.Strike(t, 0.0005f, 0.0025f), 1.6f);
        Synth.AddNoise(s, n, Biquad.BandPass(n.Range(1700f, 2100f), 2.5f), 0.006f, 0.056f, t => Synth.Strike(t, 0.0005f, 0.008f), 1.4f);
        Synth.AddThump(s, 0.006f, 200f, 140f, 0.012f, 0.2f);
        Synth.AddNoise(s, n, Biquad.BandPass(3800f, 1.2f), 0.05f, 0.16f, t => Synth.Strike(t, 0.02f, 0.03f), 0.25f);
        return Synth.Finish(s, n.Range(0.7f, 0.8f));
    }

    private static float[] DirtStep(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.28f);
        // Packed earth gives a dull, low thud and a little crumble.
        Synth.AddThump(s, 0f, 85f, 55f, 0.04f, 0.8f);
        Synth.AddNoise(s, n, Biquad.LowPass(420f), 0f, 0.12f, t => Synth.Strike(t, 0.002f, 0.03f), 1.4f);
        Synth.AddNoise(s, n, Biquad.BandPass(900f, 1f), 0.02f, 0.14f, t => Synth.Strike(t, 0.01f, 0.025f), 0.25f);
        return Synth.Finish(s, n.Range(0.7f, 0.8f));
    }
}

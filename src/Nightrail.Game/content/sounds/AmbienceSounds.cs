namespace Nightrail.Game;

/// <summary>The loops: wind over the plain, the chase's string ostinato, the locomotive's diesel and a generator's hum.</summary>
public static class AmbienceSounds
{
    /// <summary>Adds into a loop of fixed length, the part past its end going on at its start.</summary>
    private static void Wrap(float[] loop, int index, float value) => loop[index % loop.Length] += value;

    public static float[] Wind(uint seed)
    {
        const float seconds = 8f;
        var n = new Noise(seed);
        var s = Synth.Buffer(seconds + 0.5f);
        var body = Biquad.LowPass(500f, 0.5f);
        var whistle = Biquad.BandPass(500f, 14f);
        var hiss = Biquad.BandPass(1800f, 0.8f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Synth.Dt;
            float gust = 0.55f + 0.25f * MathF.Sin(MathF.Tau * t / seconds) + 0.2f * MathF.Sin(MathF.Tau * 3f * t / seconds + 1.3f);
            if ((i & 31) == 0) whistle.Tune(380f + 420f * gust);
            float x = n.Next();
            s[i] = body.Process(x) * 1.2f * gust + whistle.Process(x) * 1.4f * gust * gust + hiss.Process(x) * 0.15f * gust;
        }
        return Synth.Finish(Synth.Loop(s, Synth.At(seconds)), 0.7f);
    }

    /// <summary>Low strings hammering a minor figure in sixteenths at 150 beats a minute, a drum on the beats.</summary>
    public static float[] Chase(uint seed)
    {
        var n = new Noise(seed);
        const float step = 0.1f;
        int[] figure = [38, 38, 50, 38, 41, 38, 40, 37, 38, 38, 50, 38, 43, 41, 40, 37,
                        38, 38, 50, 38, 41, 38, 40, 37, 46, 45, 43, 41, 40, 41, 40, 37];
        var s = new float[Synth.At(step * figure.Length)];
        int noteLength = Synth.At(0.2f);
        for (int k = 0; k < figure.Length; k++)
        {
            float f = 440f * MathF.Pow(2f, (figure[k] - 69) / 12f);
            int a = Synth.At(k * step);
            float accent = k % 4 == 0 ? 1f : 0.7f;
            // Two bows a hair apart and the octave above, the bite of the bow kept by an open filter.
            var tone = Biquad.LowPass(2600f, 0.9f);
            float p1 = 0f, p2 = 0.3f, p3 = 0.6f;
            for (int i = 0; i < noteLength; i++)
            {
                float t = i * Synth.Dt;
                p1 = (p1 + f * Synth.Dt) % 1f;
                p2 = (p2 + f * 1.006f * Synth.Dt) % 1f;
                p3 = (p3 + f * 2.003f * Synth.Dt) % 1f;
                float saw = (2f * p1 - 1f) + (2f * p2 - 1f) + 0.6f * (2f * p3 - 1f);
                Wrap(s, a + i, tone.Process(saw) * Synth.Strike(t, 0.006f, 0.05f) * 0.35f * accent);
            }
        }
        // The drum on each beat and a tick between, carrying the pulse.
        var drum = Synth.Buffer(0.4f);
        Synth.AddThump(drum, 0f, 95f, 45f, 0.08f, 0.5f);
        var tick = Synth.Buffer(0.05f);
        Synth.AddNoise(tick, n, Biquad.HighPass(5000f), 0f, 0.05f, t => Synth.Decay(t, 0.006f), 0.25f);
        for (int k = 0; k < figure.Length; k++)
        {
            var hit = k % 4 == 0 ? drum : k % 2 == 1 ? tick : null;
            if (hit is null) continue;
            int a = Synth.At(k * step);
            for (int i = 0; i < hit.Length; i++) Wrap(s, a + i, hit[i]);
        }
        return Synth.Finish(s, 0.8f, 0f);
    }

    /// <summary>A diesel at idle: twelve firings a second, each a muffled bang, over the block's low drone and valve clatter.</summary>
    public static float[] Engine(uint seed)
    {
        var n = new Noise(seed);
        const float seconds = 2f, rate = 12f;
        var s = new float[Synth.At(seconds)];
        int fires = (int)(seconds * rate);
        var pulse = Biquad.LowPass(600f, 0.8f);
        var clatter = Biquad.BandPass(2200f, 2.5f);
        for (int k = 0; k < fires; k++)
        {
            int a = Synth.At(k / rate);
            float level = n.Range(0.85f, 1.1f);
            for (int i = 0; i < Synth.At(0.09f); i++)
            {
                float t = i * Synth.Dt;
                Wrap(s, a + i, pulse.Process(n.Next()) * Synth.Strike(t, 0.003f, 0.022f) * 2.2f * level);
                Wrap(s, a + i, 0.6f * MathF.Sin(MathF.Tau * 48f * t) * Synth.Strike(t, 0.004f, 0.03f) * level);
            }
            int v = a + Synth.At(0.5f / rate);
            for (int i = 0; i < Synth.At(0.02f); i++) Wrap(s, v + i, clatter.Process(n.Next()) * Synth.Decay(i * Synth.Dt, 0.004f) * 1.1f);
        }
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Synth.Dt, throb = 0.7f + 0.3f * MathF.Sin(MathF.Tau * rate * t);
            s[i] += throb * (0.25f * MathF.Sin(MathF.Tau * 36f * t) + 0.12f * MathF.Sin(MathF.Tau * 72f * t) + 0.06f * MathF.Sin(MathF.Tau * 108f * t));
        }
        return Synth.Finish(s, 0.8f, 0f);
    }

    /// <summary>A small petrol generator: a fast buzzing engine, its alternator's hum and the casing's rattle.</summary>
    public static float[] Generator(uint seed)
    {
        var n = new Noise(seed);
        const float seconds = 2f, rate = 30f;
        var s = new float[Synth.At(seconds)];
        var pop = Biquad.LowPass(1600f, 0.8f); // the exhaust's rasp
        for (int k = 0; k < (int)(seconds * rate); k++)
        {
            int a = Synth.At(k / rate);
            for (int i = 0; i < Synth.At(0.03f); i++)
                Wrap(s, a + i, pop.Process(n.Next()) * Synth.Strike(i * Synth.Dt, 0.001f, 0.007f) * 1.4f);
        }
        var rattle = Biquad.BandPass(1500f, 4f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Synth.Dt;
            float hum = 0.2f * MathF.Sin(MathF.Tau * 100f * t) + 0.12f * MathF.Sin(MathF.Tau * 200f * t) + 0.06f * MathF.Sin(MathF.Tau * 300f * t);
            float shake = MathF.Max(0f, MathF.Sin(MathF.Tau * rate * t));
            s[i] += hum + rattle.Process(n.Next()) * shake * shake * 0.7f;
        }
        return Synth.Finish(s, 0.75f, 0f);
    }
}

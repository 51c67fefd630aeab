namespace Nightrail.Game;

/// <summary>
/// A small voice: a glottal buzz (an anti-aliased sawtooth softened like the vocal folds) plus breath
/// noise, shaped by three formant resonances that glide from one vowel to another. Enough to make a
/// grunt, a cry or a breath read as a person.
/// </summary>
public static class VoiceSynth
{
    /// <summary>The first three formants of a vowel, in hertz.</summary>
    public readonly record struct Vowel(float F1, float F2, float F3)
    {
        public static readonly Vowel A = new(760, 1150, 2500);   // "ah"
        public static readonly Vowel Uh = new(620, 1200, 2400);  // "uh"
        public static readonly Vowel O = new(520, 880, 2400);    // "oh"
        public static readonly Vowel E = new(530, 1800, 2500);   // "eh"
        public static readonly Vowel H = new(900, 1500, 2700);   // open breath

        public Vowel Scale(float k) => new(F1 * k, F2 * k, F3 * k);

        public static Vowel Lerp(Vowel a, Vowel b, float t) =>
            new(a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t);
    }

    public sealed record Utterance
    {
        public float Seconds { get; init; }
        /// <summary>Pitch in hertz over time in [0, 1] of the sound.</summary>
        public required Func<float, float> Pitch { get; init; }
        /// <summary>Loudness of the voiced part over time in [0, 1].</summary>
        public required Func<float, float> Voicing { get; init; }
        /// <summary>Loudness of the breath noise over time in [0, 1].</summary>
        public required Func<float, float> Breath { get; init; }
        public Vowel From { get; init; } = Vowel.Uh;
        public Vowel To { get; init; } = Vowel.Uh;
        /// <summary>Random wobble of pitch and loudness: 0 smooth, 1 strained.</summary>
        public float Roughness { get; init; }
        public uint Seed { get; init; } = 1;
    }

    private const float Peak = 0.85f;

    public static float[] Render(Utterance utterance)
    {
        var s = Synth.Buffer(utterance.Seconds);
        var noise = new Noise(utterance.Seed);
        var f1 = Biquad.BandPass(utterance.From.F1, 6f);
        var f2 = Biquad.BandPass(utterance.From.F2, 9f);
        var f3 = Biquad.BandPass(utterance.From.F3, 12f);
        var tilt = Biquad.LowPass(1400f, 0.6f);
        float phase = 0f, jitter = 0f, shimmer = 0f, lastVoice = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            if ((i & 31) == 0)
            {
                var v = Vowel.Lerp(utterance.From, utterance.To, Synth.Smooth(u));
                f1.Tune(v.F1);
                f2.Tune(v.F2);
                f3.Tune(v.F3);
            }
            // Slow random drift of pitch and level, heavier when strained.
            jitter += (noise.Next() * 0.5f - jitter) * 0.004f;
            shimmer += (noise.Next() - shimmer) * 0.02f;
            float f0 = utterance.Pitch(u) * (1f + utterance.Roughness * 0.06f * jitter);
            float dt = f0 * Synth.Dt;
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            float saw = 2f * phase - 1f - PolyBlep(phase, dt);
            float voiced = tilt.Process(saw) * utterance.Voicing(u) * (1f + utterance.Roughness * 0.5f * shimmer);
            // The breath rides on the buzz a little (pulsed at the glottis), as in a real voice.
            float breath = noise.Next() * utterance.Breath(u) * (0.6f + 0.4f * MathF.Abs(lastVoice));
            lastVoice = saw;
            float x = voiced * 2.2f + breath * 0.9f;
            s[i] = f1.Process(x) + 0.55f * f2.Process(x) + 0.22f * f3.Process(x);
        }
        return s;
    }

    // Removes the sawtooth's aliasing at its jump.
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>A sharp effort on leaving the ground: a breathy "h" then a short "uh" that rises and drops.</summary>
    public static float[] Jump(bool female, uint seed)
    {
        var n = new Noise(seed);
        float f0 = (female ? 235f : 120f) * n.Range(0.94f, 1.08f), k = female ? 1.18f : 1f;
        float len = n.Range(0.26f, 0.34f);
        return Synth.Finish(Render(new Utterance
        {
            Seconds = len,
            Pitch = u => f0 * (1f + 0.25f * MathF.Sin(MathF.PI * Math.Min(1f, u * 1.6f)) - 0.15f * u),
            Voicing = u => Synth.Window(u, 0.14f, 1f, 0.1f) * Synth.Decay(u - 0.3f, 0.5f),
            Breath = u => 0.8f * Synth.Window(u, 0f, 0.3f, 0.1f) + 0.25f * Synth.Window(u, 0.1f, 1f, 0.3f),
            From = Vowel.H.Scale(k),
            To = (n.Next() > 0 ? Vowel.Uh : Vowel.A).Scale(k),
            Roughness = 0.3f,
            Seed = seed,
        }), Peak);
    }

    /// <summary>A cry of pain: a hard-onset "ah" that breaks and falls, strained and rough.</summary>
    public static float[] Hurt(bool female, uint seed)
    {
        var n = new Noise(seed);
        float f0 = (female ? 340f : 175f) * n.Range(0.92f, 1.1f), k = female ? 1.18f : 1f;
        float len = n.Range(0.5f, 0.7f);
        return Synth.Finish(Render(new Utterance
        {
            Seconds = len,
            Pitch = u => f0 * (1.1f - 0.45f * u * u) * (1f + 0.04f * MathF.Sin(u * 60f)),
            Voicing = u => Synth.Window(u, 0.02f, 1f, 0.05f) * (0.55f + 0.45f * Synth.Decay(u, 0.35f)),
            Breath = u => 0.35f + 0.4f * u,
            From = Vowel.A.Scale(k),
            To = (n.Next() > 0 ? Vowel.O : Vowel.Uh).Scale(k),
            Roughness = 1f,
            Seed = seed,
        }), Peak);
    }

    /// <summary>Two tired breaths: a rasping draw in and a heavier sigh out, mostly air with a little voice.</summary>
    public static float[] Breath(bool female, uint seed)
    {
        float k = female ? 1.2f : 1f, f0 = female ? 220f : 110f;
        static float Cycle(float u) => u % 0.5f / 0.5f;
        return Synth.Finish(Render(new Utterance
        {
            Seconds = 2.4f,
            Pitch = u => f0,
            Voicing = u => Cycle(u) > 0.45f ? 0.06f * Synth.Window(Cycle(u), 0.45f, 1f, 0.2f) : 0f,
            Breath = u =>
            {
                float c = Cycle(u);
                return c < 0.42f ? 0.55f * Synth.Window(c, 0.02f, 0.42f, 0.15f) : 1f * Synth.Window(c, 0.45f, 0.98f, 0.12f) * (1.2f - c);
            },
            From = Vowel.H.Scale(k * 1.1f),
            To = Vowel.Uh.Scale(k),
            Roughness = 0.2f,
            Seed = seed,
        }), Peak);
    }
}

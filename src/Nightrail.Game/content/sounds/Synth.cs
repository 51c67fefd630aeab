namespace Nightrail.Game;

/// <summary>The sound bank's building blocks: buffers, noise, oscillators, envelopes and filters, at one sample rate.</summary>
public static class Synth
{
    public const int Rate = 22050;
    public const float Dt = 1f / Rate;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static int At(float seconds) => (int)(seconds * Rate);

    /// <summary>Exponential decay with time constant <paramref name="tau"/> seconds, 0 before the start.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>A quick rise then an exponential fall: the shape of a struck or spoken sound.</summary>
    public static float Strike(float t, float attack, float tau) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>A smooth bump from 0 to 1 and back over [start, end], held flat in between for <paramref name="edge"/> fades.</summary>
    public static float Window(float t, float start, float end, float edge)
    {
        if (t <= start || t >= end) return 0f;
        float a = Math.Min(1f, (t - start) / edge), b = Math.Min(1f, (end - t) / edge);
        return Smooth(Math.Min(a, b));
    }

    public static float Smooth(float x) => x * x * (3f - 2f * x);

    /// <summary>Adds a band of filtered noise under an envelope into <paramref name="into"/>.</summary>
    public static void AddNoise(float[] into, Noise noise, Biquad filter, float from, float to, Func<float, float> envelope, float gain)
    {
        int a = Math.Max(0, At(from)), b = Math.Min(into.Length, At(to));
        for (int i = a; i < b; i++)
        {
            float t = (i - a) * Dt;
            into[i] += filter.Process(noise.Next()) * envelope(t) * gain;
        }
    }

    /// <summary>Struck metal: inharmonic partials, each decaying on its own, from <paramref name="from"/>.</summary>
    public static void AddRing(float[] into, float from, float fundamental, float[] ratios, float tau, float gain, float brightness = 0.7f)
    {
        int a = At(from);
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = fundamental * ratios[k];
            if (f >= Rate * 0.45f) continue;
            float amp = gain * MathF.Pow(brightness, k), decay = tau / (1f + 0.6f * k);
            float phase = k * 1.7f;
            int n = Math.Min(into.Length - a, At(decay * 7f));
            for (int i = 0; i < n; i++)
                into[a + i] += amp * MathF.Sin(phase + MathF.Tau * f * i * Dt) * MathF.Exp(-i * Dt / decay);
        }
    }

    /// <summary>A falling sine thump (kick, boom, body), from <paramref name="from"/>.</summary>
    public static void AddThump(float[] into, float from, float startHz, float endHz, float tau, float gain)
    {
        int a = At(from), n = Math.Min(into.Length - a, At(tau * 7f));
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i * Dt;
            float f = endHz + (startHz - endHz) * MathF.Exp(-t / (tau * 0.5f));
            phase += MathF.Tau * f * Dt;
            into[a + i] += gain * MathF.Sin(phase) * Strike(t, 0.002f, tau);
        }
    }

    /// <summary>A bubble: a short tone that rises by <paramref name="rise"/> times its pitch as it closes.</summary>
    public static void AddBubble(float[] into, float from, float hz, float seconds, float rise, float gain)
    {
        int a = At(from);
        float phase = 0f;
        for (int i = 0; i < At(seconds) && a + i < into.Length; i++)
        {
            float t = i * Dt;
            phase += MathF.Tau * hz * (1f + rise * t / seconds) * Dt;
            into[a + i] += gain * MathF.Sin(phase) * Strike(t, 0.002f, seconds * 0.4f);
        }
    }

    /// <summary>Scales to the given peak and softens the first and last few milliseconds so nothing clicks.</summary>
    public static float[] Finish(float[] s, float peak = 0.9f, float edgeSeconds = 0.003f)
    {
        float max = 1e-6f;
        foreach (var v in s) max = Math.Max(max, MathF.Abs(v));
        float k = peak / max;
        int edge = Math.Min(s.Length / 2, At(edgeSeconds));
        for (int i = 0; i < s.Length; i++)
        {
            float g = k;
            if (i < edge) g *= i / (float)edge;
            if (i >= s.Length - edge) g *= (s.Length - 1 - i) / (float)edge;
            s[i] *= g;
        }
        return s;
    }

    /// <summary>
    /// Makes a loop of <paramref name="length"/> samples from a longer buffer: its tail is faded into its
    /// head, so the end runs on into the start without a seam.
    /// </summary>
    public static float[] Loop(float[] longer, int length)
    {
        int fade = longer.Length - length;
        var s = new float[length];
        Array.Copy(longer, s, length);
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            s[i] = longer[i] * w + longer[length + i] * (1f - w);
        }
        return s;
    }

    public static AudioClip Clip(string name, float[] samples) => AudioClip.Create(name, samples, 1, Rate);
}

/// <summary>White noise in [-1, 1] from a seed: the same sounds on every run.</summary>
public sealed class Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);
}

/// <summary>A two-pole filter (the usual audio cookbook shapes); its frequency may move while it runs.</summary>
public sealed class Biquad
{
    private float b0, b1, b2, a1, a2, x1, x2, y1, y2;
    private readonly Kind kind;
    private readonly float q;

    public enum Kind { LowPass, HighPass, BandPass }

    private Biquad(Kind kind, float hz, float q)
    {
        this.kind = kind;
        this.q = q;
        Tune(hz);
    }

    public static Biquad LowPass(float hz, float q = 0.707f) => new(Kind.LowPass, hz, q);
    public static Biquad HighPass(float hz, float q = 0.707f) => new(Kind.HighPass, hz, q);

    /// <summary>Unit gain at the centre; a high <paramref name="q"/> rings like a body resonance.</summary>
    public static Biquad BandPass(float hz, float q) => new(Kind.BandPass, hz, q);

    public void Tune(float hz)
    {
        hz = Math.Clamp(hz, 10f, Synth.Rate * 0.45f);
        float w = MathF.Tau * hz / Synth.Rate, cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        switch (kind)
        {
            case Kind.LowPass: b0 = (1f - cos) / 2f; b1 = 1f - cos; b2 = b0; break;
            case Kind.HighPass: b0 = (1f + cos) / 2f; b1 = -(1f + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0f; b2 = -alpha; break;
        }
        b0 /= a0; b1 /= a0; b2 /= a0;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }
}

namespace Nightrail.Game;

/// <summary>
/// Night sounds heard from afar: wind through the trees, dogs, owls, crickets, timber creaking, a train's
/// whistle and something calling in the hills. Distance takes the top off and adds the hills' echo.
/// </summary>
public static class DistantSounds
{
    /// <summary>Dulls a sound with distance and lays a late, quieter copy on it for the echo.</summary>
    private static float[] Far(float[] s, float cutoff, float echo, float echoGain)
    {
        var lp = Biquad.LowPass(cutoff, 0.7f);
        for (int i = 0; i < s.Length; i++) s[i] = lp.Process(s[i]);
        int d = Synth.At(echo);
        for (int i = s.Length - 1; i >= d; i--) s[i] += s[i - d] * echoGain;
        return s;
    }

    public static float[] TreeWind(uint seed)
    {
        var n = new Noise(seed);
        const float seconds = 5f;
        var s = Synth.Buffer(seconds);
        var roar = Biquad.BandPass(500f, 0.8f);
        var leaves = Biquad.BandPass(4000f, 0.9f);
        float peak = n.Range(0.35f, 0.6f);
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            // One gust: it builds, shakes the branches at its height, and dies.
            float gust = MathF.Exp(-MathF.Pow((u - peak) / 0.22f, 2f));
            if ((i & 31) == 0) roar.Tune(350f + 700f * gust);
            float x = n.Next();
            s[i] = roar.Process(x) * gust * 1.3f + leaves.Process(x) * gust * gust * 0.5f;
        }
        return Synth.Finish(Synth.Finish(s, 1f, 0.3f), 0.7f);
    }

    public static float[] Dogs(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(3f);
        int barks = 2 + (int)n.Range(0f, 2.99f);
        float at = 0.05f, f0 = n.Range(380f, 520f);
        for (int k = 0; k < barks; k++)
        {
            // A bark: a rough voiced burst whose pitch jumps up and falls, through the throat's formant.
            var formant = Biquad.BandPass(n.Range(800f, 1100f), 2f);
            int a = Synth.At(at), len = Synth.At(n.Range(0.12f, 0.18f));
            float phase = 0f;
            for (int i = 0; i < len && a + i < s.Length; i++)
            {
                float t = i * Synth.Dt, u = i / (float)len;
                phase = (phase + f0 * (1.25f - 0.5f * u) * Synth.Dt) % 1f;
                float voice = (2f * phase - 1f) + 0.5f * n.Next();
                s[a + i] += formant.Process(voice) * Synth.Strike(t, 0.008f, 0.05f) * 1.5f;
            }
            at += n.Range(0.3f, 0.55f);
        }
        return Synth.Finish(Far(s, 1800f, 0.42f, 0.35f), 0.8f);
    }

    public static float[] Owl(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(2.6f);
        float f = n.Range(330f, 400f);
        // "Hoo ... hoo-hoo-hooo": soft round tones gliding down a little.
        (float at, float len)[] hoots = [(0.05f, 0.45f), (0.85f, 0.18f), (1.1f, 0.18f), (1.35f, 0.7f)];
        foreach (var (at, len) in hoots)
        {
            int a = Synth.At(at);
            float phase = 0f;
            for (int i = 0; i < Synth.At(len) && a + i < s.Length; i++)
            {
                float t = i * Synth.Dt, u = t / len;
                phase += MathF.Tau * f * (1f - 0.06f * u) * Synth.Dt;
                s[a + i] += (MathF.Sin(phase) + 0.15f * MathF.Sin(2f * phase)) * Synth.Window(t, 0f, len, len * 0.3f);
            }
        }
        return Synth.Finish(Far(s, 2000f, 0.5f, 0.25f), 0.75f);
    }

    public static float[] Crickets(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(3f);
        float f = n.Range(4200f, 4800f), at = 0.02f;
        while (at < 2.8f)
        {
            // A chirp: three or four quick pulses of a pure high tone.
            for (int p = 0; p < 3 + (int)n.Range(0f, 1.99f); p++)
            {
                int a = Synth.At(at + p * 0.022f);
                for (int i = 0; i < Synth.At(0.014f) && a + i < s.Length; i++)
                    s[a + i] += MathF.Sin(MathF.Tau * f * i * Synth.Dt) * Synth.Window(i * Synth.Dt, 0f, 0.014f, 0.004f);
            }
            at += n.Range(0.28f, 0.45f);
        }
        return Synth.Finish(Far(s, 7000f, 0.3f, 0.2f), 0.6f);
    }

    public static float[] Creak(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(2.2f);
        var bodies = new[] { Biquad.BandPass(260f, 10f), Biquad.BandPass(690f, 14f), Biquad.BandPass(1500f, 12f) };
        float phase = 0f, len = n.Range(1.2f, 1.9f);
        // Old timbers under load: slow stick-slip pulses that speed up and slow again.
        for (int i = 0; i < Synth.At(len); i++)
        {
            float u = i / (float)Synth.At(len);
            phase += (18f + 70f * MathF.Sin(MathF.PI * u)) * Synth.Dt;
            float x = 0f;
            if (phase >= 1f) { phase -= 1f; x = n.Range(0.5f, 1f); }
            s[i] += (bodies[0].Process(x) * 1.4f + bodies[1].Process(x) + bodies[2].Process(x) * 0.5f) * Synth.Window(u, 0f, 1f, 0.15f);
        }
        return Synth.Finish(Far(s, 3000f, 0.35f, 0.2f), 0.7f);
    }

    public static float[] Whistle(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(4f);
        float root = n.Range(290f, 330f);
        float[] chord = [1f, 1.26f, 1.5f];
        float len = n.Range(1.6f, 2.4f);
        var breath = Biquad.BandPass(root * 3f, 1.5f);
        for (int i = 0; i < Synth.At(len); i++)
        {
            float t = i * Synth.Dt, env = Synth.Window(t, 0f, len, 0.15f);
            float v = 0f;
            foreach (float r in chord) v += MathF.Sin(MathF.Tau * root * r * (1f + 0.003f * MathF.Sin(t * 5f)) * t);
            s[i] += (v * 0.5f + breath.Process(n.Next()) * 0.6f) * env;
        }
        return Synth.Finish(Far(s, 1500f, 0.8f, 0.4f), 0.75f);
    }

    public static float[] CreatureCall(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(3.4f);
        float len = n.Range(2.2f, 3f), start = n.Range(190f, 240f);
        var throat = Biquad.BandPass(n.Range(450f, 600f), 3f);
        float phase = 0f;
        // A long moan that rises, wavers and sinks, rough with a growl under it.
        for (int i = 0; i < Synth.At(len); i++)
        {
            float t = i * Synth.Dt, u = t / len;
            float f = start * (1f + 0.35f * MathF.Sin(MathF.PI * u) - 0.3f * u) * (1f + 0.02f * MathF.Sin(t * 31f));
            phase = (phase + f * Synth.Dt) % 1f;
            float voice = MathF.Sin(MathF.Tau * phase) + 0.5f * (2f * phase - 1f) + 0.4f * MathF.Sin(MathF.PI * phase) * n.Next();
            s[i] += (voice * 0.6f + throat.Process(voice) * 1.2f) * Synth.Window(t, 0f, len, 0.3f);
        }
        return Synth.Finish(Far(s, 1200f, 0.6f, 0.4f), 0.8f);
    }
}

namespace Nightrail.Game;

/// <summary>Thunder: a crack for the strike, then a long rumble rolling back from the hills.</summary>
public static class WeatherSounds
{
    public static float[] Thunder(uint seed)
    {
        var n = new Noise(seed);
        const float seconds = 6f;
        var s = Synth.Buffer(seconds);
        // The strike: a short bright tearing crack, loudest in its first tenth of a second.
        Synth.AddNoise(s, n, Biquad.BandPass(n.Range(1200f, 1800f), 0.6f), 0.01f, 0.5f, t => Synth.Strike(t, 0.004f, 0.08f), 0.5f);
        Synth.AddThump(s, 0.02f, 70f, 32f, 0.35f, 0.8f);
        // The roll: low noise through a moving low-pass, swelling and fading in a few uneven peals.
        var low = Biquad.LowPass(180f, 0.9f);
        var body = Biquad.LowPass(70f, 0.7f);
        float swell = 0f, target = 1f, next = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Synth.Dt;
            if (t >= next)
            {
                target = n.Range(0.35f, 1f) * MathF.Exp(-t / 2.6f);
                next = t + n.Range(0.25f, 0.7f);
            }
            swell += (target - swell) * 0.0004f;
            if ((i & 63) == 0) low.Tune(120f + 160f * swell);
            float x = n.Next();
            float rise = Math.Min(1f, t / 0.15f);
            s[i] += (low.Process(x) * 3.2f + body.Process(x) * 5f) * swell * rise * Synth.Window(t, 0f, seconds, 0.8f);
        }
        return Synth.Finish(s, 0.9f);
    }
}

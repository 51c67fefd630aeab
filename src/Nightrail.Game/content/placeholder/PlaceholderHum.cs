namespace Nightrail.Game;

/// <summary>The electric hum of the placeholder street lamp: a mains buzz with a little crackle, made in code.</summary>
public static class PlaceholderHum
{
    public const int SampleRate = 22050;

    public static AudioClip Clip()
    {
        // Exactly 100 cycles of 100 Hz, so the loop joins without a click.
        var samples = new float[SampleRate];
        var rng = new System.Random(5);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float buzz = 0.5f * MathF.Sin(MathF.Tau * 100f * t) + 0.25f * MathF.Sin(MathF.Tau * 200f * t) + 0.12f * MathF.Sin(MathF.Tau * 300f * t);
            float crackle = ((float)rng.NextDouble() - 0.5f) * 0.08f;
            samples[i] = (buzz + crackle) * 0.6f;
        }
        return AudioClip.Create("lamp hum", samples, 1, SampleRate);
    }
}

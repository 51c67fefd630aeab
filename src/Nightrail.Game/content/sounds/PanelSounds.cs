namespace Nightrail.Game;

/// <summary>The locomotive's upgrade panel: a part bolted on, a refused press, a finished track, the cover opening and shutting.</summary>
public static class PanelSounds
{
    /// <summary>A piece of scrap fitted: a ratchet turned three times and a solid knock of iron.</summary>
    public static float[] Spend(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.5f);
        for (int k = 0; k < 3; k++) FoleySounds.AddClack(s, n, 0.02f + k * 0.07f, 1.6f - k * 0.1f, 0.7f);
        Synth.AddRing(s, 0.24f, 260f, [1f, 2.2f, 3.6f, 5.1f], 0.09f, 0.8f, 0.6f);
        Synth.AddThump(s, 0.24f, 140f, 70f, 0.04f, 0.6f);
        return Synth.Finish(s, 0.8f);
    }

    /// <summary>A refused press: two low buzzes.</summary>
    public static float[] Fail(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.4f);
        var body = Biquad.BandPass(300f, 1.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Synth.Dt;
            float gate = Synth.Window(t, 0f, 0.13f, 0.01f) + Synth.Window(t, 0.18f, 0.32f, 0.01f);
            float square = MathF.Sin(MathF.Tau * 110f * t) > 0f ? 1f : -1f;
            s[i] += body.Process(square * 0.8f + n.Next() * 0.1f) * gate;
        }
        return Synth.Finish(s, 0.7f);
    }

    /// <summary>A track completed: three bright struck notes going up.</summary>
    public static float[] Complete(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(1.2f);
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f];
        for (int k = 0; k < notes.Length; k++)
        {
            Synth.AddRing(s, k * 0.12f, notes[k], [1f, 2f, 3.01f, 4.2f], 0.35f, 0.5f, 0.45f);
            Synth.AddNoise(s, n, Biquad.HighPass(4000f), k * 0.12f, k * 0.12f + 0.01f, t => Synth.Decay(t, 0.002f), 0.4f);
        }
        return Synth.Finish(s, 0.75f);
    }

    /// <summary>The panel's cover: a latch and a hinge, higher when it opens than when it shuts.</summary>
    public static float[] Cover(uint seed, bool opening)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.35f);
        float pitch = opening ? 1.4f : 1f;
        FoleySounds.AddClack(s, n, 0.01f, 2.2f * pitch, 0.8f);
        Synth.AddNoise(s, n, Biquad.BandPass(1200f * pitch, 3f), 0.03f, 0.2f, t => Synth.Strike(t, 0.03f, 0.05f), 0.4f);
        FoleySounds.AddClack(s, n, opening ? 0.2f : 0.16f, 1.5f * pitch, 0.6f);
        return Synth.Finish(s, 0.7f);
    }
}

namespace Nightrail.Game;

/// <summary>Gunfire: a crack of broadband noise, the barrel's low boom and the tail the night throws back.</summary>
public static class WeaponSounds
{
    public static float[] Pistol(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.7f);
        Synth.AddNoise(s, n, Biquad.HighPass(2500f), 0f, 0.02f, t => Synth.Decay(t, 0.004f), 1.2f);          // the crack
        Synth.AddNoise(s, n, Biquad.LowPass(3500f), 0f, 0.25f, t => Synth.Strike(t, 0.001f, 0.025f), 1.1f);  // the blast
        Synth.AddThump(s, 0f, 180f * n.Range(0.9f, 1.1f), 60f, 0.04f, 0.45f);                                // the body
        Synth.AddNoise(s, n, Biquad.LowPass(900f), 0.02f, 0.7f, t => 0.25f * Synth.Strike(t, 0.03f, 0.16f), 1f); // the echo
        return Synth.Finish(s);
    }

    public static float[] Shotgun(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(1.25f);
        Synth.AddNoise(s, n, Biquad.HighPass(1800f), 0f, 0.03f, t => Synth.Decay(t, 0.007f), 1.2f);
        Synth.AddNoise(s, n, Biquad.LowPass(2500f), 0f, 0.45f, t => Synth.Strike(t, 0.002f, 0.06f), 1.4f);
        Synth.AddThump(s, 0f, 110f * n.Range(0.9f, 1.1f), 40f, 0.11f, 1.1f);
        Synth.AddNoise(s, n, Biquad.LowPass(600f), 0.03f, 1.0f, t => 0.35f * Synth.Strike(t, 0.05f, 0.25f), 1f);
        // The pump: the slide racked back, then home.
        FoleySounds.AddClack(s, n, 0.78f, 1.6f, 0.5f);
        FoleySounds.AddClack(s, n, 0.93f, 2.1f, 0.6f);
        return Synth.Finish(s);
    }

    /// <summary>One round of the turret's machine gun: a sharp, short crack and thump, made to repeat ten times a second.</summary>
    public static float[] MachineGun(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.45f);
        // Everything starts just after the clip's fade-in, so the crack keeps its edge.
        const float t0 = 0.005f;
        Synth.AddNoise(s, n, Biquad.HighPass(3000f), t0, t0 + 0.015f, t => Synth.Decay(t, 0.004f), 1.3f);
        Synth.AddNoise(s, n, Biquad.LowPass(3000f), t0, t0 + 0.12f, t => Synth.Strike(t, 0.001f, 0.018f), 1.2f);
        Synth.AddThump(s, t0, 150f * n.Range(0.92f, 1.08f), 55f, 0.03f, 0.6f);
        Synth.AddNoise(s, n, Biquad.LowPass(800f), t0 + 0.015f, 0.45f, t => 0.2f * Synth.Strike(t, 0.02f, 0.1f), 1f);
        return Synth.Finish(s);
    }
}

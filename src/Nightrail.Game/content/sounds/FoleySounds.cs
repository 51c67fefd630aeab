namespace Nightrail.Game;

/// <summary>Hands, cloth and mechanisms: crouching, picking up, aiming, the interface click, doors, drawers, chains and fuel.</summary>
public static class FoleySounds
{
    /// <summary>A mechanical clack: a bright click with a short ring of the part, at <paramref name="at"/> seconds.</summary>
    public static void AddClack(float[] s, Noise n, float at, float pitch, float gain)
    {
        Synth.AddNoise(s, n, Biquad.BandPass(3500f * pitch / 2f, 2f), at, at + 0.02f, t => Synth.Decay(t, 0.003f), 2.5f * gain);
        Synth.AddRing(s, at, 900f * pitch, [1f, 2.3f, 3.9f], 0.03f, 0.35f * gain);
    }

    /// <summary>Cloth: grains of crinkle in the middle band, at their busiest in the middle of the move.</summary>
    private static void AddRustle(float[] s, Noise n, float from, float seconds, float gain, float centre = 2500f)
    {
        var band = Biquad.BandPass(centre, 0.9f);
        int a = Synth.At(from), len = Synth.At(seconds);
        float grain = 0f;
        for (int i = 0; i < len && a + i < s.Length; i++)
        {
            float u = i / (float)len;
            if (n.Next() > 0.985f) grain = n.Range(0.4f, 1f);
            grain *= 0.997f;
            s[a + i] += band.Process(n.Next()) * (0.25f + grain) * MathF.Sin(MathF.PI * u) * gain;
        }
    }

    public static float[] Crouch(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.45f);
        AddRustle(s, n, 0f, 0.38f, 1f, 1800f);
        Synth.AddNoise(s, n, Biquad.LowPass(250f), 0.25f, 0.45f, t => Synth.Strike(t, 0.01f, 0.04f), 1.6f); // the knee settles
        return Synth.Finish(s, 0.7f);
    }

    public static float[] PickUp(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.45f);
        AddRustle(s, n, 0f, 0.16f, 0.8f, 2200f);
        // A hollow can knocked against the hand, and its contents sloshing once.
        Synth.AddRing(s, 0.12f, 420f, [1f, 1.6f, 2.9f, 4.1f], 0.06f, 0.7f, 0.6f);
        Synth.AddNoise(s, n, Biquad.BandPass(600f, 2f), 0.12f, 0.4f, t => Synth.Strike(t, 0.02f, 0.06f), 0.9f);
        return Synth.Finish(s, 0.8f);
    }

    public static float[] Aim(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.35f);
        var sweep = Biquad.BandPass(700f, 1.2f);
        for (int i = 0; i < Synth.At(0.18f); i++)
        {
            float u = i / (float)Synth.At(0.18f);
            if ((i & 15) == 0) sweep.Tune(700f + 2200f * u);
            s[i] += sweep.Process(n.Next()) * MathF.Sin(MathF.PI * u) * 0.8f; // the swing up
        }
        AddClack(s, n, 0.19f, 2.4f, 0.7f);
        AddClack(s, n, 0.225f, 2.0f, 0.5f);
        return Synth.Finish(s, 0.75f);
    }

    public static float[] Click(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.06f);
        Synth.AddNoise(s, n, Biquad.HighPass(3000f), 0f, 0.01f, t => Synth.Decay(t, 0.0015f), 1.5f);
        Synth.AddRing(s, 0f, 1900f, [1f, 2.1f], 0.008f, 0.6f);
        return Synth.Finish(s, 0.7f, 0.0003f);
    }

    /// <summary>
    /// A hinge creak: stick-slip pulses ringing the door's panel, starting as a slow rasp and rising into a
    /// squeal as the door gathers speed, with the wobble of an uneven push.
    /// </summary>
    private static void AddCreak(float[] s, Noise n, float from, float seconds, float lowRate, float highRate, float gain)
    {
        var bodies = new[] { Biquad.BandPass(520f, 12f), Biquad.BandPass(1250f, 16f), Biquad.BandPass(2600f, 18f) };
        int a = Synth.At(from), len = Synth.At(seconds);
        float phase = 0f, wander = 0f;
        for (int i = 0; i < len && a + i < s.Length; i++)
        {
            float u = i / (float)len;
            wander += (n.Next() - wander) * 0.0008f;
            float rise = Math.Clamp(Synth.Smooth(Math.Min(1f, u * 1.6f)) + 0.12f * MathF.Sin(u * 17f) + wander * 0.3f, 0f, 1f);
            phase += (lowRate + (highRate - lowRate) * rise) * Synth.Dt;
            float x = 0f;
            if (phase >= 1f) { phase -= 1f; x = n.Range(0.6f, 1f); }
            float env = Synth.Window(u, 0f, 1f, 0.12f);
            s[a + i] += (bodies[0].Process(x) * 1.2f + bodies[1].Process(x) + bodies[2].Process(x) * 0.7f) * env * gain;
        }
    }

    /// <summary>A door meeting its frame: the panel's low knock and the latch.</summary>
    private static void AddSlam(float[] s, Noise n, float at, float gain)
    {
        Synth.AddThump(s, at, 140f, 85f, 0.06f, 0.9f * gain);
        Synth.AddNoise(s, n, Biquad.LowPass(900f), at, at + 0.3f, t => Synth.Strike(t, 0.002f, 0.05f), 1.6f * gain);
        Synth.AddRing(s, at, 250f, [1f, 2.4f, 4.4f], 0.05f, 0.3f * gain, 0.6f); // the planks
        AddClack(s, n, at + 0.012f, 1.8f, 0.5f * gain);
    }

    public static float[] DoorOpen(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(1.25f);
        AddClack(s, n, 0.01f, 1.7f, 0.6f); // the latch lets go
        AddCreak(s, n, 0.08f, 1.1f, 40f, 420f, 1f);
        return Synth.Finish(s, 0.8f);
    }

    public static float[] DoorClose(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.85f);
        AddCreak(s, n, 0f, 0.4f, 120f, 520f, 0.7f);
        AddSlam(s, n, 0.42f, 1f);
        return Synth.Finish(s, 0.85f);
    }

    /// <summary>A locked door: the handle rattles and the door knocks against its bolt.</summary>
    public static float[] DoorBlocked(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.7f);
        float at = 0.01f;
        for (int k = 0; k < 4; k++)
        {
            AddClack(s, n, at, n.Range(1.5f, 2.0f), 0.5f);
            Synth.AddThump(s, at + 0.01f, 130f, 90f, 0.03f, 0.45f);
            Synth.AddNoise(s, n, Biquad.LowPass(800f), at, at + 0.1f, t => Synth.Strike(t, 0.001f, 0.02f), 0.8f);
            at += n.Range(0.12f, 0.17f);
        }
        return Synth.Finish(s, 0.8f);
    }

    /// <summary>Wood sliding on wood: rough low friction noise, then the drawer's stop (open) or knock home (close).</summary>
    private static float[] Drawer(uint seed, float slide, bool shut)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(slide + 0.3f);
        var rub = Biquad.BandPass(650f, 1.1f);
        float rough = 0f;
        for (int i = 0; i < Synth.At(slide); i++)
        {
            float u = i / (float)Synth.At(slide);
            if (n.Next() > 0.99f) rough = n.Range(0.3f, 1f);
            rough *= 0.995f;
            s[i] += rub.Process(n.Next()) * (0.4f + rough) * Synth.Window(u, 0f, 1f, 0.2f) * 1.2f;
        }
        if (shut) AddSlam(s, n, slide, 0.6f);
        else Synth.AddThump(s, slide, 160f, 100f, 0.03f, 0.5f);
        return Synth.Finish(s, 0.75f);
    }

    public static float[] DrawerOpen(uint seed) => Drawer(seed, 0.45f, shut: false);
    public static float[] DrawerClose(uint seed) => Drawer(seed, 0.3f, shut: true);

    /// <summary>A chain run through the hands: dozens of links knocking, loudest in the middle of the pull.</summary>
    public static float[] Chain(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(1.1f);
        float at = 0.01f;
        while (at < 0.9f)
        {
            float u = at / 0.9f, level = 0.3f + 0.7f * MathF.Sin(MathF.PI * u);
            Synth.AddRing(s, at, n.Range(1800f, 3200f), [1f, 1.47f, 2.09f], 0.025f, 0.35f * level);
            Synth.AddNoise(s, n, Biquad.HighPass(2000f), at, at + 0.006f, t => Synth.Decay(t, 0.0015f), 0.5f * level);
            at += n.Range(0.015f, 0.04f);
        }
        return Synth.Finish(s, 0.8f);
    }

    /// <summary>A jammed mechanism: a heavy clunk, a short grinding rattle, then nothing gives.</summary>
    public static float[] ChainFail(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.8f);
        Synth.AddRing(s, 0f, 210f, [1f, 2.3f, 3.7f, 5.2f], 0.12f, 0.8f, 0.65f);
        Synth.AddThump(s, 0f, 120f, 60f, 0.05f, 0.7f);
        var grind = Biquad.BandPass(900f, 3f);
        for (int i = Synth.At(0.08f); i < Synth.At(0.42f); i++)
        {
            float buzz = MathF.Sin(MathF.Tau * 55f * i * Synth.Dt) > 0.6f ? 1f : 0.2f;
            s[i] += grind.Process(n.Next()) * buzz * 0.9f;
        }
        for (int k = 0; k < 5; k++)
            Synth.AddRing(s, 0.1f + k * 0.06f, n.Range(1500f, 2600f), [1f, 1.5f], 0.02f, 0.25f);
        Synth.AddRing(s, 0.42f, 180f, [1f, 2.5f, 4.1f], 0.08f, 0.5f, 0.6f); // stuck fast
        return Synth.Finish(s, 0.85f);
    }

    /// <summary>Fuel poured from a can: a gurgling stream, glugs as air gets back in, and small bubbles.</summary>
    public static float[] Pour(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(1.8f);
        var stream = Biquad.BandPass(900f, 1.6f);
        float glug = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Synth.Dt, u = t / 1.8f;
            glug += 5.5f * (1f + 0.3f * MathF.Sin(t * 2.1f)) * Synth.Dt;
            float g = 0.5f + 0.5f * MathF.Sin(MathF.Tau * glug);
            if ((i & 31) == 0) stream.Tune(600f + 700f * g);
            s[i] += stream.Process(n.Next()) * (0.5f + 0.5f * g) * Synth.Window(u, 0f, 1f, 0.08f);
        }
        for (int k = 0; k < 24; k++)
            Synth.AddBubble(s, n.Range(0.1f, 1.6f), n.Range(400f, 1100f), n.Range(0.03f, 0.06f), 1.8f, 0.18f);
        return Synth.Finish(s, 0.75f);
    }
}

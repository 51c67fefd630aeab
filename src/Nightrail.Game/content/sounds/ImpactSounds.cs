/*
 * Synthesises four impact clips as sample buffers, each by layering short noise bursts, rings,
 * thumps or bubbles that overlap from the moment of contact. SoundBank registers every method here
 * as a recipe and passes it one seed per variant. A single Noise made from that seed supplies a
 * method's random ranges and its noise layers in turn, so adding, removing or reordering draws
 * changes what follows.
 */
namespace Nightrail.Game;

/// <summary>What a shot or a blow sounds like on each surface: concrete, water, metal and a body.</summary>
public static class ImpactSounds
{
    public static float[] Concrete(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.35f);
        Synth.AddNoise(s, n, Biquad.BandPass(2600f * n.Range(0.8f, 1.2f), 1.5f), 0f, 0.05f, t => Synth.Decay(t, 0.008f), 2.4f);
        Synth.AddNoise(s, n, Biquad.BandPass(700f, 1.2f), 0f, 0.08f, t => Synth.Decay(t, 0.015f), 1.2f);
        // Grit: a scatter of chips falling away.
        for (int k = 0; k < 14; k++)
        {
            // The jitter scales with k: the first chip always falls at 0.01 s, while k = 5 lands
            // anywhere from 0.055 to 0.145 s, so later chips may overlap or swap order.
            float at = 0.01f + k * 0.018f * n.Range(0.5f, 1.5f);
            Synth.AddNoise(s, n, Biquad.BandPass(n.Range(2500f, 6000f), 4f), at, at + 0.01f, t => Synth.Decay(t, 0.002f), 0.9f * Synth.Decay(at, 0.1f));
        }
        return Synth.Finish(s, 0.85f);
    }

    public static float[] Water(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.55f);
        Synth.AddNoise(s, n, Biquad.LowPass(3000f), 0f, 0.4f, t => Synth.Strike(t, 0.006f, 0.07f), 1.2f);
        // Bubbles: short rising tones, as air pockets close under the surface.
        for (int k = 0; k < 9; k++)
            Synth.AddBubble(s, 0.02f + n.Range(0f, 0.3f), n.Range(500f, 1500f), n.Range(0.02f, 0.05f), 2.5f, 0.35f);
        return Synth.Finish(s, 0.8f);
    }

    public static float[] Metal(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.9f);
        Synth.AddNoise(s, n, Biquad.HighPass(3000f), 0f, 0.01f, t => Synth.Decay(t, 0.002f), 1.5f);
        // The upper partials are not whole multiples of the base pitch, which makes this ring like
        // struck metal and not like a musical note.
        Synth.AddRing(s, 0f, n.Range(700f, 1100f), [1f, 2.76f, 5.4f, 8.93f, 13.3f], 0.25f, 0.6f, 0.75f);
        return Synth.Finish(s, 0.85f);
    }

    public static float[] Body(uint seed)
    {
        var n = new Noise(seed);
        var s = Synth.Buffer(0.3f);
        Synth.AddThump(s, 0f, 110f * n.Range(0.85f, 1.15f), 50f, 0.05f, 1f);
        Synth.AddNoise(s, n, Biquad.LowPass(500f), 0f, 0.12f, t => Synth.Strike(t, 0.002f, 0.025f), 1.4f);
        Synth.AddNoise(s, n, Biquad.BandPass(1200f, 1.5f), 0f, 0.04f, t => Synth.Decay(t, 0.006f), 0.8f); // the wet slap
        return Synth.Finish(s, 0.85f);
    }
}

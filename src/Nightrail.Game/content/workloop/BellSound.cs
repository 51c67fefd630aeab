namespace Nightrail.Game;

/// <summary>The tower bell: a bronze strike with its inharmonic partials ringing out over four seconds.</summary>
public static class BellSound
{
    public static AudioClip Clip()
    {
        var s = Synth.Buffer(4f);
        Synth.AddRing(s, 0f, 392f, [0.5f, 1f, 1.19f, 1.5f, 2f, 2.51f, 3.01f], 1.3f, 0.8f, 0.6f);
        return Synth.Clip("bell", Synth.Finish(s));
    }
}

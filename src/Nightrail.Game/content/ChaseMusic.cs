namespace Nightrail.Game;

/// <summary>
/// The chase music: a looping ostinato heard by the chased player (not placed in the world), faded in when a
/// chase starts and out when it ends, with the night's ambient loops ducked meanwhile.
/// </summary>
public static class ChaseMusic
{
    public const float Volume = 0.8f;
    public const float FadeSeconds = 1.5f;

    public static void Wire(SceneBuilder b, Transform parent, ChaseSound chase)
    {
        var music = b.Create("Chase Music", parent);
        music.AddComponent<AudioSource>(s =>
        {
            s.clip = SoundBank.Get(SoundBank.Chase);
            s.loop = true;
            s.spatialBlend = 0f;
            s.volume = 0f;
        });
        var fade = music.AddComponent<SetVolume>(v => v.TimeToReach = FadeSeconds);
        chase.startSound = [new SceneAction(fade, nameof(SetVolume.SetVolumeTo), Volume)];
        chase.restartSound = chase.startSound;
        chase.stopSound = [new SceneAction(fade, nameof(SetVolume.SetVolumeTo), 0f)];
    }

    /// <summary>Ambient loops of the scene (their fades) that the music ducks.</summary>
    public static void Duck(ChaseSound chase, IEnumerable<SetVolume> ambience) => chase.ModifierVolumen = [.. ambience];
}

namespace Nightrail.Engine;

/// <summary>
/// The ears of the scene, on the main camera. Spatial sounds are heard from here; its master
/// <see cref="volume"/> and <see cref="pause"/> apply to everything the world plays.
/// </summary>
public sealed class AudioListener : Behaviour
{
    public static float volume
    {
        get => World.Current.Audio.listenerVolume;
        set => World.Current.Audio.listenerVolume = Mathf.Clamp01(value);
    }

    public static bool pause
    {
        get => World.Current.Audio.paused;
        set => World.Current.Audio.paused = value;
    }

    protected internal override void OnEnable() => World.Audio.AddListener(this);
    protected internal override void OnDisable() => World.Audio.RemoveListener(this);
}

namespace Nightrail.Engine;

/// <summary>
/// One sound playing: what the sound output plays, at the gain, pan and pitch the engine computed
/// this frame. A voice keeps its <see cref="id"/> while it plays; a restart is a new voice.
/// </summary>
public sealed class AudioVoice
{
    public int id { get; internal set; }
    public AudioClip clip { get; internal set; } = null!;
    public AudioSource? source { get; internal set; }

    /// <summary>Linear gain, 0 to 1, everything included: volume, group, distance, listener.</summary>
    public float gain { get; internal set; }

    /// <summary>-1 is fully left, 1 fully right.</summary>
    public float pan { get; internal set; }
    public float pitch { get; internal set; } = 1f;
    public bool loop { get; internal set; }

    /// <summary>Seconds into the clip, as the engine counts them.</summary>
    public float time { get; internal set; }

    /// <summary>The source's own clip, as opposed to a one-shot laid over it.</summary>
    internal bool main;
    internal float scale = 1f;
}

/// <summary>
/// One stream playing (see <see cref="AudioSource.PlayStream"/>): the output reads its samples as the device
/// needs them and plays them at the gain and pan the engine computed this frame.
/// </summary>
public sealed class AudioStreamVoice
{
    public int id { get; internal set; }
    public AudioStreamBuffer stream { get; internal set; } = null!;
    public AudioSource? source { get; internal set; }
    public float gain { get; internal set; }
    public float pan { get; internal set; }
}

/// <summary>The window's sound device: it plays the voices at the gains it is given.</summary>
public interface ISoundOutput
{
    /// <summary>
    /// Called once a frame with every voice and stream that plays; voices and streams missing since last time have
    /// stopped.
    /// </summary>
    void Submit(AudioWorld audio);
}

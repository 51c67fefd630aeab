namespace Nightrail.Engine;

/// <summary>
/// Plays clips from its object's position. Gains are the engine's: volume × group × listener
/// volume × distance attenuation blended by <see cref="spatialBlend"/> (0 plays flat, 1 fully 3D).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float vol = 1f;

    public AudioClip? clip { get; set; }
    public bool playOnAwake { get; set; }
    public bool loop { get; set; }
    public bool mute { get; set; }
    public float pitch { get; set; } = 1f;

    public float volume
    {
        get => vol;
        set => vol = Mathf.Clamp01(value);
    }

    public float spatialBlend { get; set; }
    public float minDistance { get; set; } = 1f;
    public float maxDistance { get; set; } = 500f;
    public float spread { get; set; }
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Gain over distance ÷ <see cref="maxDistance"/>, for <see cref="AudioRolloffMode.Custom"/>.</summary>
    public Curve? customRolloffCurve { get; set; }
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>Keeps playing while the listener is paused (menu clicks).</summary>
    public bool ignoreListenerPause { get; set; }

    /// <summary>Whether the source's own clip is playing (one-shots do not count).</summary>
    public bool isPlaying => World.Audio.MainVoice(this) is not null;

    /// <summary>Seconds into the source's own clip.</summary>
    public float time => World.Audio.MainVoice(this)?.time ?? 0f;

    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        World.Audio.Start(this, clip, main: true, scale: 1f);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        World.Audio.Start(this, oneShot, main: false, scale: volumeScale);
    }

    /// <summary>The stream this source plays, if it plays one (see <see cref="PlayStream"/>).</summary>
    public AudioStreamBuffer? stream => World.Audio.StreamOf(this)?.stream;

    /// <summary>
    /// Plays sound written while it plays, at this source's volume and place, until stopped; it replaces the stream
    /// this source played before. Clips and one-shots of the same source play beside it.
    /// </summary>
    public void PlayStream(AudioStreamBuffer buffer)
    {
        if (!isActiveAndEnabled) return;
        World.Audio.StartStream(this, buffer);
    }

    /// <summary>Stops everything this source plays, its one-shots and its stream included.</summary>
    public void Stop() => World.Audio.StopSource(this);

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();
}

/*
 * Builds the small audio scene the sound tests share and offers shortcuts for playing a sound and
 * reading its mixed voice. The constructor lays out the listener, then the templates under the
 * manager's object, then the manager itself, so the templates exist when the manager is added.
 * Play goes through the manager and returns the source, and VoiceOf steps the world before it
 * looks for the voice.
 */
namespace Nightrail.Game.Tests.audio;

/// <summary>A bare world with a listener at the origin facing +z and a sound manager with its three templates plus a custom-curve one.</summary>
public sealed class SoundRig : IDisposable
{
    public readonly GameTestWorld T = new();
    public readonly SoundManager Sm;
    public readonly AudioMixerGroup Effects = new("effects");
    public readonly Curve Custom = new();

    public SoundRig()
    {
        Custom.AddKey(0f, 1f);
        Custom.AddKey(0.5f, 0.25f);
        Custom.AddKey(1f, 0f);
        new GameObject("ears").AddComponent<AudioListener>();
        var root = new GameObject("SoundManager");
        var templates = new GameObject("templates");
        templates.transform.SetParent(root.transform);
        Template(templates, "local", AudioRolloffMode.Linear, 5f, 15f, 0.8f, 60f);
        Template(templates, "global", AudioRolloffMode.Linear, 10f, 40f, 1f, 180f);
        Template(templates, "jugador", AudioRolloffMode.Logarithmic, 2f, 30f, 0.6f, 90f);
        Template(templates, "curve", AudioRolloffMode.Custom, 1f, 20f, 1f, 0f).customRolloffCurve = Custom;
        Sm = root.AddComponent<SoundManager>(m => m.camara = new GameObject("camera").transform);
        // The camera stands away from the listener at the origin, so a test can tell which of the
        // two a sound was moved to.
        Sm.camara!.position = new Vector3(0, 0, 3);
    }

    private AudioSource Template(GameObject parent, string name, AudioRolloffMode mode, float min, float max, float volume, float spread)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        return go.AddComponent<AudioSource>(a =>
        {
            a.spatialBlend = 1f;
            a.rolloffMode = mode;
            a.minDistance = min;
            a.maxDistance = max;
            a.volume = volume;
            a.spread = spread;
            a.outputAudioMixerGroup = Effects;
        });
    }

    /// <summary>
    /// Silent mono samples at 1000 a second, so 0.5 s gives 500 samples.
    /// </summary>
    public static AudioClip Tone(float seconds, string name = "tone") => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Zeros for volume and distances leave the choice to the template. Null clips become a new
    /// one-second tone, but an empty array is passed on as it is.
    /// </summary>
    public AudioSource Play(Vector3 at, string template, float volume = 0f, float min = 0f, float max = 0f, AudioClip[]? clips = null, AudioClip? clip = null, float blend = 0.5f)
    {
        Sm.PlayClipAtPointOut(out var sound, at, volume, min, max, clips ?? [Tone(1f)], template, clip, blend, playAudio: true);
        return sound!.GetComponent<AudioSource>()!;
    }

    /// <summary>
    /// Moves time on by one step, so that a sound just played has its voice worked out; Single
    /// throws if the source has no voice.
    /// </summary>
    public AudioVoice VoiceOf(AudioSource s)
    {
        T.Step();
        return T.World.Audio.Voices.Single(v => v.source == s);
    }

    public void Dispose() => T.Dispose();
}

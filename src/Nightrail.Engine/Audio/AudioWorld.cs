using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Everything one world plays: the voices, their clocks and their gains, worked out once a frame
/// after the late pass and then handed to the sound output (if the world has one).
/// </summary>
public sealed class AudioWorld
{
    private readonly List<AudioVoice> voices = new();
    private readonly Stack<AudioVoice> spare = new();
    private readonly List<AudioListener> listeners = new();
    private readonly List<AudioStreamVoice> streams = new();
    private int nextVoiceId;

    public IReadOnlyList<AudioVoice> Voices => voices;
    public IReadOnlyList<AudioStreamVoice> Streams => streams;
    public float listenerVolume { get; set; } = 1f;
    public bool paused { get; set; }

    /// <summary>
    /// How many samples the sound output takes from a stream at a time (its device block); whoever writes a stream
    /// keeps at least this much more in it, or the device runs dry between two takes. 0 headless.
    /// </summary>
    public int streamBlockSamples { get; set; }

    /// <summary>The sound device; none in headless worlds.</summary>
    public ISoundOutput? Output { get; set; }

    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    internal void AddListener(AudioListener l)
    {
        if (!listeners.Contains(l)) listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal AudioVoice? MainVoice(AudioSource s)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].main && voices[i].source == s) return voices[i];
        return null;
    }

    internal void Start(AudioSource source, AudioClip clip, bool main, float scale)
    {
        if (main)
        {
            var old = MainVoice(source);
            if (old is not null) Drop(old);
        }
        var v = spare.Count > 0 ? spare.Pop() : new AudioVoice();
        v.id = ++nextVoiceId;
        v.clip = clip;
        v.source = source;
        v.main = main;
        v.scale = scale;
        v.loop = main && source.loop;
        v.time = 0f;
        v.pitch = source.pitch;
        Mix(v, Listener);
        voices.Add(v);
    }

    internal AudioStreamVoice? StreamOf(AudioSource s)
    {
        for (int i = 0; i < streams.Count; i++)
            if (streams[i].source == s) return streams[i];
        return null;
    }

    internal void StartStream(AudioSource source, AudioStreamBuffer buffer)
    {
        var old = StreamOf(source);
        if (old is not null) streams.Remove(old);
        var v = new AudioStreamVoice { id = ++nextVoiceId, stream = buffer, source = source };
        MixStream(v, Listener);
        streams.Add(v);
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].source == source) Drop(voices[i]);
        for (int i = streams.Count - 1; i >= 0; i--)
            if (streams[i].source == source) streams.RemoveAt(i);
    }

    private void Drop(AudioVoice v)
    {
        voices.Remove(v);
        v.source = null;
        spare.Push(v);
    }

    /// <summary>Advances the voices by <paramref name="realSeconds"/>, ends finished ones and recomputes every gain.</summary>
    public void Update(float realSeconds)
    {
        var listener = Listener;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            var s = v.source;
            if (s is null || !s.IsAlive) { Drop(v); continue; }
            bool held = paused && !s.ignoreListenerPause;
            if (!held)
            {
                v.time += realSeconds * MathF.Max(0f, v.pitch);
                if (v.time >= v.clip.length)
                {
                    if (!v.loop) { Drop(v); continue; }
                    v.time %= MathF.Max(1e-6f, v.clip.length);
                }
            }
            v.loop = v.main && s.loop;
            v.pitch = s.pitch;
            Mix(v, listener);
        }
        for (int i = streams.Count - 1; i >= 0; i--)
        {
            var v = streams[i];
            if (v.source is not { IsAlive: true }) streams.RemoveAt(i);
            else MixStream(v, listener);
        }
        Output?.Submit(this);
    }

    private void Mix(AudioVoice v, AudioListener? listener)
    {
        Mix(v.source!, v.scale, listener, out var gain, out var pan);
        v.gain = gain;
        v.pan = pan;
    }

    private void MixStream(AudioStreamVoice v, AudioListener? listener)
    {
        Mix(v.source!, 1f, listener, out var gain, out var pan);
        // A paused listener holds the stream's sound back; what is written meanwhile is the writer's to drop.
        v.gain = paused && !v.source!.ignoreListenerPause ? 0f : gain;
        v.pan = pan;
    }

    private void Mix(AudioSource s, float scale, AudioListener? listener, out float outGain, out float outPan)
    {
        float gain = s.mute ? 0f : s.volume * scale * listenerVolume * (s.outputAudioMixerGroup?.effectiveVolume ?? 1f);
        float pan = 0f;
        float blend = Mathf.Clamp01(s.spatialBlend);
        if (blend > 0f)
        {
            if (listener is null) gain = 0f; // nobody to hear a spatial sound
            else
            {
                var at = s.transform.position;
                var ears = listener.transform;
                float distance = Vector3.Distance(at, ears.position);
                float fall = AudioAttenuation.Gain(s.rolloffMode, distance, s.minDistance, s.maxDistance, s.customRolloffCurve);
                gain *= 1f + (fall - 1f) * blend;
                pan = AudioAttenuation.Pan(ears.position, ears.right, at) * blend * AudioAttenuation.SpreadFactor(s.spread);
            }
        }
        outGain = Mathf.Clamp01(gain);
        outPan = pan;
    }
}

public sealed partial class World
{
    private AudioWorld? audio;

    /// <summary>The voices this world plays and the device they go to.</summary>
    public AudioWorld Audio => audio ??= new AudioWorld();
}

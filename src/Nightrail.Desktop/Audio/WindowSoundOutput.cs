using Nightrail.Engine;
using Raylib_cs;

namespace Nightrail.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the sound device: one sound per clip, uploaded once, and one alias
/// of it per voice, set every frame to the gain, pan and pitch the engine computed. Without a
/// device it says so once and stays silent.
/// </summary>
public sealed unsafe class WindowSoundOutput : ISoundOutput, IDisposable
{
    private readonly Dictionary<int, Sound> clips = new();
    private readonly Dictionary<int, Stack<Sound>> spareAliases = new();
    private readonly Dictionary<int, Playing> playing = new();
    private readonly Stack<Playing> spareEntries = new();
    private readonly List<int> stopped = new();
    private readonly WindowStreamOutput streams = new();
    private int frame;

    private sealed class Playing
    {
        public Sound alias;
        public int clipId, seen;
        public bool paused;
    }

    public WindowSoundOutput(ILogSink log)
    {
        // Without a device the sound libraries print dozens of lines of their own; the one below says it all.
        AlsaErrors.Silence();
        using (Window.RaylibLog.Quiet()) Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Write(LogLevel.Warn, "sound: no audio device could be opened; the game runs silent");
    }

    public bool Ready { get; }

    /// <summary>Blocks of streamed sound (voices) played, and those the game had not filled in time.</summary>
    public long StreamBlocksPlayed => streams.BlocksPlayed;
    public long StreamBlocksShort => streams.BlocksShort;

    /// <summary>Voices started since the window opened, for the smoke run's summary.</summary>
    public int VoicesStarted { get; private set; }

    public void Submit(AudioWorld audio)
    {
        if (!Ready) return;
        frame++;
        var voices = audio.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            bool hold = audio.paused && !(v.source?.ignoreListenerPause ?? false);
            if (!playing.TryGetValue(v.id, out var p))
            {
                p = spareEntries.Count > 0 ? spareEntries.Pop() : new Playing();
                p.clipId = v.clip.id;
                p.alias = Alias(v.clip);
                p.paused = false;
                playing[v.id] = p;
                Apply(p.alias, v);
                Raylib.PlaySound(p.alias);
                VoicesStarted++;
            }
            else
            {
                Apply(p.alias, v);
                // The device has no loop flag for plain sounds: a looping voice starts over when it runs out.
                if (!hold && v.loop && !p.paused && !Raylib.IsSoundPlaying(p.alias)) Raylib.PlaySound(p.alias);
            }
            if (hold != p.paused)
            {
                if (hold) Raylib.PauseSound(p.alias); else Raylib.ResumeSound(p.alias);
                p.paused = hold;
            }
            p.seen = frame;
        }
        foreach (var (id, p) in playing)
            if (p.seen != frame) stopped.Add(id);
        foreach (int id in stopped)
        {
            var p = playing[id];
            playing.Remove(id);
            Raylib.StopSound(p.alias);
            spareAliases[p.clipId].Push(p.alias);
            spareEntries.Push(p);
        }
        stopped.Clear();
        streams.Submit(audio);
    }

    private static void Apply(Sound s, AudioVoice v)
    {
        Raylib.SetSoundVolume(s, v.gain);
        Raylib.SetSoundPitch(s, MathF.Max(0.01f, v.pitch));
        Raylib.SetSoundPan(s, 0.5f - v.pan * 0.5f);
    }

    private Sound Alias(AudioClip clip)
    {
        if (!spareAliases.TryGetValue(clip.id, out var pool)) spareAliases[clip.id] = pool = new Stack<Sound>();
        if (pool.Count > 0) return pool.Pop();
        return Raylib.LoadSoundAlias(Base(clip));
    }

    private Sound Base(AudioClip clip)
    {
        if (clips.TryGetValue(clip.id, out var sound)) return sound;
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samplesPerChannel,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clips[clip.id] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var (_, p) in playing) Raylib.StopSound(p.alias);
        foreach (var (_, pool) in spareAliases)
            while (pool.Count > 0) Raylib.UnloadSoundAlias(pool.Pop());
        foreach (var (_, p) in playing) Raylib.UnloadSoundAlias(p.alias);
        foreach (var (_, s) in clips) Raylib.UnloadSound(s);
        streams.Dispose();
        Raylib.CloseAudioDevice();
    }
}

using Nightrail.Engine;
using Raylib_cs;

namespace Nightrail.Desktop.Audio;

/// <summary>
/// Plays the engine's streams (the other players' voices) through the device's audio streams: one per stream,
/// fed a block whenever the device has used one up, at the gain and pan the engine computed. A stream with
/// too little written is padded with silence rather than left to stall the device. Allocation-free once each
/// stream has its device stream.
/// </summary>
internal sealed unsafe class WindowStreamOutput : IDisposable
{
    /// <summary>
    /// Samples per device block: 64 ms at the voice's 16 kHz. The device holds two and is fed once a frame of the
    /// game; a device left without a block stalls (it does not skip), so a smaller block, at the 20 frames a second
    /// of a software-drawn window, made the voice fall behind until its jitter buffer dropped what had piled up.
    /// </summary>
    public const int BlockFrames = 1024;

    private readonly Dictionary<int, Playing> playing = new();
    // Device streams are made for one sample rate, so spares are kept by rate.
    private readonly Dictionary<int, Stack<Playing>> spare = new();
    private readonly List<int> stopped = new();
    private readonly float[] block = new float[BlockFrames];
    private int frame;

    private sealed class Playing
    {
        public AudioStream device;
        public int frequency, seen;
    }

    /// <summary>Blocks handed to the device, and how many of them the game had not filled in time.</summary>
    public long BlocksPlayed { get; private set; }
    public long BlocksShort { get; private set; }

    public void Submit(AudioWorld audio)
    {
        frame++;
        audio.streamBlockSamples = BlockFrames;
        var streams = audio.Streams;
        for (int i = 0; i < streams.Count; i++)
        {
            var v = streams[i];
            if (!playing.TryGetValue(v.id, out var p))
            {
                p = Take(v.stream.frequency);
                playing[v.id] = p;
            }
            Raylib.SetAudioStreamVolume(p.device, v.gain);
            Raylib.SetAudioStreamPan(p.device, 0.5f - v.pan * 0.5f);
            while (Raylib.IsAudioStreamProcessed(p.device)) Feed(p, v.stream);
            p.seen = frame;
        }
        foreach (var (id, p) in playing)
            if (p.seen != frame) stopped.Add(id);
        foreach (int id in stopped)
        {
            var p = playing[id];
            playing.Remove(id);
            Raylib.StopAudioStream(p.device);
            Spares(p.frequency).Push(p);
        }
        stopped.Clear();
    }

    private void Feed(Playing p, AudioStreamBuffer stream)
    {
        int n = stream.Read(block);
        if (n < block.Length)
        {
            Array.Clear(block, n, block.Length - n);
            // A voice between words has nothing written, which is no shortfall.
            if (n > 0) BlocksShort++;
        }
        fixed (float* data = block) Raylib.UpdateAudioStream(p.device, data, block.Length);
        BlocksPlayed++;
    }

    private Stack<Playing> Spares(int frequency)
    {
        if (!spare.TryGetValue(frequency, out var pool)) spare[frequency] = pool = new Stack<Playing>();
        return pool;
    }

    private Playing Take(int frequency)
    {
        var pool = Spares(frequency);
        Playing p;
        if (pool.Count > 0) p = pool.Pop();
        else
        {
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            p = new Playing { device = Raylib.LoadAudioStream((uint)frequency, 32, 1), frequency = frequency };
        }
        // Two blocks of silence prime the device, so the first real block is not already late.
        Array.Clear(block);
        fixed (float* data = block)
        {
            Raylib.UpdateAudioStream(p.device, data, block.Length);
            Raylib.UpdateAudioStream(p.device, data, block.Length);
        }
        Raylib.PlayAudioStream(p.device);
        return p;
    }

    public void Dispose()
    {
        foreach (var (_, p) in playing) Raylib.UnloadAudioStream(p.device);
        foreach (var (_, pool) in spare)
            foreach (var p in pool) Raylib.UnloadAudioStream(p.device);
        playing.Clear();
        spare.Clear();
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;

namespace Nightrail.Bench.Net;

/// <summary>One simulated player over real UDP, stepped by a driver thread like a game frame.</summary>
public interface IUdpLoadPlayer : IDisposable
{
    /// <summary>True once the player is in its room and streaming.</summary>
    bool Playing { get; }

    void Step();
}

/// <summary>
/// A thread that steps its players once per frame (or as fast as it can, for the probes, so that their latency
/// is the network's and not a frame's wait).
/// </summary>
public sealed class UdpLoadDriver
{
    private readonly ConcurrentQueue<IUdpLoadPlayer> _incoming = new();
    private readonly List<IUdpLoadPlayer> _players = [];
    private readonly TimeSpan _frame;
    private readonly TimeSpan _phase;
    private readonly Thread _thread;
    private volatile bool _stopping;

    /// <param name="phase">Where in the frame this driver steps: real players' frames are not in step with each
    /// other, and drivers stepping at the same instant would send the server bursts no real crowd sends.</param>
    public UdpLoadDriver(string name, TimeSpan frame, TimeSpan phase = default)
    {
        _frame = frame;
        _phase = phase;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
    }

    public int Playing;

    /// <summary>Frames that took longer than their slot: the driver itself is overloaded and figures would lie.</summary>
    public int LateFrames;

    public void Add(IUdpLoadPlayer player) => _incoming.Enqueue(player);

    public void Start() => _thread.Start();

    public void Stop()
    {
        _stopping = true;
        _thread.Join();
        foreach (var p in _players) p.Dispose();
        while (_incoming.TryDequeue(out var p)) p.Dispose();
    }

    private void Loop()
    {
        var clock = Stopwatch.StartNew();
        var next = _phase;
        if (_phase > TimeSpan.Zero) Thread.Sleep(_phase);
        while (!_stopping)
        {
            while (_incoming.TryDequeue(out var p)) _players.Add(p);
            var playing = 0;
            foreach (var p in _players)
            {
                p.Step();
                if (p.Playing) playing++;
            }
            Playing = playing;
            if (_frame <= TimeSpan.Zero)
            {
                Thread.Yield();
                continue;
            }
            next += _frame;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            else
            {
                LateFrames++;
                next = clock.Elapsed;
            }
        }
    }
}

/*
 * Runs a background thread that measures how well new players can still get into rooms. That
 * thread alone creates, services and disposes the clients; other threads meet it only through the
 * stop flag and the two result counters, which are guarded by a lock. Call Start once, then
 * TakeCounts as often as wanted, then Stop, which waits for the thread to end. The stop flag is
 * not reset, so another run needs a new probe.
 */
using System.Diagnostics;
using Nightrail.Net.Client;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// A new player arriving every half second from an address of its own: it connects and creates a room of four.
/// A join that is not in its room within five seconds counts as failed.
/// </summary>
public sealed class JoinProbe(string serverAddress)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);
    private readonly object _gate = new();
    private Thread? _thread;
    private volatile bool _stopping;
    private int _attempts;
    private int _joined;
    private int _failed;

    /// <summary>Finished attempts since the last call, then counting starts again.</summary>
    public (int Joined, int Failed) TakeCounts()
    {
        // Reading and clearing under one lock keeps a result that lands in between from being lost
        // or counted twice.
        lock (_gate)
        {
            var counts = (_joined, _failed);
            _joined = _failed = 0;
            return counts;
        }
    }

    public void Start()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "join probe" };
        _thread.Start();
    }

    public void Stop()
    {
        _stopping = true;
        _thread?.Join();
    }

    private void Loop()
    {
        var clock = Stopwatch.StartNew();
        var active = new List<(RoomClient Client, TimeSpan StartedAt)>();
        var nextAt = TimeSpan.Zero;
        while (!_stopping)
        {
            var now = clock.Elapsed;
            if (now >= nextAt)
            {
                // Counted from now, not from the missed moment, so a late pass starts one client
                // instead of a burst to catch up.
                nextAt = now + TimeSpan.FromMilliseconds(500);
                var n = ++_attempts;
                var client = new RoomClient(new UdpClientTransport(localAddress: AttackServer.Loopback(2, n))) { NickName = $"J{n % 900 + 100}" };
                client.Connect(new ConnectSettings(serverAddress, "nightrail", "1.0"));
                active.Add((client, now));
            }
            // Backwards, so that RemoveAt shifts only entries already visited.
            for (var i = active.Count - 1; i >= 0; i--)
            {
                var (client, startedAt) = active[i];
                client.Service();
                while (client.TryDispatchNext()) { }
                if (client.State == ClientState.ConnectedToMaster) client.CreateRoom($"join-{_attempts}-{i}", new RoomOptions { MaxPlayers = 4 });
                var joined = client.InRoom;
                // Being in the room wins even past the deadline; a disconnect fails at once
                // without waiting out the five seconds.
                var failed = !joined && (client.State == ClientState.Disconnected || now - startedAt > Patience);
                if (!joined && !failed) continue;
                lock (_gate)
                {
                    if (joined) _joined++;
                    else _failed++;
                }
                client.Dispose();
                active.RemoveAt(i);
            }
            Thread.Sleep(1);
        }
        // Attempts still open at the stop are dropped without being counted either way.
        foreach (var (client, _) in active) client.Dispose();
    }
}

/*
 * Finds the load at which relay latency passes a budget by adding rooms to one running server. Run
 * starts the server thread and the load threads, then for each step adds rooms, waits for all
 * players to join, lets traffic settle and measures for a fixed time. Meanwhile the transport
 * hands each delivered packet to Measure, which turns the send time inside a call into a sample.
 * The sample set and the stop flag are shared between threads: the first locks internally, the
 * second is volatile.
 */
using System.Diagnostics;
using Nightrail.Net.Client;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;

namespace Nightrail.Bench.Net;

/// <summary>
/// How many rooms of four one server thread carries: each player streams one avatar view at 10 Hz and sends 20
/// calls a second to the others. Rooms are added in steps; each step reports the relay latency (from the call
/// leaving its sender to the server handing it to a receiver) until its 99th percentile passes the budget.
/// </summary>
public sealed class RoomCapacityRun
{
    private const int PlayersPerRoom = LoadPlayer.PlayersPerRoom;
    private const double CallsPerSecond = 20;

    private readonly ThreadedLoopbackServer _transport = new();
    private readonly RoomServer _server;
    private readonly Percentiles _latency = new();
    private readonly List<LoadThread> _loadThreads = [];
    private volatile bool _stopping;
    /// <summary>
    /// Rooms created so far, kept across steps. Targets are therefore totals: steps 10 and 25 add
    /// 10 rooms, then 15 more.
    /// </summary>
    private int _rooms;

    public RoomCapacityRun(int loadThreads)
    {
        _server = new RoomServer(_transport, new RoomServerOptions { Regions = ["eu"], MaxPlayersPerServer = 1_000_000 });
        for (var i = 0; i < loadThreads; i++) _loadThreads.Add(new LoadThread(() => _stopping));
    }

    public sealed record Step(int Rooms, double InPerSecond, double OutPerSecond, double P50, double P99, int Samples);

    /// <summary>
    /// Targets should ascend, since rooms are never removed. The returned list holds the measured
    /// steps only; one whose players fail to join within a minute is reported but not added.
    /// </summary>
    public List<Step> Run(IEnumerable<int> roomSteps, TimeSpan measure, double budgetMicroseconds, TextWriter output)
    {
        var serverThread = new Thread(ServeLoop) { IsBackground = true, Name = "room server", Priority = ThreadPriority.AboveNormal };
        serverThread.Start();
        foreach (var t in _loadThreads) t.Start();
        var steps = new List<Step>();
        try
        {
            foreach (var target in roomSteps)
            {
                while (_rooms < target) AddRoom();
                if (!WaitUntil(() => _loadThreads.Sum(t => t.PlayersInRoom) >= target * PlayersPerRoom, TimeSpan.FromSeconds(60)))
                {
                    output.WriteLine($"  {target} rooms: players could not all join; the server is saturated");
                    break;
                }
                Thread.Sleep(1000);
                // Cleared after the settling second, so samples from the joining phase don't reach
                // this step's percentiles.
                _latency.Clear();
                var in0 = _server.Stats.PacketsReceived;
                var out0 = _server.Stats.PacketsSent;
                var clock = Stopwatch.StartNew();
                Thread.Sleep(measure);
                // Rates are divided by the time really elapsed, because Sleep can overrun the
                // requested span.
                var seconds = clock.Elapsed.TotalSeconds;
                var step = new Step(target, (_server.Stats.PacketsReceived - in0) / seconds, (_server.Stats.PacketsSent - out0) / seconds,
                    _latency.At(0.5), _latency.At(0.99), _latency.Count);
                steps.Add(step);
                output.WriteLine($"  {step.Rooms,5} rooms ({step.Rooms * PlayersPerRoom} players): {step.InPerSecond,8:0} in/s {step.OutPerSecond,8:0} out/s, " +
                                 $"relay p50 {step.P50,7:0} µs, p99 {step.P99,7:0} µs");
                // Checked after the step is stored, so the last entry may be the one that went
                // over budget.
                if (step.P99 > budgetMicroseconds) break;
            }
        }
        finally
        {
            // The flag must be set before the joins, as the server loop leaves only on seeing it.
            // Being in finally, this also stops the threads when a step throws.
            _stopping = true;
            serverThread.Join();
            foreach (var t in _loadThreads) t.Join();
        }
        return steps;
    }

    /// <summary>
    /// The wait ends early when a packet arrives and after about 1 ms otherwise, so the server is
    /// still serviced when idle without spinning a core.
    /// </summary>
    private void ServeLoop()
    {
        while (!_stopping)
        {
            _server.Service();
            _transport.WaitForTraffic(TimeSpan.FromMilliseconds(1));
        }
    }

    private void AddRoom()
    {
        var room = $"load-{_rooms++}";
        for (var i = 0; i < PlayersPerRoom; i++)
        {
            // Deals players out round-robin. With 3 threads, the first room's four players go to
            // threads 1, 2, 0 and 1; the counter has already been incremented here.
            var thread = _loadThreads[(_rooms * PlayersPerRoom + i) % _loadThreads.Count];
            var client = new RoomClient(_transport.CreateClient(Measure)) { NickName = $"P{Random.Shared.Next(100, 999)}" };
            thread.Add(new LoadPlayer(client, "loopback", room, creator: i == 0, CallsPerSecond));
        }
    }

    /// <summary>
    /// Tests the condition before looking at the clock, so one that already holds succeeds even
    /// with a zero timeout.
    /// </summary>
    internal static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>
    /// Runs on whichever thread polls the receiving client, once per packet. The end time was
    /// stamped when the server delivered the packet, so time spent in the client's queue isn't
    /// counted.
    /// </summary>
    private void Measure(byte[] packet, long handedOverAt)
    {
        // The first byte tells the kind, which spares decoding the pose stream and other traffic.
        if (packet.Length == 0 || packet[0] != (byte)MessageKind.Rpc) return;
        if (!MessageCodec.TryDecode(packet, CodecLimits.Default, out var message, out _) || message is not RpcMessage { Args: [long sentAt] }) return;
        _latency.Add((handedOverAt - sentAt) * 1_000_000.0 / Stopwatch.Frequency);
    }
}

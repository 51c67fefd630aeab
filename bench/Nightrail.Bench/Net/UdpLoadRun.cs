/*
 * Loads one server process with four-player rooms and turns each load level into a row of latency
 * and CPU figures. The constructor brings up the server, then the frame-paced driver threads that
 * step the load players. AddProbeRooms comes before Measure, which counts the probe rooms towards
 * its target. Measure adds rooms and never removes them, so targets have to rise from call to
 * call. Latency comes from the probe process, CPU from two readings of the server around a timed
 * sleep.
 */
using System.Diagnostics;

namespace Nightrail.Bench.Net;

/// <summary>One server process and the players driven against it.</summary>
public sealed class UdpLoadRun : IDisposable
{
    private readonly string _mode;
    private readonly UdpLoadServer _server;
    private readonly ProcessCpu _cpu;
    private readonly List<UdpLoadDriver> _drivers = [];
    private readonly double _callsPerSecond;
    private UdpProbeClients? _probes;
    private int _rooms;
    private int _probeRooms;

    public UdpLoadRun(string mode, int maxRooms, int drivers, double callsPerSecond, string? serverExecutable = null)
    {
        _mode = mode;
        _callsPerSecond = callsPerSecond;
        _server = new UdpLoadServer(mode, maxRooms * 4, serverExecutable);
        _cpu = new ProcessCpu(_server.Pid);
        var frame = TimeSpan.FromSeconds(1 / 60.0);
        // Spreads the drivers evenly over one frame: with 4 of them and a 16.7 ms frame they start
        // at about 0, 4.2, 8.3 and 12.5 ms.
        for (var i = 0; i < drivers; i++) _drivers.Add(new UdpLoadDriver($"driver {i}", frame, frame * i / drivers));
        foreach (var d in _drivers) d.Start();
    }

    private string Address => $"127.0.0.1:{_server.Port}";

    public sealed record Row(int Rooms, bool AllJoined, double P50, double P99, int Samples, double ServerCores, string Threads, int LateFrames)
    {
        public override string ToString() =>
            $"{Rooms,7} {Rooms * 4,8} {P50,8:0} {P99,8:0}{(P99 > UdpCapacityHarness.BudgetMicroseconds ? "*" : " ")}{Samples,7} {ServerCores,13:0.00}  {Threads}" +
            (AllJoined ? "" : "  (not every player got in)") + (LateFrames > 0 ? $"  ({LateFrames} late client frames)" : "");
    }

    public void AddProbeRooms(int count)
    {
        _probes = new UdpProbeClients(_mode, _server.Port, count);
        _probeRooms = count;
    }

    /// <summary>Grows to <paramref name="rooms"/> rooms in all (probe rooms included) and measures for a while.</summary>
    public Row Measure(int rooms, double seconds)
    {
        var clock = Stopwatch.StartNew();
        // _rooms counts load rooms only: a target of 250 with 4 probe rooms stops at 246, which is
        // 984 load players plus 16 probes, the 1000 the wait below looks for.
        while (_rooms + _probeRooms < rooms)
        {
            AddRoom(_drivers[_rooms % _drivers.Count]);
            // About a thousand connections a second, as a busy evening's arrivals would be at most.
            if (_rooms % 25 == 0) Thread.Sleep(100);
        }
        // Running out of time does not throw: the row is still measured, with AllJoined false.
        var joined = RoomCapacityRun.WaitUntil(() => _drivers.Sum(d => d.Playing) + (_probes?.Playing ?? 0) >= rooms * 4, TimeSpan.FromSeconds(60));
        Thread.Sleep(2000);
        // LateFrames keeps growing over the drivers' lifetime, so frames missed while players were
        // joining are subtracted through this baseline. The probes' samples from that period are
        // cleared for the same reason.
        var late0 = _drivers.Sum(d => d.LateFrames);
        _probes?.Clear();
        var before = _cpu.Read();
        clock.Restart();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var after = _cpu.Read();
        var elapsed = clock.Elapsed.TotalSeconds;
        var threads = string.Join(", ", ProcessCpu.Busiest(before, after, elapsed).Take(4).Select(t => $"{t.Name} {t.Cores:0.00}"));
        // Without probes the latencies are NaN, which compares false with the budget, so the row
        // carries no asterisk.
        var (p50, p99, samples) = _probes?.Report() ?? (double.NaN, double.NaN, 0);
        // CPU seconds over elapsed seconds gives cores: 25 s of CPU time in a 10 s window is 2.50.
        return new Row(rooms, joined, p50, p99, samples, (after.Total - before.Total) / elapsed, threads,
            _drivers.Sum(d => d.LateFrames) - late0);
    }

    private void AddRoom(UdpLoadDriver driver)
    {
        var room = _rooms++;
        for (var i = 0; i < 4; i++)
        {
            IUdpLoadPlayer player = _mode == "echo"
                ? new UdpRawPlayer(Address, room, _callsPerSecond, null)
                : new UdpRoomPlayer(Address, $"room-{room}", creator: i == 0, _callsPerSecond, null);
            driver.Add(player);
        }
    }

    public void Dispose()
    {
        // Clients stop before the server, so their connections close while it is still running.
        foreach (var d in _drivers) d.Stop();
        _probes?.Dispose();
        _server.Dispose();
    }
}

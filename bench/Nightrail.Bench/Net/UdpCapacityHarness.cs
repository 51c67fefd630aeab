using System.Diagnostics;

namespace Nightrail.Bench.Net;

/// <summary>
/// "net-load udp": rooms of four real LiteNetLib clients against a server in its own process on 127.0.0.1.
/// Players step like game frames (60 per second) in a few driver threads, each streaming one avatar at the game's
/// send rate and making calls to the others; a few probe rooms are stepped continuously and time each call from
/// its sender to the receiver's dispatch. Rooms are added in steps; each step prints one row of the table with the
/// server's CPU read from /proc. Then the same traffic at one room count is carried by the room relay and by a raw
/// LiteNetLib forwarder, alternately, for the ratio of their CPU. Last, the idle server's CPU.
/// Options: --steps 250,500,... --seconds N --drivers N --probe-rooms N --calls-per-second N --ratio-rooms N
/// --skip-capacity --skip-ratio --skip-idle; --mode echo runs the capacity steps against the raw forwarder;
/// --tick-us N sets the room service's tick; --compare PATH adds another build's relay (PATH to its Nightrail.Bench) to the alternating ratio runs.
/// Environment: NIGHTRAIL_BENCH_PREFIX (say "chrt -f 10") starts the server and probe processes under that command;
/// NIGHTRAIL_PROBE_DETAIL=1 prints the probes' latency distribution after each row.
/// </summary>
public static class UdpCapacityHarness
{
    internal const double BudgetMicroseconds = 5000;

    public static void Run(string[] args)
    {
        string? Option(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        var steps = (Option("--steps") ?? "250,500,750,1000,1250,1500").Split(',').Select(int.Parse).ToArray();
        var seconds = double.Parse(Option("--seconds") ?? "10");
        var drivers = int.Parse(Option("--drivers") ?? Math.Clamp(Environment.ProcessorCount / 3, 2, 8).ToString());
        var probeRooms = int.Parse(Option("--probe-rooms") ?? "4");
        var callsPerSecond = double.Parse(Option("--calls-per-second") ?? "1");
        var ratioRooms = int.Parse(Option("--ratio-rooms") ?? "1000");
        if (Option("--tick-us") is { } tickUs) UdpLoadServer.Tick = TimeSpan.FromMicroseconds(int.Parse(tickUs));
        var output = Console.Out;
        if (!ProcessCpu.IsSupported)
        {
            output.WriteLine("net-load udp reads the server's CPU from /proc and runs on Linux only");
            return;
        }
        output.WriteLine($"net-load udp on {Environment.ProcessorCount} cores (nproc), load average {LoadAverage()}; " +
                         $"{drivers} driver threads at 60 frames/s, avatar streams at 10/s, {callsPerSecond:0.#} call/s per player, " +
                         $"{probeRooms} probe rooms in their own process (calls 5/s, stepped continuously)");

        if (!args.Contains("--skip-capacity"))
        {
            output.WriteLine();
            output.WriteLine("  rooms  players   p50 µs   p99 µs  samples  server cores  busiest server threads (cores); * over 5 ms");
            using var run = new UdpLoadRun(Option("--mode") ?? "relay", steps.Max() + probeRooms, drivers, callsPerSecond);
            run.AddProbeRooms(probeRooms);
            foreach (var target in steps)
            {
                var row = run.Measure(target, seconds);
                output.WriteLine(row.ToString());
                // A noisy machine can put one step over the budget and the next under it, so every step runs
                // until players no longer get in.
                if (!row.AllJoined) break;
            }
        }

        if (!args.Contains("--skip-ratio"))
        {
            output.WriteLine();
            output.WriteLine($"  relay against raw forwarding of the same traffic, {ratioRooms} rooms, alternating:");
            var compare = Option("--compare");
            var cores = new Dictionary<string, List<double>> { ["relay"] = [], ["echo"] = [], ["before"] = [] };
            string[] modes = compare is null ? ["relay", "echo"] : ["relay", "before", "echo"];
            for (var round = 0; round < 2; round++)
            {
                foreach (var mode in modes)
                {
                    using var run = new UdpLoadRun(mode == "echo" ? "echo" : "relay", ratioRooms, drivers, callsPerSecond,
                        mode == "before" ? compare : null);
                    run.AddProbeRooms(probeRooms);
                    var row = run.Measure(ratioRooms, seconds);
                    output.WriteLine($"  {mode,-6}{row}");
                    cores[mode].Add(row.ServerCores);
                }
            }
            foreach (var relay in compare is null ? ["relay"] : new[] { "relay", "before" })
            {
                output.WriteLine($"  {relay}/echo CPU: {string.Join(", ", cores[relay].Zip(cores["echo"], (r, e) => $"{r / e:0.00}x"))} " +
                                 $"(mean {cores[relay].Average() / cores["echo"].Average():0.00}x)");
            }
        }

        if (!args.Contains("--skip-idle"))
        {
            output.WriteLine();
            foreach (var (label, executable) in new[] { ("relay", (string?)null), ("before", Option("--compare")) })
            {
                if (label == "before" && executable is null) continue;
                using var server = new UdpLoadServer("relay", 4096, executable);
                var cpu = new ProcessCpu(server.Pid);
                Thread.Sleep(2000);
                var before = cpu.Read();
                var clock = Stopwatch.StartNew();
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                var after = cpu.Read();
                var cores = (after.Total - before.Total) / clock.Elapsed.TotalSeconds;
                output.WriteLine($"  idle {label} server (no clients, {seconds:0} s): {cores * 100:0.00} % of a core; " +
                                 string.Join(", ", ProcessCpu.Busiest(before, after, clock.Elapsed.TotalSeconds).Select(t => $"{t.Name} {t.Cores * 100:0.0} %")));
            }
        }
    }

    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
}

/// <summary>One server process and the players driven against it.</summary>
public sealed class UdpLoadRun : IDisposable
{
    private readonly string _mode;
    private readonly UdpLoadServer _server;
    private readonly ProcessCpu _cpu;
    private readonly List<UdpLoadDriver> _drivers = [];
    private UdpProbeClients? _probes;
    private readonly double _callsPerSecond;
    private int _rooms;
    private int _probeRooms;


    public UdpLoadRun(string mode, int maxRooms, int drivers, double callsPerSecond, string? serverExecutable = null)
    {
        _mode = mode;
        _callsPerSecond = callsPerSecond;
        _server = new UdpLoadServer(mode, maxRooms * 4, serverExecutable);
        _cpu = new ProcessCpu(_server.Pid);
        var frame = TimeSpan.FromSeconds(1 / 60.0);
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
        while (_rooms + _probeRooms < rooms)
        {
            AddRoom(_drivers[_rooms % _drivers.Count]);
            // About a thousand connections a second, as a busy evening's arrivals would be at most.
            if (_rooms % 25 == 0) Thread.Sleep(100);
        }
        var joined = RoomCapacityRun.WaitUntil(() => _drivers.Sum(d => d.Playing) + (_probes?.Playing ?? 0) >= rooms * 4, TimeSpan.FromSeconds(60));
        Thread.Sleep(2000);
        var late0 = _drivers.Sum(d => d.LateFrames);
        _probes?.Clear();
        var before = _cpu.Read();
        clock.Restart();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var after = _cpu.Read();
        var elapsed = clock.Elapsed.TotalSeconds;
        var threads = string.Join(", ", ProcessCpu.Busiest(before, after, elapsed).Take(4).Select(t => $"{t.Name} {t.Cores:0.00}"));
        var (p50, p99, samples) = _probes?.Report() ?? (double.NaN, double.NaN, 0);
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
        foreach (var d in _drivers) d.Stop();
        _probes?.Dispose();
        _server.Dispose();
    }
}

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
/// --tick-us N sets the room service's tick; --stream-tick-ms N the room server's stream tick (0: each stream message at once); --compare PATH adds another build's relay (PATH to its Nightrail.Bench) to the alternating ratio runs.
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
        if (Option("--stream-tick-ms") is { } streamMs) UdpLoadServer.StreamTick = TimeSpan.FromMilliseconds(int.Parse(streamMs));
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
                // Long enough for the runtime to finish recompiling the start-up's hot methods in the background,
                // which costs about a hundredth of a core for several seconds and is not the idle server's cost.
                Thread.Sleep(IdleSettle);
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

    private static readonly TimeSpan IdleSettle = TimeSpan.FromSeconds(15);

    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
}

/*
 * Measures call latency with a few rooms of clients in a child process, which the parent questions
 * one line at a time. Instances are the parent's side; RunChild is the child's, where a single
 * driver thread steps the players and the main thread answers commands. Each of the three commands
 * gets one answer, and the report's layout has to match what Report parses.
 */
using System.Diagnostics;

namespace Nightrail.Bench.Net;

/// <summary>
/// The probe rooms in a process of their own: the thousands of load clients allocate, and their collections would
/// otherwise pause the probes and show up as relay latency. Commands: "playing", "clear", "report".
/// </summary>
public sealed class UdpProbeClients : IDisposable
{
    private readonly BenchChild _child;

    public UdpProbeClients(string mode, int port, int rooms)
    {
        _child = new BenchChild("probes", null, "udp-probes", mode, port.ToString(), rooms.ToString());
        // The child answers once its driver thread has started, not once its players are in their
        // rooms; Playing has to be polled for that.
        _child.Ask(null, TimeSpan.FromSeconds(30));
    }

    public int Playing => int.Parse(_child.Ask("playing", TimeSpan.FromSeconds(10)));

    public void Clear() => _child.Ask("clear", TimeSpan.FromSeconds(10));

    public (double P50, double P99, int Count) Report()
    {
        var parts = _child.Ask("report", TimeSpan.FromSeconds(10)).Split(' ');
        return (double.Parse(parts[0]), double.Parse(parts[1]), int.Parse(parts[2]));
    }

    public static void RunChild(string[] args)
    {
        var mode = args[0];
        var address = $"127.0.0.1:{args[1]}";
        var rooms = int.Parse(args[2]);
        // Shared by all probe players: the driver thread adds samples while the command loop below
        // reads and clears them.
        var latency = new Percentiles();
        // A zero frame makes the driver yield between passes instead of sleeping, and it then
        // counts no late frames.
        var driver = new UdpLoadDriver("probe", TimeSpan.Zero);
        for (var room = 0; room < rooms; room++)
        {
            for (var i = 0; i < 4; i++)
            {
                // Probe groups count down from -1 (room 0 is -1, room 1 is -2), so they cannot
                // meet the load players' groups, which count up from 0.
                driver.Add(mode == "echo"
                    ? new UdpRawPlayer(address, -1 - room, 5, latency)
                    : new UdpRoomPlayer(address, $"probe-{room}", creator: i == 0, 5, latency));
            }
        }
        driver.Start();
        BenchChild.Answer("started");
        // End of input ends the loop just as "stop" does.
        while (Console.ReadLine() is { } line && line != "stop")
        {
            switch (line)
            {
                case "playing": BenchChild.Answer(driver.Playing.ToString()); break;
                case "clear": latency.Clear(); BenchChild.Answer("cleared"); break;
                case "report":
                    // Whole microseconds leave no decimal separator, so the parent can split on
                    // spaces and parse under its own culture.
                    BenchChild.Answer(FormattableString.Invariant($"{latency.At(0.5):0} {latency.At(0.99):0} {latency.Count}"));
                    if (Environment.GetEnvironmentVariable("NIGHTRAIL_PROBE_DETAIL") is "1")
                        Console.WriteLine(FormattableString.Invariant($"p90 {latency.At(0.9):0} p95 {latency.At(0.95):0} p98 {latency.At(0.98):0} p99.5 {latency.At(0.995):0} p99.9 {latency.At(0.999):0} max {latency.At(1):0}"));
                    break;
            }
        }
        driver.Stop();
    }

    public void Dispose() => _child.Dispose();
}

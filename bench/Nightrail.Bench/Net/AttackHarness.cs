using System.Diagnostics;
using Nightrail.Net.Client;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// Honest rooms of four play on a real server over UDP on 127.0.0.1 (avatar streams at the game's 10 Hz, probe
/// calls between the players) while new players keep arriving; then a reconnecting flooder, then a stream of
/// connect requests that never say hello. Each phase reports the honest players' relay latency (sender to
/// receiver through the server) and how many arrivals got into a room.
/// Arguments: "--quick" for short phases, "--undefended" to lift the per-address and no-hello limits,
/// "--spread N" to send the connect stream from N addresses (default 1), "--rate N" connect requests a second (default 800).
/// </summary>
public static class AttackHarness
{
    private const int Rooms = 8;
    private const double CallsPerSecond = 10;

    public static void Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var undefended = args.Contains("--undefended");
        var spread = IntArgument(args, "--spread", 1);
        var rate = IntArgument(args, "--rate", 800);
        var phase = TimeSpan.FromSeconds(quick ? 6 : 15);
        var output = Console.Out;

        using var server = new AttackServer(undefended);
        var latency = new Percentiles();
        var stopping = false;
        var threads = Enumerable.Range(0, 4).Select(_ => new LoadThread(() => Volatile.Read(ref stopping))).ToList();
        for (var room = 0; room < Rooms; room++)
        {
            for (var i = 0; i < LoadPlayer.PlayersPerRoom; i++)
            {
                var client = new RoomClient(new UdpClientTransport(localAddress: AttackServer.Loopback(1, room))) { NickName = $"H{room}{i}0" };
                threads[(room * LoadPlayer.PlayersPerRoom + i) % threads.Count].Add(
                    new LoadPlayer(client, server.Address, $"honest-{room}", creator: i == 0, CallsPerSecond, latency.Add));
            }
        }
        foreach (var t in threads) t.Start();
        var joins = new JoinProbe(server.Address);
        output.WriteLine($"attack harness: {Rooms} honest rooms of four over UDP on {server.Address}, {(undefended ? "limits lifted (undefended)" : "default limits")}, " +
                         $"{phase.TotalSeconds:0} s phases, {Environment.ProcessorCount} cores");
        try
        {
            if (!WaitUntil(() => threads.Sum(t => t.PlayersInRoom) == Rooms * LoadPlayer.PlayersPerRoom, TimeSpan.FromSeconds(30)))
                output.WriteLine($"  only {threads.Sum(t => t.PlayersInRoom)} honest players got into their rooms");
            joins.Start();
            Thread.Sleep(2000);
            Measure("no attack", null, server, latency, joins, threads, phase, output);
            Measure("(a)", new ReconnectingFlooder(server.Address), server, latency, joins, threads, phase, output);
            // Whatever the flooder left behind settles before the next attack.
            Thread.Sleep(3000);
            Measure("(b)", new BareConnectStream(server.Port, rate, spread), server, latency, joins, threads, phase, output);
        }
        finally
        {
            joins.Stop();
            Volatile.Write(ref stopping, true);
            foreach (var t in threads) t.Join();
        }
    }

    private static void Measure(string label, IAttack? attack, AttackServer server, Percentiles latency, JoinProbe joins,
        List<LoadThread> threads, TimeSpan phase, TextWriter output)
    {
        attack?.Start();
        // The attack gets a second to take hold before anything is counted.
        Thread.Sleep(1000);
        latency.Clear();
        joins.TakeCounts();
        var stats = server.Server.Stats;
        var (dropped0, throttled0, timedOut0) = (stats.RateDropped, stats.AddressThrottled, stats.HandshakesTimedOut);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(phase);
        var seconds = clock.Elapsed.TotalSeconds;
        var (joined, failed) = joins.TakeCounts();
        var honestInRoom = threads.Sum(t => t.PlayersInRoom);
        attack?.Stop();
        var attempts = joined + failed;
        output.WriteLine($"  {label} {attack?.Name ?? ""}".TrimEnd());
        output.WriteLine($"      honest relay p50 {latency.At(0.5),7:0} µs, p99 {latency.At(0.99),7:0} µs ({latency.Count} probes, {latency.Count / seconds:0}/s); " +
                         $"joins {joined}/{attempts} ({(attempts == 0 ? 0 : 100.0 * joined / attempts):0.#} %); honest players in rooms {honestInRoom}/{Rooms * LoadPlayer.PlayersPerRoom}");
        output.WriteLine($"      server: {stats.RateDropped - dropped0} over-rate packets dropped ({stats.AddressThrottled - throttled0} by the address budget), " +
                         $"{stats.HandshakesTimedOut - timedOut0} connections without hello let go, {server.Server.PendingConnections} without hello now, " +
                         $"{server.Server.RefusedConnections} connection requests refused, {server.Server.EvictedConnections} closed to make room and {stats.ConnectionsOpened} opened so far" +
                         (attack is null ? "" : $"; attacker: {attack.Summary}"));
    }

    private static int IntArgument(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var value) && value > 0 ? value : fallback;
    }

    private static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) return false;
            Thread.Sleep(20);
        }
        return true;
    }
}

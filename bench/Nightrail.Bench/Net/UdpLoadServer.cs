using Nightrail.Net;
using Nightrail.Net.Hosting;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// The server side of the UDP load run, in a process of its own so that its CPU can be read from /proc apart from
/// the clients'. "relay" hosts the room service as the dedicated server does; "echo" the raw forwarder.
/// </summary>
public sealed class UdpLoadServer : IDisposable
{
    private readonly BenchChild _child;

    /// <param name="executable">Another build of this benchmark whose server to run (an older relay, say); null for ours.</param>
    public UdpLoadServer(string mode, int maxPlayers, string? executable = null)
    {
        string[] args = ["udp-server", mode, "--max-players", maxPlayers.ToString()];
        if (Tick is { } tick) args = [.. args, "--tick-us", ((int)(tick.Ticks / TimeSpan.TicksPerMicrosecond)).ToString()];
        if (StreamTick is { } streamTick) args = [.. args, "--stream-tick-ms", ((int)streamTick.TotalMilliseconds).ToString()];
        _child = new BenchChild($"{mode} server", executable, args);
        Port = int.Parse(_child.Ask(null, TimeSpan.FromSeconds(30)));
    }

    public int Port { get; }

    /// <summary>The room service's tick for the servers started from now on; null for its default.</summary>
    public static TimeSpan? Tick { get; set; }

    /// <summary>The room server's stream tick for the servers started from now on; null for its default.</summary>
    public static TimeSpan? StreamTick { get; set; }

    public int Pid => _child.Pid;

    /// <summary>The child's side: serve until told to stop.</summary>
    public static void RunChild(string[] args)
    {
        var mode = args.FirstOrDefault() ?? "relay";
        var maxPlayers = args.SkipWhile(a => a != "--max-players").Skip(1).Select(int.Parse).FirstOrDefault(4096);
        var tick = args.SkipWhile(a => a != "--tick-us").Skip(1).Select(us => TimeSpan.FromMicroseconds(int.Parse(us))).FirstOrDefault(new RoomServiceHostOptions().Tick);
        var streamTick = args.SkipWhile(a => a != "--stream-tick-ms").Skip(1).Select(ms => TimeSpan.FromMilliseconds(int.Parse(ms)))
            .FirstOrDefault(new RoomServerOptions().StreamFlushInterval);
        NetLogger log = (level, line) =>
        {
            if (level >= NetLogLevel.Warning) Console.WriteLine($"{level}: {line}");
        };
        IDisposable server;
        int port;
        if (mode == "echo")
        {
            var forward = new RawForwardServer(maxPlayers + 64);
            (server, port) = (forward, forward.Port);
        }
        else
        {
            var host = RoomServiceHost.Start(new RoomServiceHostOptions
            {
                Port = 0,
                MaxConnections = maxPlayers + 64,
                Tick = tick,
                HealthInterval = TimeSpan.FromHours(1),
                Room = new RoomServerOptions
                {
                    Regions = ["eu"], MaxPlayersPerServer = maxPlayers, Log = log, StreamFlushInterval = streamTick,
                    // Every player of the run comes from 127.0.0.1: the limits on one address (a flood from one host)
                    // would keep all but a few out. The limits on each client stay.
                    Admission = new AdmissionLimits { MaxPendingPerAddress = maxPlayers + 64, MaxPending = maxPlayers + 64, ConnectBurst = 1e9, ConnectsPerSecond = 1e9 },
                    Traffic = new TrafficLimits { AddressMessagesPerSecond = 1e12, AddressMessageBurst = 1e12, AddressBytesPerSecond = 1e12, AddressByteBurst = 1e12 },
                },
            });
            (server, port) = (host, host.RoomPort);
        }
        BenchChild.Answer(port.ToString());
        while (Console.ReadLine() is { } line && line != "stop") { }
        server.Dispose();
    }

    public void Dispose() => _child.Dispose();
}

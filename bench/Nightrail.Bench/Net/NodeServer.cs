using Nightrail.Net;
using Nightrail.Net.Directory;
using Nightrail.Net.Hosting;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// One node of the multi-node run in a process of its own: the room service on a UDP port, listed in the shared
/// Redis, with its metrics endpoint. It answers its room port, then "ops" with its directory operations so far.
/// </summary>
public sealed class NodeServer : IDisposable
{
    private readonly BenchChild _child;

    public NodeServer(string nodeId, int port, string redis, int metricsPort, int maxPlayers)
    {
        NodeId = nodeId;
        Port = port;
        MetricsPort = metricsPort;
        _child = new BenchChild(nodeId, null, "node-server", nodeId, port.ToString(), redis, metricsPort.ToString(), maxPlayers.ToString());
        _child.Ask(null, TimeSpan.FromSeconds(30));
    }

    public string NodeId { get; }
    public int Port { get; }
    public int MetricsPort { get; }
    public string Endpoint => $"127.0.0.1:{Port}";

    public long DirectoryOperations() => long.Parse(_child.Ask("ops", TimeSpan.FromSeconds(10)));

    public static void RunChild(string[] args)
    {
        var (nodeId, port, redis, metricsPort, maxPlayers) = (args[0], int.Parse(args[1]), args[2], int.Parse(args[3]), int.Parse(args[4]));
        NetLogger log = (level, line) =>
        {
            if (level >= NetLogLevel.Warning) Console.WriteLine($"{level}: {line}");
        };
        var host = RoomServiceHost.Start(new RoomServiceHostOptions
        {
            Port = port,
            ChatPort = 0,
            MaxConnections = maxPlayers + 64,
            HealthInterval = TimeSpan.FromHours(1),
            MetricsPort = metricsPort,
            Redis = new RedisDirectoryOptions { Address = redis, NodeId = nodeId, PublicEndpoint = $"127.0.0.1:{port}", TimeToLive = TimeSpan.FromSeconds(10) },
            Room = new RoomServerOptions
            {
                Regions = ["eu"], MaxPlayersPerServer = maxPlayers, Log = log,
                // Every bot comes from 127.0.0.1: the limits on one address would keep all but a few out.
                Admission = new AdmissionLimits { MaxPendingPerAddress = maxPlayers + 64, MaxPending = maxPlayers + 64, ConnectBurst = 1e9, ConnectsPerSecond = 1e9 },
                Traffic = new TrafficLimits { AddressMessagesPerSecond = 1e12, AddressMessageBurst = 1e12, AddressBytesPerSecond = 1e12, AddressByteBurst = 1e12 },
            },
        });
        BenchChild.Answer("ready");
        while (Console.ReadLine() is { } line && line != "stop")
        {
            if (line == "ops") BenchChild.Answer(((RedisRoomDirectory)host.Directory).Operations.ToString());
        }
        host.Dispose();
    }

    public void Dispose() => _child.Dispose();
}

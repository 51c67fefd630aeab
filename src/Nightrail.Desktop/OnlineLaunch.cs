using System.Net.Sockets;
using Nightrail.Engine;
using Nightrail.Game;
using Nightrail.Net.Client;
using Nightrail.Net.Hosting;
using Nightrail.Net.Transport;

namespace Nightrail.Desktop;

/// <summary>
/// Puts a world online: finds the room service (or hosts one in this process so that players on one
/// machine or one network need nothing set up) and asks start-up for a quick match.
/// </summary>
public sealed class OnlineLaunch : IDisposable
{
    private readonly RoomServiceHost? hosted;

    private OnlineLaunch(RoomServiceHost? hosted, RoomService service, OnlineProgress progress)
    {
        this.hosted = hosted;
        Service = service;
        Progress = progress;
    }

    public RoomService Service { get; }

    /// <summary>How far the run got on its way online, and why not further.</summary>
    public OnlineProgress Progress { get; }

    public static OnlineLaunch Start(World world, LaunchOptions options)
    {
        RoomServiceHost? host = null;
        string address = options.Server ?? "";
        string? lookupFailure = null;
        if (address.Length == 0)
        {
            host = TryHost(options, world.Log);
            address = $"127.0.0.1:{options.Port}";
        }
        else if (ServerAddress.TryParse(address, out var server))
        {
            address = HostLookup.Resolve(server, world.Log, out lookupFailure).ToString();
        }
        Nightrail.Net.NetLogger netLog = (level, message) => world.Log.Write(level switch
        {
            Nightrail.Net.NetLogLevel.Error => LogLevel.Error,
            Nightrail.Net.NetLogLevel.Warning => LogLevel.Warn,
            _ => LogLevel.Info,
        }, "room service: " + message);
        // The transport's own network errors (and the network library's warnings) reach the game's log too.
        var client = new RoomClient(new UdpClientTransport(options.ConnectionKey, log: netLog), new RoomClientOptions { Log = netLog });
        var service = new RoomService(world, client);
        var progress = new OnlineProgress(service, options.Server ?? address, lookupFailure, options.Room is not null, world.Log);
        using (world.Enter())
        {
            // The chat service listens beside the rooms, on the next port unless the host says otherwise.
            if (ServerAddress.TryParse(address, out var rooms) && (host is not null || rooms.Port < 65535))
                ChatEndpoint.Current = new ChatEndpoint((rooms with { Port = host?.ChatPort ?? rooms.Port + 1 }).ToString(),
                    () => new UdpClientTransport(options.ConnectionKey, log: netLog), OnlineDefaults.AppId, OnlineDefaults.AppVersion);
            QuickMatch.Requested = new QuickMatchSettings
            {
                ServerAddress = address,
                Name = options.Name,
                RoomName = options.Room,
                Region = options.Region,
            };
        }
        return new OnlineLaunch(host, service, progress);
    }

    private static RoomServiceHost? TryHost(LaunchOptions options, ILogSink log)
    {
        int port = options.Port;
        try
        {
            var host = RoomServiceHost.Start(new RoomServiceHostOptions { Port = port, ConnectionKey = options.ConnectionKey });
            log.Write(LogLevel.Info, $"hosting the room service on port {host.RoomPort}");
            return host;
        }
        catch (SocketException)
        {
            log.Write(LogLevel.Info, $"port {port} is taken: joining the room service already running there");
            return null;
        }
    }

    public void Dispose()
    {
        if (Service.Client.IsConnected) Service.Client.Disconnect();
        Service.Client.Service();
        Service.Client.Dispose();
        hosted?.Dispose();
    }
}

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

    private OnlineLaunch(RoomServiceHost? hosted, RoomService service)
    {
        this.hosted = hosted;
        Service = service;
    }

    public RoomService Service { get; }

    public static OnlineLaunch Start(World world, LaunchOptions options)
    {
        RoomServiceHost? host = null;
        string address = options.Server ?? "";
        if (address.Length == 0)
        {
            host = TryHost(options, world.Log);
            address = $"127.0.0.1:{options.Port}";
        }
        var client = new RoomClient(new UdpClientTransport(options.ConnectionKey), new RoomClientOptions
        {
            Log = (level, message) => world.Log.Write(level >= Nightrail.Net.NetLogLevel.Warning ? LogLevel.Warn : LogLevel.Info, "room service: " + message),
        });
        var service = new RoomService(world, client);
        using (world.Enter())
        {
            QuickMatch.Requested = new QuickMatchSettings
            {
                ServerAddress = address,
                Name = options.Name,
                RoomName = options.Room,
                Region = options.Region,
            };
        }
        return new OnlineLaunch(host, service);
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

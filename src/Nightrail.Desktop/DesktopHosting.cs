using System.Net.Sockets;
using Nightrail.Engine;
using Nightrail.Game;
using Nightrail.Net.Hosting;
using Nightrail.Net.Transport;

namespace Nightrail.Desktop;

/// <summary>
/// Where this executable's connections go: a configured server's host is looked up first; the game's own room
/// service is started in this process on first use, or, when its port is taken, the one already running there
/// is joined (two games on one machine share it).
/// </summary>
public sealed class DesktopHosting(LaunchOptions options, ILogSink log) : IRoomServiceHosting, IDisposable
{
    private RoomServiceHost? hosted;
    private bool tried;

    /// <summary>The chat port of the room service hosted in this process, if it is hosted here.</summary>
    public int? ChatPort => hosted?.ChatPort;

    public string? EmbeddedAddress(out string? problem)
    {
        problem = null;
        if (!tried)
        {
            tried = true;
            hosted = TryHost();
        }
        return $"127.0.0.1:{options.Port}";
    }

    public string Resolve(string hostPort, out string? problem)
    {
        problem = null;
        if (!ServerAddress.TryParse(hostPort, out var server)) return hostPort;
        return HostLookup.Resolve(server, log, out problem).ToString();
    }

    private RoomServiceHost? TryHost()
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

    public void Dispose() => hosted?.Dispose();
}

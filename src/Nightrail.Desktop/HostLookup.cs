using System.Net;
using System.Net.Sockets;
using Nightrail.Engine;
using Nightrail.Net.Transport;

namespace Nightrail.Desktop;

/// <summary>
/// Looks up the room service's host before the game connects, so that a name that does not resolve is
/// reported as such rather than as a server that did not answer.
/// </summary>
public static class HostLookup
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>The address to connect to: the host's first IPv4 address, or the address as given when the lookup failed (with the reason).</summary>
    public static ServerAddress Resolve(ServerAddress server, ILogSink log, out string? failure)
    {
        failure = null;
        if (IPAddress.TryParse(server.Host, out _)) return server;
        try
        {
            var lookup = Dns.GetHostAddressesAsync(server.Host);
            if (!lookup.Wait(Patience))
            {
                failure = $"the host {server.Host} could not be looked up within {Patience.TotalSeconds:0} seconds";
                return server;
            }
            // The game's connections are IPv4.
            var v4 = Array.Find(lookup.Result, a => a.AddressFamily == AddressFamily.InterNetwork);
            if (v4 is null)
            {
                failure = $"the host {server.Host} has no IPv4 address";
                return server;
            }
            log.Write(LogLevel.Info, $"online: {server.Host} is {v4}");
            return server with { Host = v4.ToString() };
        }
        catch (AggregateException e) when (e.InnerException is SocketException s)
        {
            failure = s.SocketErrorCode is SocketError.HostNotFound or SocketError.NoData
                ? $"no such host {server.Host}"
                : $"the host {server.Host} could not be looked up ({s.Message})";
            return server;
        }
    }
}

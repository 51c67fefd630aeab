using Nightrail.Engine;
using Nightrail.Game;
using Nightrail.Net.Client;
using Nightrail.Net.Transport;

namespace Nightrail.Desktop;

/// <summary>
/// Puts a world online: finds the room service of the region (a configured server, or one hosted in this
/// process so that players on one machine or one network need nothing set up) and asks start-up either for a
/// quick match at once or for the lobby.
/// </summary>
public sealed class OnlineLaunch : IDisposable
{
    private readonly DesktopHosting hosting;

    private OnlineLaunch(DesktopHosting hosting, RoomService service, OnlineProgress? progress)
    {
        this.hosting = hosting;
        Service = service;
        Progress = progress;
    }

    public RoomService Service { get; }

    /// <summary>How far a quick match got on its way online, and why not further; none for the lobby, whose panels say it.</summary>
    public OnlineProgress? Progress { get; }

    public static OnlineLaunch Start(World world, LaunchOptions options)
    {
        var hosting = new DesktopHosting(options, world.Log);
        var directory = new RoomServiceDirectory(hosting, options.Server);
        Nightrail.Net.NetLogger netLog = (level, message) => world.Log.Write(level switch
        {
            Nightrail.Net.NetLogLevel.Error => LogLevel.Error,
            Nightrail.Net.NetLogLevel.Warning => LogLevel.Warn,
            _ => LogLevel.Info,
        }, "room service: " + message);
        // The transport's own network errors (and the network library's warnings) reach the game's log too.
        var client = new RoomClient(new UdpClientTransport(options.ConnectionKey, log: netLog), new RoomClientOptions { Log = netLog });
        var service = new RoomService(world, client);
        using var scope = world.Enter();
        if (options.NeedsLobby)
        {
            MenuMultiplayer.Requested = new LobbyRequest(directory)
            {
                Name = options.Name,
                ChatFor = rooms => ChatBeside(rooms, hosting, options, netLog),
            };
            return new OnlineLaunch(hosting, service, null);
        }
        var address = directory.AddressFor(options.Region, world.Settings, out var lookupFailure) ?? $"127.0.0.1:{options.Port}";
        var progress = new OnlineProgress(service, options.Server ?? address, lookupFailure, options.Room is not null, world.Log);
        QuickMatch.Requested = new QuickMatchSettings
        {
            ServerAddress = address,
            Name = options.Name,
            RoomName = options.Room,
            Region = options.Region,
        };
        ChatEndpoint.Current = ChatBeside(address, hosting, options, netLog);
        return new OnlineLaunch(hosting, service, progress);
    }

    /// <summary>The chat service listens beside the rooms, on the next port unless the host in this process says otherwise.</summary>
    private static ChatEndpoint? ChatBeside(string roomsAddress, DesktopHosting hosting, LaunchOptions options, Nightrail.Net.NetLogger netLog)
    {
        if (!ServerAddress.TryParse(roomsAddress, out var rooms)) return null;
        // Only the service hosted here knows its own chat port; any other keeps the next one.
        int? hostedChat = roomsAddress == $"127.0.0.1:{options.Port}" ? hosting.ChatPort : null;
        if (hostedChat is null && rooms.Port >= 65535) return null;
        return new ChatEndpoint((rooms with { Port = hostedChat ?? rooms.Port + 1 }).ToString(),
            () => new UdpClientTransport(options.ConnectionKey, log: netLog), OnlineDefaults.AppId, OnlineDefaults.AppVersion);
    }

    public void Dispose()
    {
        if (Service.Client.IsConnected) Service.Client.Disconnect();
        Service.Client.Service();
        Service.Client.Dispose();
        hosting.Dispose();
    }
}

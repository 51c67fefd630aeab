using Nightrail.Net.Client;
using Nightrail.Net.Protocol;

namespace Nightrail.Game;

/// <summary>How to reach the room service and which room to play in.</summary>
public sealed record QuickMatchSettings
{
    public required string ServerAddress { get; init; }
    public string AppId { get; init; } = OnlineDefaults.AppId;
    public string AppVersion { get; init; } = OnlineDefaults.AppVersion;
    public string Region { get; init; } = "";
    /// <summary>The name typed for this game; null plays under the stored name (or "Player" when none is stored).</summary>
    public string? Name { get; init; }
    /// <summary>A named room to join or create; null joins the oldest open room or makes one.</summary>
    public string? RoomName { get; init; }
    public int MaxPlayers { get; init; } = RoomSetup.QuickMatchSize;
}

public static class OnlineDefaults
{
    public const string AppId = "nightrail";
    public const string AppVersion = "1.0";
}

/// <summary>
/// Takes the player from start-up into a room: connect, join or create, and — as master — load the
/// game scene for the whole room. It stands where the lobby menu will be.
/// </summary>
public sealed class QuickMatch : Behaviour
{
    private static readonly WorldStatic<QuickMatchSettings?> Pending = new(null);

    /// <summary>When set before start-up, the game goes online instead of starting offline.</summary>
    public static QuickMatchSettings? Requested
    {
        get => Pending.Value;
        set => Pending.Value = value;
    }

    private RoomService? service;
    private QuickMatchSettings settings = null!;
    private bool triedCreate;

    /// <summary>The place this player dropped out of, tried before any other room.</summary>
    private RejoinTicket? rejoin;

    protected override void Start()
    {
        service = RoomService.Current;
        var requested = Requested;
        if (service is null || requested is null)
        {
            Log.Error("online: no room service in this world");
            return;
        }
        settings = requested;
        service.ConnectedToMaster += JoinRoom;
        service.JoinedRoom += Joined;
        service.JoinFailed += Failed;
        service.RejoinFailed += RejoinRefused;
        // A typed name is kept as the lobby keeps it; without one the player plays under the name kept last time.
        if (settings.Name is not null) SaveLoad.nombre = settings.Name;
        var typed = SaveLoad.nombre ?? "Player";
        // The same name as the game that dropped: come back under the nickname that game had, if the room still keeps it.
        rejoin = RejoinTicketStore.Load() is { } kept && kept.TypedName == typed && (settings.RoomName is null || settings.RoomName == kept.Room) ? kept : null;
        service.Client.NickName = rejoin?.NickName ?? NickNames.Make(typed);
        SaveLoad.servidor = settings.Region;
        service.Client.Connect(new ConnectSettings(settings.ServerAddress, settings.AppId, settings.AppVersion, settings.Region));
        Log.Info($"online: connecting to {settings.ServerAddress} as {service.Client.NickName}");
    }

    protected override void OnDestroy()
    {
        if (service is null) return;
        service.ConnectedToMaster -= JoinRoom;
        service.JoinedRoom -= Joined;
        service.JoinFailed -= Failed;
        service.RejoinFailed -= RejoinRefused;
    }

    private void JoinRoom()
    {
        var client = service!.Client;
        if (rejoin is { } ticket)
        {
            Log.Info($"online: asking to rejoin {ticket.Room} as {ticket.NickName}");
            client.RejoinRoom(ticket.Room, ticket.NickName, ticket.Token);
            return;
        }
        if (settings.RoomName is { } name) client.JoinRoom(name);
        else client.JoinRandomOrCreateRoom(RoomSetup.QuickMatch(settings.MaxPlayers));
    }

    /// <summary>The room no longer keeps this player's place (too late, or it closed): play on as a newcomer.</summary>
    private void RejoinRefused(JoinFailure reason)
    {
        Log.Info($"online: no place to rejoin ({reason}); joining as a newcomer");
        rejoin = null;
        RejoinTicketStore.Clear();
        JoinRoom();
    }

    private void Failed(JoinFailure reason)
    {
        if (settings.RoomName is { } name && reason == JoinFailure.GameDoesNotExist && !triedCreate)
        {
            triedCreate = true;
            service!.Client.CreateRoom(name, RoomSetup.Named(settings.MaxPlayers, isPublic: true));
            return;
        }
        Log.Error($"online: could not join a room ({reason})");
    }

    private void Joined()
    {
        SaveLoad.multijugador = true;
        var client = service!.Client;
        Log.Info($"online: {(client.LocalPlayer.Rejoined ? "back" : "in")} room {client.Room?.Name} as {client.LocalPlayer.NickName} ({client.PlayerList.Count} players)");
        if (client.Room is { } room && client.RejoinToken.Length > 0)
            RejoinTicketStore.Save(new RejoinTicket(SaveLoad.nombre ?? "Player", room.Name, client.LocalPlayer.NickName, client.RejoinToken));
        // The creator loads the game for the room; whoever joins later is sent the room's scene by the service.
        if (client.IsMasterClient) client.LoadScene(SceneIds.GameIndex);
    }
}

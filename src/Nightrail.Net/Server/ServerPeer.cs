using Nightrail.Net.Codec;

namespace Nightrail.Net.Server;

internal enum PeerStage { AwaitingHello, Ready, Closed }

/// <summary>One connection as the server sees it, with its membership in a room when it has one.</summary>
internal sealed class ServerPeer(int connectionId, TrafficGuard guard, TimeSpan connectedAt)
{
    public int ConnectionId { get; } = connectionId;
    public TrafficGuard Guard { get; } = guard;
    public TimeSpan ConnectedAt { get; } = connectedAt;
    public PeerStage Stage { get; set; } = PeerStage.AwaitingHello;

    /// <summary>The source address without its port; empty when the transport does not know it.</summary>
    public string Address { get; init; } = string.Empty;
    public string NickName { get; set; } = string.Empty;
    public RegionHost? Region { get; set; }
    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }
    public int Actor { get; set; }
    public PropertyTable Properties { get; set; } = new();

    /// <summary>The secret this player was given on entering its room; it claims the place back after a drop.</summary>
    public string RejoinToken { get; set; } = string.Empty;

    /// <summary>The scene this client has finished loading; room traffic reaches it only when it matches the room's.</summary>
    public int ReadyScene { get; set; } = ServerRoom.NoScene;

    public bool IsReadyIn(ServerRoom room) => Room == room && ReadyScene == room.SceneIndex;

    /// <summary>Unbuffered calls sent while this client was still loading the room's scene; they follow its replay.</summary>
    public List<byte[]> HeldCalls { get; } = [];

    /// <summary>Stream messages relayed to this client that wait for the next stream tick.</summary>
    public HeldStreams Streams { get; } = new();

    public override string ToString() => Room is null ? $"#{ConnectionId} {NickName}" : $"#{ConnectionId} {NickName} (actor {Actor} in {Room.Name})";
}

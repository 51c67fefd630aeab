using Nightrail.Net.Codec;

namespace Nightrail.Net.Client;

/// <summary>A member of the current room as this client knows it. The local player's record outlives rooms.</summary>
public sealed class NetPlayer
{
    private readonly RoomClient _client;

    internal NetPlayer(RoomClient client, int actorNumber, string nickName, PropertyTable properties, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        Properties = properties;
        IsLocal = isLocal;
    }

    /// <summary>Given by the server when the player enters a room; 0 outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>This member came back into the place it had dropped out of (for the local player: this client rejoined).</summary>
    public bool Rejoined { get; internal set; }

    /// <summary>Set on a member that left by losing its connection: the room keeps its place for a while.</summary>
    public bool MayRejoin { get; internal set; }

    internal PropertyTable Properties { get; set; }

    public IReadOnlyDictionary<string, object?> CustomProperties => Properties;

    public bool IsMasterClient => _client.Room is { } room && room.MasterActor == ActorNumber && ActorNumber != 0;

    /// <summary>Only the local player's properties can be set; every client, this one included, hears the change.</summary>
    public bool SetCustomProperties(PropertyTable changes) => _client.SetPlayerProperties(this, changes);

    public override string ToString() => $"{NickName} (actor {ActorNumber})";
}

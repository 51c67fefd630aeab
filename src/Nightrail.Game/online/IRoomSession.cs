namespace Nightrail.Game;

/// <summary>
/// The room this client is in, as the game's session code uses it. The room service provides it while
/// a room is joined; offline there is none.
/// </summary>
public interface IRoomSession
{
    NetPlayer LocalPlayer { get; }

    /// <summary>The members in the service's stable order (join order).</summary>
    IReadOnlyList<NetPlayer> PlayerList { get; }

    bool IsMasterClient { get; }
    int PlayerCount { get; }
    int MaxPlayers { get; }
    bool IsOpen { get; set; }
    IReadOnlyDictionary<string, object?> RoomProperties { get; }

    /// <summary>Sets room properties (master only); every client, this one included, is told of the change.</summary>
    void SetRoomProperties(PropertyTable changed);

    /// <summary>Creates an object from a template here and as a copy on every other client.</summary>
    GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group, object?[]? data);
}

/// <summary>Where the game finds the joined room of the current world: the room service's, while it is in one.</summary>
public static class RoomSession
{
    public static IRoomSession? Current => RoomService.Current is { InRoom: true } service ? service : null;
}

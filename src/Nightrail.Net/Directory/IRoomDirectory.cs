namespace Nightrail.Net.Directory;

/// <summary>A room as the directory lists it: where it lives and what the lobby shows of it.</summary>
public sealed record DirectoryRoom(string Region, string Name, string NodeId, string Endpoint, bool IsVisible, bool IsOpen, int PlayerCount, int MaxPlayers);

/// <summary>What a node tells the directory about itself when it refreshes its registration.</summary>
public readonly record struct NodeLoad(int Players, int Rooms, double TickP99Milliseconds);

/// <summary>Where a room was placed or found: on this node (<see cref="IsLocal"/>), or on the node at <see cref="Endpoint"/>.</summary>
public readonly record struct RoomPlacement(string RoomName, string NodeId, string Endpoint, bool IsLocal, bool Created);

/// <summary>
/// Where the rooms of the service are. One node (a single server, or the game's own embedded one) uses the
/// in-process directory, which places everything here; several nodes share one directory in Redis. The room
/// server calls it on its service thread only; lookups answer at once, changes are sent without waiting.
/// </summary>
public interface IRoomDirectory : IDisposable
{
    string NodeId { get; }

    /// <summary>False when every room is on this node: the server then needs no lookups.</summary>
    bool SpansNodes { get; }

    /// <summary>Changes whenever <see cref="ListedRooms"/> would answer differently.</summary>
    long ListVersion { get; }

    /// <summary>A local room was opened or changed (members, flags).</summary>
    void Publish(DirectoryRoom room);

    /// <summary>A local room closed.</summary>
    void Withdraw(string region, string name);

    /// <summary>This node's load, sent with its next registration refresh.</summary>
    void ReportLoad(NodeLoad load);

    /// <summary>
    /// The visible rooms of every live node in a region (this one's included), oldest first, as last read: every
    /// node lists them in the same order, so a lobby list cut at its length shows the same rooms on every node.
    /// </summary>
    IReadOnlyList<DirectoryRoom> ListedRooms(string region);

    /// <summary>A room by name on a live node other than this one; null if there is none.</summary>
    DirectoryRoom? FindRemote(string region, string name);

    /// <summary>
    /// Reserves a new room's name for the least-loaded node; null when the name is already taken. A name already
    /// reserved for this node (a create redirected here) is this node's to open.
    /// </summary>
    RoomPlacement? PlaceNewRoom(string region, string name, int maxPlayers);

    /// <summary>
    /// Quick match across nodes, atomically: the oldest open visible room with space (counting players already
    /// sent there), else a new room named <paramref name="newName"/> on the least-loaded node. A place is held
    /// for the player until it arrives.
    /// </summary>
    RoomPlacement QuickMatch(string region, string newName, int maxPlayers);

    /// <summary>The name is reserved for this node, by a placement made on any node, and not opened yet.</summary>
    bool IsReservedHere(string region, string name);

    /// <summary>A player sent to a room of this node has arrived: the place held for it is released.</summary>
    void Arrived(string region, string name);
}

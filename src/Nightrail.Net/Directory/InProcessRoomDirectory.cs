namespace Nightrail.Net.Directory;

/// <summary>
/// The directory of a service that is one node: every room is here, so the room server's own lists are the
/// whole truth and nothing is written anywhere else.
/// </summary>
public sealed class InProcessRoomDirectory : IRoomDirectory
{
    public string NodeId { get; init; } = "local";

    public bool SpansNodes => false;

    public long ListVersion => 0;

    public void Publish(DirectoryRoom room) { }

    public void Withdraw(string region, string name) { }

    public void ReportLoad(NodeLoad load) { }

    public IReadOnlyList<DirectoryRoom> ListedRooms(string region) => [];

    public DirectoryRoom? FindRemote(string region, string name) => null;

    public RoomPlacement? PlaceNewRoom(string region, string name, int maxPlayers) => new(name, NodeId, string.Empty, IsLocal: true, Created: true);

    public RoomPlacement QuickMatch(string region, string newName, int maxPlayers) => new(string.Empty, NodeId, string.Empty, IsLocal: true, Created: false);

    public bool IsReservedHere(string region, string name) => false;

    public void Arrived(string region, string name) { }

    public void Dispose() { }
}

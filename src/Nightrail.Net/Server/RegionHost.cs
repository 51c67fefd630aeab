using Nightrail.Net.Protocol;

namespace Nightrail.Net.Server;

/// <summary>The rooms and the lobby of one region.</summary>
internal sealed class RegionHost(string code)
{
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> _inCreationOrder = [];
    private long _created;

    public string Code { get; } = code;
    public List<ServerPeer> LobbyPeers { get; } = [];

    /// <summary>Set when something the room list shows has changed; the server sends the list once per service pass.</summary>
    public bool ListChanged { get; set; }

    public int RoomCount => _rooms.Count;

    public IEnumerable<ServerRoom> Rooms => _inCreationOrder;

    public ServerRoom? Find(string name) => _rooms.GetValueOrDefault(name);

    public ServerRoom Create(string name, int maxPlayers, bool isOpen, bool isVisible)
    {
        var room = new ServerRoom(name, this, ++_created, maxPlayers, isOpen, isVisible);
        _rooms.Add(name, room);
        _inCreationOrder.Add(room);
        ListChanged = true;
        return room;
    }

    public void Remove(ServerRoom room)
    {
        _rooms.Remove(room.Name);
        _inCreationOrder.Remove(room);
        ListChanged = true;
    }

    /// <summary>Quick match: the oldest room that is open, visible and not full.</summary>
    public ServerRoom? FindOldestJoinable()
    {
        foreach (var room in _inCreationOrder)
        {
            if (room.IsVisible && room.IsJoinable) return room;
        }
        return null;
    }

    public string NewRoomName()
    {
        string name;
        do name = $"room-{Code}-{++_created}";
        while (_rooms.ContainsKey(name));
        return name;
    }

    public RoomListEntry[] VisibleRooms(int max) => _inCreationOrder
        .Where(r => r.IsVisible)
        .Take(max)
        .Select(r => new RoomListEntry(r.Name, r.Members.Count, r.MaxPlayers, r.IsOpen))
        .ToArray();
}

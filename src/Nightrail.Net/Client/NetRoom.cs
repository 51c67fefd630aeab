using Nightrail.Net.Codec;

namespace Nightrail.Net.Client;

/// <summary>The room this client is in.</summary>
public sealed class NetRoom
{
    private readonly RoomClient _client;
    private readonly List<NetPlayer> _players = [];
    private bool _isOpen;
    private bool _isVisible;

    internal NetRoom(RoomClient client, string name, int maxPlayers, bool isOpen, bool isVisible, PropertyTable properties, int masterActor)
    {
        _client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        _isOpen = isOpen;
        _isVisible = isVisible;
        Properties = properties;
        MasterActor = masterActor;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public int PlayerCount => _players.Count;

    /// <summary>Settable by the master client only; others' writes are logged and ignored.</summary>
    public bool IsOpen
    {
        get => _isOpen;
        set => _client.SetRoomFlags(value, _isVisible);
    }

    /// <summary>Settable by the master client only; an invisible room is found by name, never by quick match.</summary>
    public bool IsVisible
    {
        get => _isVisible;
        set => _client.SetRoomFlags(_isOpen, value);
    }

    internal PropertyTable Properties { get; }

    public IReadOnlyDictionary<string, object?> CustomProperties => Properties;

    /// <summary>Players in the order they joined; the server's order, the same on every client.</summary>
    public IReadOnlyList<NetPlayer> Players => _players;

    public int MasterActor { get; internal set; }

    public NetPlayer? MasterClient => GetPlayer(MasterActor);

    public NetPlayer? GetPlayer(int actorNumber)
    {
        foreach (var p in _players) if (p.ActorNumber == actorNumber) return p;
        return null;
    }

    /// <summary>Master client only; every client, the master included, hears the change.</summary>
    public bool SetCustomProperties(PropertyTable changes) => _client.SetRoomProperties(changes);

    /// <summary>Actor order is join order; a rejoiner, back with its old number, goes back to its old place.</summary>
    internal void AddPlayer(NetPlayer player)
    {
        var at = _players.FindIndex(p => p.ActorNumber > player.ActorNumber);
        if (at < 0) _players.Add(player);
        else _players.Insert(at, player);
    }

    internal void RemovePlayer(NetPlayer player) => _players.Remove(player);

    internal void SetFlags(bool isOpen, bool isVisible)
    {
        _isOpen = isOpen;
        _isVisible = isVisible;
    }
}

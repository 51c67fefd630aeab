using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;

namespace Nightrail.Net.Server;

/// <summary>A network-created object as the server keeps it: the stamped creation packet, replayed as is.</summary>
internal sealed record NetObjectRecord(InstantiateMessage Message, byte[] Packet)
{
    public int ObjectId => Message.ObjectId;
    public int Creator => Message.Owner;
}

internal sealed record BufferedCall(int Sender, int ViewId, byte[] Packet);

/// <summary>The state of one room. Rules about who may change it live in <see cref="RoomServer"/>.</summary>
internal sealed class ServerRoom(string name, RegionHost region, long creationOrder, int maxPlayers, bool isOpen, bool isVisible)
{
    public const int NoScene = -1;

    private readonly Dictionary<int, NetObjectRecord> _objectsByView = [];

    public string Name { get; } = name;
    public RegionHost Region { get; } = region;
    public long CreationOrder { get; } = creationOrder;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; set; } = isOpen;
    public bool IsVisible { get; set; } = isVisible;
    public PropertyTable Properties { get; } = new();

    /// <summary>Members in join order.</summary>
    public List<ServerPeer> Members { get; } = [];
    public int NextActor { get; set; } = 1;
    public int MasterActor { get; set; }
    public int SceneIndex { get; set; } = NoScene;

    /// <summary>Live network-created objects in creation order.</summary>
    public List<NetObjectRecord> Objects { get; } = [];

    /// <summary>Views whose owner differs from their default (the creator, or the room for scene views).</summary>
    public Dictionary<int, int> OwnerOverrides { get; } = [];

    public List<BufferedCall> Buffered { get; } = [];

    /// <summary>Places kept for players whose connection was lost.</summary>
    public List<RejoinTicket> Tickets { get; } = [];

    /// <summary>Puts a member in actor order, which is join order: a rejoiner goes back where it was.</summary>
    public void AddMember(ServerPeer peer)
    {
        var at = Members.FindIndex(m => m.Actor > peer.Actor);
        if (at < 0) Members.Add(peer);
        else Members.Insert(at, peer);
    }

    public StreamTick StreamTick { get; } = new();

    /// <summary>Something the room directory lists (members, flags) changed since it was last told.</summary>
    public bool DirectoryDirty { get; set; }

    public bool IsFull => Members.Count >= MaxPlayers;

    public bool IsJoinable => IsOpen && !IsFull;

    public ServerPeer? Master => Member(MasterActor);

    public ServerPeer? Member(int actor)
    {
        foreach (var m in Members) if (m.Actor == actor) return m;
        return null;
    }

    public bool ViewExists(int viewId) => ViewIds.IsSceneView(viewId) || _objectsByView.ContainsKey(viewId);

    public NetObjectRecord? FindObject(int objectId) =>
        _objectsByView.TryGetValue(objectId, out var record) && record.ObjectId == objectId ? record : null;

    public int DefaultOwner(int viewId) => _objectsByView.TryGetValue(viewId, out var record) ? record.Creator : 0;

    /// <summary>The actor recorded as owner; 0 means the room itself.</summary>
    public int OwnerOf(int viewId) => OwnerOverrides.TryGetValue(viewId, out var owner) ? owner : DefaultOwner(viewId);

    /// <summary>The actor allowed to write the view's stream: a room-owned view is written by the master.</summary>
    public int WriterOf(int viewId)
    {
        var owner = OwnerOf(viewId);
        return owner == 0 ? MasterActor : owner;
    }

    public int CountObjectsOf(int actor) => Objects.Count(o => o.Creator == actor);

    public int CountBufferedOf(int actor)
    {
        var n = 0;
        foreach (var call in Buffered) if (call.Sender == actor) n++;
        return n;
    }

    public void AddObject(NetObjectRecord record)
    {
        Objects.Add(record);
        foreach (var id in record.Message.ViewIds) _objectsByView[id] = record;
    }

    public void RemoveObject(NetObjectRecord record)
    {
        Objects.Remove(record);
        foreach (var id in record.Message.ViewIds)
        {
            _objectsByView.Remove(id);
            OwnerOverrides.Remove(id);
        }
        var views = record.Message.ViewIds;
        Buffered.RemoveAll(call => views.Contains(call.ViewId));
    }

    /// <summary>A room-wide scene load leaves the old scene's objects, owners and buffered calls behind.</summary>
    public void ClearScene()
    {
        Objects.Clear();
        _objectsByView.Clear();
        OwnerOverrides.Clear();
        Buffered.Clear();
    }
}

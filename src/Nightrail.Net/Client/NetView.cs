using Nightrail.Net.Protocol;

namespace Nightrail.Net.Client;

/// <summary>
/// The handle of one synchronised object part: remote calls go through it, its owner writes its stream.
/// Scene views (ids 1..999) start owned by the room, which means the master client acts for them.
/// </summary>
public sealed class NetView
{
    private readonly RoomClient _client;
    private bool _isObserved;

    internal NetView(RoomClient client, int viewId, int ownerActor, NetworkObject? obj)
    {
        _client = client;
        ViewId = viewId;
        OwnerActor = ownerActor;
        Object = obj;
    }

    public int ViewId { get; }

    public bool IsSceneView => ViewIds.IsSceneView(ViewId);

    /// <summary>The network-created object this view belongs to; null for scene views.</summary>
    public NetworkObject? Object { get; }

    /// <summary>The owning actor; 0 means the room (the master client acts for it).</summary>
    public int OwnerActor { get; internal set; }

    public NetPlayer? Owner => OwnerActor == 0 ? _client.MasterClient : _client.Room?.GetPlayer(OwnerActor);

    public bool IsMine => _client.InRoom && (OwnerActor == 0 ? _client.IsMasterClient : OwnerActor == _client.LocalPlayer.ActorNumber);

    /// <summary>While set, the owner's client asks the host for this view's values at the send rate.</summary>
    public bool IsObserved
    {
        get => _isObserved;
        set
        {
            if (_isObserved == value) return;
            _isObserved = value;
            _client.SetObserved(this, value);
        }
    }

    /// <summary>What the owner last streamed of this view; made at its first send.</summary>
    internal StreamSendState? SendState { get; set; }

    public bool Rpc(string methodName, DeliveryTarget target, params object?[] args) => _client.Rpc(ViewId, methodName, target, args);

    public void RequestOwnership() => _client.RequestOwnership(ViewId);

    public override string ToString() => $"view {ViewId} (owner {OwnerActor})";
}

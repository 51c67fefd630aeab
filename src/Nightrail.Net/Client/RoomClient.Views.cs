using System.Numerics;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Client;

/// <summary>Network-created objects, views, remote calls, ownership and view streams.</summary>
public sealed partial class RoomClient
{
    private readonly Dictionary<int, NetView> _sceneViews = [];
    private readonly Dictionary<int, NetView> _objectViews = [];
    private readonly Dictionary<int, NetworkObject> _objects = [];
    private readonly List<NetView> _observed = [];
    private readonly Dictionary<int, PendingViewData> _pendingViewData = [];
    private readonly ViewStream _stream = new();
    private int _nextViewSlot = 1;
    private TimeSpan _nextSerializeAt;

    /// <summary>The view with this scene id (1..999); scene views exist on every client without being created.</summary>
    public NetView GetSceneView(int viewId)
    {
        if (!ViewIds.IsSceneView(viewId)) throw new ArgumentOutOfRangeException(nameof(viewId), $"scene view ids run from 1 to {ViewIds.MaxSceneViewId}");
        if (!_sceneViews.TryGetValue(viewId, out var view))
        {
            view = new NetView(this, viewId, 0, null);
            _sceneViews[viewId] = view;
        }
        return view;
    }

    /// <summary>A scene view or a live network-created object's view; null for an id nothing has.</summary>
    public NetView? FindView(int viewId) =>
        ViewIds.IsSceneView(viewId) ? GetSceneView(viewId) : _objectViews.GetValueOrDefault(viewId);

    public NetworkObject? FindObject(int objectId) => _objects.GetValueOrDefault(objectId);

    public IEnumerable<NetworkObject> Objects => _objects.Values;

    /// <summary>
    /// Creates an object on every client of the room. The local copy's creation callback runs inside this call,
    /// with its views owned by the local player; the others create theirs when the message reaches them.
    /// </summary>
    public NetworkObject Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0,
        object?[]? data = null, int viewCount = 1)
    {
        if (Room is null) throw new InvalidOperationException("network objects are created inside a room");
        if (!NameRules.IsValidTemplateName(templateName)) throw new ArgumentException($"bad template name \"{templateName}\"", nameof(templateName));
        if (viewCount is < 1 or > 16) throw new ArgumentOutOfRangeException(nameof(viewCount), "an object has 1 to 16 views");
        data ??= [];
        if (!WireWriter.IsSupported(data)) throw new ArgumentException("creation data holds a type that cannot be sent", nameof(data));
        var ids = new int[viewCount];
        for (var i = 0; i < viewCount; i++) ids[i] = AllocateViewId();
        var obj = Register(LocalPlayer.ActorNumber, templateName, position, rotation, group, data, ids);
        Send(new InstantiateMessage(LocalPlayer.ActorNumber, templateName, position, rotation, group, data, ids));
        Callbacks.OnInstantiate(obj);
        return obj;
    }

    /// <summary>The creator or the master may destroy an object; it goes at once here and on the others later.</summary>
    public bool Destroy(NetworkObject obj)
    {
        if (!_objects.ContainsKey(obj.ObjectId) || !(obj.IsMine || IsMasterClient))
        {
            Log(NetLogLevel.Warning, $"cannot destroy {obj}");
            return false;
        }
        Send(new DestroyMessage(LocalPlayer.ActorNumber, obj.ObjectId));
        Unregister(obj);
        Callbacks.OnDestroy(obj);
        return true;
    }

    /// <summary>
    /// Sends a call by method name. ToAll and ToAllBuffered run here before this returns; ToOthers never runs
    /// here; the via-server targets come back through the server so every client sees one order.
    /// </summary>
    public bool Rpc(int viewId, string methodName, DeliveryTarget target, params object?[] args)
    {
        if (Room is null)
        {
            Log(NetLogLevel.Warning, $"{methodName} not sent: not in a room");
            return false;
        }
        if (!NameRules.IsValidMethodName(methodName) || !DeliveryTargets.IsDefined(target))
            throw new ArgumentException($"bad method name \"{methodName}\" or target {target}");
        if (!WireWriter.IsSupported(args)) throw new ArgumentException($"{methodName} has an argument of a type that cannot be sent", nameof(args));
        var view = FindView(viewId);
        if (view is null)
        {
            Log(NetLogLevel.Warning, $"{methodName} not sent: no view {viewId}");
            return false;
        }
        if (!Send(new RpcMessage(LocalPlayer.ActorNumber, viewId, methodName, target, args))) return false;
        if (DeliveryTargets.RunsLocallyOnSend(target))
            Callbacks.OnRpc(new RpcCall(view, methodName, args, LocalPlayer.ActorNumber, LocalPlayer, target));
        return true;
    }

    /// <summary>
    /// Takes the view at once; the server grants it and tells every client. Another player's own objects stay
    /// theirs while they are in the room, so asking for one is refused here as the server would.
    /// </summary>
    public void RequestOwnership(int viewId)
    {
        var view = FindView(viewId);
        if (view is null || Room is null) return;
        if (!ViewIds.IsSceneView(viewId) && view.OwnerActor != LocalPlayer.ActorNumber && Room.GetPlayer(view.OwnerActor) is not null)
        {
            Log(NetLogLevel.Warning, $"view {viewId} belongs to actor {view.OwnerActor}, who is in the room; not taken");
            return;
        }
        view.OwnerActor = LocalPlayer.ActorNumber;
        Send(new OwnershipMessage(MessageKind.RequestOwnership, viewId, LocalPlayer.ActorNumber, 0));
    }

    internal void SetObserved(NetView view, bool observed)
    {
        if (observed) _observed.Add(view);
        else _observed.Remove(view);
    }

    private int AllocateViewId()
    {
        for (var tries = 0; tries < ViewIds.MaxSceneViewId; tries++)
        {
            var id = LocalPlayer.ActorNumber * ViewIds.PerActor + _nextViewSlot;
            _nextViewSlot = _nextViewSlot % ViewIds.MaxSceneViewId + 1;
            if (!_objectViews.ContainsKey(id)) return id;
        }
        throw new InvalidOperationException("every view id of this player is in use");
    }

    private NetworkObject Register(int creator, string template, Vector3 position, Quaternion rotation, byte group, object?[] data, int[] ids)
    {
        var obj = new NetworkObject(this, creator, template, position, rotation, group, data, ids);
        _objects[obj.ObjectId] = obj;
        foreach (var view in obj.Views) _objectViews[view.ViewId] = view;
        return obj;
    }

    private void Unregister(NetworkObject obj)
    {
        _objects.Remove(obj.ObjectId);
        foreach (var view in obj.Views)
        {
            _objectViews.Remove(view.ViewId);
            _observed.Remove(view);
        }
    }

    private void ClearObjects()
    {
        _objects.Clear();
        _objectViews.Clear();
        _observed.RemoveAll(v => !v.IsSceneView);
        foreach (var view in _sceneViews.Values) view.OwnerActor = 0;
        _nextViewSlot = 1;
    }

    private bool ApplyViewMessage(INetMessage message)
    {
        if (Room is null) return message.Kind is MessageKind.Instantiate or MessageKind.Destroy or MessageKind.Rpc or MessageKind.OwnershipChanged;
        switch (message)
        {
            case InstantiateMessage create:
                if (create.ViewIds.Length == 0 || create.ViewIds.Any(_objectViews.ContainsKey))
                {
                    Log(NetLogLevel.Warning, $"ignored creation of {create.Template}: its view ids are taken");
                    return true;
                }
                Callbacks.OnInstantiate(Register(create.Owner, create.Template, create.Position, create.Rotation, create.Group, create.Data, create.ViewIds));
                return true;
            case DestroyMessage destroy:
                if (_objects.TryGetValue(destroy.ObjectId, out var obj))
                {
                    Unregister(obj);
                    Callbacks.OnDestroy(obj);
                }
                return true;
            case RpcMessage rpc:
            {
                var view = FindView(rpc.ViewId);
                if (view is null) Log(NetLogLevel.Info, $"ignored {rpc.Method} for unknown view {rpc.ViewId}");
                else Callbacks.OnRpc(new RpcCall(view, rpc.Method, rpc.Args, rpc.Sender, Room.GetPlayer(rpc.Sender), rpc.Target));
                return true;
            }
            case OwnershipMessage { Kind: MessageKind.OwnershipChanged } change:
            {
                var view = FindView(change.ViewId);
                if (view is null) return true;
                var previous = view.OwnerActor;
                view.OwnerActor = change.Owner;
                var previousPlayer = previous == 0 ? null : Room.GetPlayer(previous);
                if (previous != change.Owner || change.Owner == LocalPlayer.ActorNumber) Callbacks.OnOwnershipChanged(view, previousPlayer);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>Only the newest values of a view matter, so a newer packet replaces one still waiting in the queue.</summary>
    private void EnqueueViewData(ViewDataMessage data)
    {
        if (_pendingViewData.TryGetValue(data.ViewId, out var pending))
        {
            pending.Latest = data;
            return;
        }
        pending = new PendingViewData(data);
        _pendingViewData[data.ViewId] = pending;
        _inbox.Enqueue(pending);
    }

    private void ApplyViewData(PendingViewData pending)
    {
        _pendingViewData.Remove(pending.Latest.ViewId);
        if (Room is null) return;
        var view = FindView(pending.Latest.ViewId);
        if (view is null || view.IsMine) return;
        _stream.StartReading(pending.Latest.Values);
        Callbacks.OnSerializeView(view, _stream);
    }

    private void SerializeOwnedViewsIfDue()
    {
        if (Room is null || IsLoadingScene || SendRate <= 0 || _observed.Count == 0) return;
        var now = Now;
        if (now < _nextSerializeAt) return;
        var interval = TimeSpan.FromSeconds(1.0 / SendRate);
        // After a long stall, send once and carry on from now rather than bursting to catch up.
        _nextSerializeAt = now - _nextSerializeAt > interval ? now + interval : _nextSerializeAt + interval;
        foreach (var view in _observed.ToArray())
        {
            if (!view.IsMine) continue;
            _stream.StartWriting();
            Callbacks.OnSerializeView(view, _stream);
            if (_stream.Count == 0) continue;
            Send(new ViewDataMessage(LocalPlayer.ActorNumber, view.ViewId, _stream.Values.ToArray()), NetChannel.UnreliableSequenced);
        }
    }

    private sealed class PendingViewData(ViewDataMessage latest)
    {
        public ViewDataMessage Latest { get; set; } = latest;
    }
}

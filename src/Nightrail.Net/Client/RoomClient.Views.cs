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
    private readonly List<NetView> _serializeScratch = [];
    private readonly Dictionary<int, StreamReceiveState> _streams = [];
    private readonly StreamFields _decodeScratch = new();
    private readonly BitWriter _streamBits = new();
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
        if (!_transportOpen) return false;
        _writer.Reset();
        RpcMessage.Write(_writer, LocalPlayer.ActorNumber, viewId, methodName, target, args);
        if (!Transmit(MessageKind.Rpc, NetChannel.ReliableOrdered)) return false;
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
        OweKeys(view);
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
            _streams.Remove(view.ViewId);
        }
    }

    private void ClearObjects()
    {
        _objects.Clear();
        _objectViews.Clear();
        _observed.RemoveAll(v => !v.IsSceneView);
        _streams.Clear();
        foreach (var view in _sceneViews.Values)
        {
            view.OwnerActor = 0;
            view.SendState = null;
        }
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
                if (previous != change.Owner) OweKeys(view);
                var previousPlayer = previous == 0 ? null : Room.GetPlayer(previous);
                if (previous != change.Owner || change.Owner == LocalPlayer.ActorNumber) Callbacks.OnOwnershipChanged(view, previousPlayer);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>A view that changes hands starts its stream again with keys: the new owner's memory of what was sent is not the receivers'.</summary>
    private static void OweKeys(NetView view)
    {
        if (view.SendState is { } state) state.KeysToSend = ViewStreamCodec.Repeats;
    }

    /// <summary>
    /// A newcomer can only read change packets after a key, and the owner cannot see when its scene is ready:
    /// keys go more often for a while instead of waiting for the next one a second away.
    /// </summary>
    private void HurryKeysForNewcomer()
    {
        foreach (var view in _observed)
            if (view.SendState is { } state) state.HurriedKeyTicks = ViewStreamCodec.HurryTicks;
    }

    /// <summary>
    /// Merges a stream packet into the latest known values of its view as it arrives, so packets that queue up
    /// behind a slow frame or a scene load lose nothing; the view is dispatched once with the newest values.
    /// </summary>
    private void ReceiveViewData(int viewId, ReadOnlySpan<byte> payload)
    {
        if (!_streams.TryGetValue(viewId, out var state))
        {
            if (viewId <= 0 || viewId % ViewIds.PerActor == 0) return;
            if (_streams.Count >= Options.MaxStreamedViews)
            {
                Log(NetLogLevel.Warning, $"dropped the stream of view {viewId}: already following {_streams.Count} views");
                return;
            }
            state = new StreamReceiveState(viewId);
            _streams[viewId] = state;
        }
        switch (ViewStreamCodec.Decode(payload, state, StreamBounds, _decodeScratch))
        {
            case StreamDecodeResult.Malformed:
                // Once per view: a broken sender would otherwise fill the log ten times a second.
                if (!state.ReportedMalformed) Log(NetLogLevel.Warning, $"dropped an unreadable stream packet of view {viewId} (further ones quietly)");
                state.ReportedMalformed = true;
                return;
            case StreamDecodeResult.Stale:
                return;
            case StreamDecodeResult.AppliedWithoutNonFinite when !state.ReportedNonFinite:
                state.ReportedNonFinite = true;
                Log(NetLogLevel.Warning, $"view {viewId} streamed a float that is not a number; the previous value is kept");
                break;
        }
        if (state.IsPending) return;
        state.IsPending = true;
        _inbox.Enqueue(state);
    }

    /// <summary>Drops every queued message; streams queued among them may queue again.</summary>
    private void ClearInbox()
    {
        _inbox.Clear();
        foreach (var state in _streams.Values) state.IsPending = false;
    }

    private void ApplyViewData(StreamReceiveState state)
    {
        state.IsPending = false;
        // A state dropped with its objects (a destroy, a scene change) may still sit in the queue: it is stale.
        if (Room is null || !_streams.TryGetValue(state.ViewId, out var current) || current != state) return;
        var view = FindView(state.ViewId);
        if (view is null || view.IsMine) return;
        _stream.StartReading(state.Fields, StreamBounds);
        Callbacks.OnSerializeView(view, _stream);
    }

    /// <summary>Writes every owned, observed view at the send rate; the format is described on <see cref="ViewStreamCodec"/>.</summary>
    private void SerializeOwnedViewsIfDue()
    {
        if (Room is null || IsLoadingScene || SendRate <= 0 || _observed.Count == 0) return;
        var now = Now;
        if (now < _nextSerializeAt) return;
        var interval = TimeSpan.FromSeconds(1.0 / SendRate);
        // After a long stall, send once and carry on from now rather than bursting to catch up.
        _nextSerializeAt = now - _nextSerializeAt > interval ? now + interval : _nextSerializeAt + interval;
        // A callback may stop observing or destroy views: walk a copy.
        _serializeScratch.Clear();
        _serializeScratch.AddRange(_observed);
        foreach (var view in _serializeScratch)
        {
            if (!view.IsMine) continue;
            _stream.StartWriting(StreamBounds);
            Callbacks.OnSerializeView(view, _stream);
            view.SendState ??= new StreamSendState();
            if (!ViewStreamCodec.Encode(_stream.Written, view.SendState, StreamBounds, _streamBits)) continue;
            if (!_transportOpen) continue;
            _writer.Reset();
            ViewDataMessage.Write(_writer, LocalPlayer.ActorNumber, view.ViewId, _streamBits.WrittenSpan);
            Transmit(MessageKind.ViewData, NetChannel.UnreliableSequenced);
        }
        _serializeScratch.Clear();
    }
}

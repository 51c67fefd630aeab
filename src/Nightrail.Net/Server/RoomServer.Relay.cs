using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Server;

/// <summary>Network-created objects, remote calls, view streams and ownership.</summary>
public sealed partial class RoomServer
{
    /// <summary>
    /// Room traffic only flows among clients that are ready in the room's current scene. Anything else is
    /// left over from a scene change and quietly dropped.
    /// </summary>
    private bool TryGetPlayingRoom(ServerPeer peer, out ServerRoom room)
    {
        if (!TryGetRoom(peer, out room)) return false;
        if (peer.ReadyScene == room.SceneIndex) return true;
        Log(NetLogLevel.Debug, $"dropped room traffic from {peer}: scene not ready");
        return false;
    }

    private void OnInstantiate(ServerPeer peer, InstantiateMessage request)
    {
        if (!TryGetPlayingRoom(peer, out var room)) return;
        var problem = CheckNewObject(peer, room, request);
        if (problem is not null)
        {
            Refuse(peer, NoticeCode.InvalidRequest, problem);
            return;
        }
        var stamped = request with { Owner = peer.Actor };
        var packet = Encode(stamped).ToArray();
        room.AddObject(new NetObjectRecord(stamped, packet));
        foreach (var member in room.Members)
        {
            if (member != peer && member.IsReadyIn(room)) SendRaw(member, packet);
        }
    }

    private string? CheckNewObject(ServerPeer peer, ServerRoom room, InstantiateMessage request)
    {
        if (!NameRules.IsValidTemplateName(request.Template)) return "bad template name";
        if (!FiniteValues.IsFinite(request.Position) || !FiniteValues.IsFinite(request.Rotation))
            return "position or rotation is not finite";
        if (!FiniteValues.AreFinite(request.Data)) return "creation data is not finite";
        var ids = request.ViewIds;
        if (ids.Length == 0 || ids.Length > Options.MaxViewsPerObject) return $"an object has 1 to {Options.MaxViewsPerObject} views";
        if (ids.Distinct().Count() != ids.Length) return "view ids repeat";
        foreach (var id in ids)
        {
            if (!ViewIds.BelongsTo(id, peer.Actor)) return $"view id {id} is outside actor {peer.Actor}'s block";
            if (room.ViewExists(id)) return $"view id {id} is in use";
        }
        if (request.Data.Length > Options.MaxArguments) return "too much creation data";
        if (room.CountObjectsOf(peer.Actor) >= Options.MaxObjectsPerPlayer) return "too many objects";
        return null;
    }

    private void OnDestroy(ServerPeer peer, DestroyMessage request)
    {
        if (!TryGetPlayingRoom(peer, out var room)) return;
        var record = room.FindObject(request.ObjectId);
        if (record is null)
        {
            Refuse(peer, NoticeCode.UnknownView, $"no object {request.ObjectId}");
            return;
        }
        if (record.Creator != peer.Actor && room.MasterActor != peer.Actor)
        {
            Refuse(peer, NoticeCode.NotViewOwner, $"object {request.ObjectId} belongs to actor {record.Creator}");
            return;
        }
        room.RemoveObject(record);
        BroadcastToReady(room, new DestroyMessage(peer.Actor, record.ObjectId), except: peer);
    }

    private void OnRpc(ServerPeer peer, RpcMessage request)
    {
        if (!TryGetPlayingRoom(peer, out var room)) return;
        if (!NameRules.IsValidMethodName(request.Method) || !DeliveryTargets.IsDefined(request.Target)
            || request.Args.Length > Options.MaxArguments)
        {
            Refuse(peer, NoticeCode.InvalidRequest, "bad method name, target or argument count");
            return;
        }
        if (!FiniteValues.AreFinite(request.Args))
        {
            Refuse(peer, NoticeCode.NotFinite, $"{request.Method} has an argument that is not finite");
            return;
        }
        if (!room.ViewExists(request.ViewId))
        {
            Refuse(peer, NoticeCode.UnknownView, $"no view {request.ViewId} for {request.Method}");
            return;
        }
        var packet = Encode(request with { Sender = peer.Actor }).ToArray();
        if (DeliveryTargets.IsBuffered(request.Target))
        {
            if (room.CountBufferedOf(peer.Actor) < BufferedShareOf(room, peer)) room.Buffered.Add(new BufferedCall(peer.Actor, request.ViewId, packet));
            else Refuse(peer, NoticeCode.BufferFull, $"{request.Method} was relayed but not kept for later players");
        }
        if (request.Target == DeliveryTarget.ToMaster)
        {
            if (room.Master is { } master) Deliver(master, room, packet, buffered: false);
            return;
        }
        var includeSender = DeliveryTargets.LoopsBack(request.Target);
        var isBuffered = DeliveryTargets.IsBuffered(request.Target);
        foreach (var member in room.Members)
        {
            if (includeSender || member != peer) Deliver(member, room, packet, isBuffered);
        }
    }

    /// <summary>
    /// Each sender keeps buffered calls in a share of its own, so no member can crowd out another's; the master,
    /// who keeps the room-wide state, has a double share. The shares add up to the room's store.
    /// </summary>
    private int BufferedShareOf(ServerRoom room, ServerPeer sender)
    {
        var share = Options.MaxBufferedCallsPerRoom / (room.MaxPlayers + 1);
        return room.MasterActor == sender.Actor ? share * 2 : share;
    }

    /// <summary>
    /// A member still loading the scene gets buffered calls with its replay; other calls wait for it in order.
    /// </summary>
    private void Deliver(ServerPeer member, ServerRoom room, byte[] packet, bool buffered)
    {
        if (member.IsReadyIn(room))
        {
            SendRaw(member, packet);
            return;
        }
        if (buffered) return;
        if (member.HeldCalls.Count >= Options.MaxHeldCallsPerPlayer) member.HeldCalls.RemoveAt(0);
        member.HeldCalls.Add(packet);
    }

    private void OnViewData(ServerPeer peer, ViewDataMessage data)
    {
        if (!TryGetPlayingRoom(peer, out var room)) return;
        if (!room.ViewExists(data.ViewId))
        {
            Log(NetLogLevel.Debug, $"dropped stream of unknown view {data.ViewId} from {peer}");
            return;
        }
        // A stream's payload is opaque here: its quantised kinds cannot hold a value that is not finite, and
        // receivers drop a full-precision float that is not, so the relay does not parse what it forwards.
        if (room.WriterOf(data.ViewId) != peer.Actor)
        {
            Refuse(peer, NoticeCode.NotViewOwner, $"view {data.ViewId} is not yours to write");
            return;
        }
        RelayStream(room, peer, data);
    }

    private void OnRequestOwnership(ServerPeer peer, OwnershipMessage request)
    {
        if (request.Kind != MessageKind.RequestOwnership)
        {
            Malformed(peer, $"{request.Kind} is not a request");
            return;
        }
        if (!TryGetPlayingRoom(peer, out var room)) return;
        if (!room.ViewExists(request.ViewId))
        {
            Refuse(peer, NoticeCode.UnknownView, $"no view {request.ViewId}");
            return;
        }
        var previous = room.OwnerOf(request.ViewId);
        // A player's own objects (its avatar above all) stay with it while it is here; scene views follow the game's transfer rules.
        if (!ViewIds.IsSceneView(request.ViewId) && previous != peer.Actor && room.Member(previous) is not null)
        {
            Refuse(peer, NoticeCode.NotViewOwner, $"view {request.ViewId} belongs to actor {previous}, who is still here");
            return;
        }
        if (peer.Actor == room.DefaultOwner(request.ViewId)) room.OwnerOverrides.Remove(request.ViewId);
        else room.OwnerOverrides[request.ViewId] = peer.Actor;
        BroadcastToReady(room, new OwnershipMessage(MessageKind.OwnershipChanged, request.ViewId, peer.Actor, previous), except: null);
    }
}

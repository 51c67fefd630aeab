/*
 * Applies changes to room-wide and player state on behalf of clients. A handler first passes the
 * guards, which send the refusal themselves, then changes the stored state and broadcasts the
 * result, with the requester among the recipients. A scene load clears the old scene's state and
 * tells members to load; each one's ready report then brings it up to date through SendReplay. The
 * guards and the property check also serve the room and relay handlers.
 */
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;

namespace Nightrail.Net.Server;

/// <summary>
/// Carries the reason out of CheckProperties without sending it, so the caller picks the answer:
/// the property handlers pass it on, while CheckNewRoom logs the text and returns InvalidOptions.
/// </summary>
internal readonly record struct Refusal(NoticeCode Code, string Text);

/// <summary>Room and player properties, the open and visible switches, and room-wide scene loads.</summary>
public sealed partial class RoomServer
{
    /// <summary>
    /// On false the peer has already been answered and room is null despite its type, so the caller
    /// must simply return.
    /// </summary>
    private bool TryGetRoom(ServerPeer peer, out ServerRoom room)
    {
        room = peer.Room!;
        if (room is not null) return true;
        Refuse(peer, NoticeCode.NotInRoom, "not in a room");
        return false;
    }

    /// <summary>
    /// Sends its own refusal on false; what completes the sentence "only the master client may
    /// ...".
    /// </summary>
    private bool IsMaster(ServerPeer peer, ServerRoom room, string what)
    {
        if (room.MasterActor == peer.Actor) return true;
        Refuse(peer, NoticeCode.NotMasterClient, $"only the master client may {what}");
        return false;
    }

    /// <summary>Why the change set may not be applied to <paramref name="current"/>, or null when it may.</summary>
    private Refusal? CheckProperties(PropertyTable changes, PropertyTable current, StoreLimits limits, string whose)
    {
        foreach (var (key, value) in changes)
        {
            if (!NameRules.IsValidPropertyKey(key)) return new(NoticeCode.InvalidRequest, $"bad property key \"{key}\"");
            if (!FiniteValues.IsFinite(value)) return new(NoticeCode.NotFinite, $"property \"{key}\" holds a value that is not finite");
        }
        // Merged into a copy, so a refused change leaves the live table untouched and the limit is
        // applied to the resulting table, not to the size of the change.
        var merged = current.Copy();
        merged.Merge(changes);
        return limits.Exceeded(StoreUsage.Of(merged, _scratch), whose) is { } over ? new(NoticeCode.StoreFull, over) : null;
    }

    private StoreLimits RoomStore(int maxPlayers) => StoreLimits.ForRoom(Options.Codec, maxPlayers, Options.MaxProperties);

    private StoreLimits PlayerStore(int maxPlayers) => StoreLimits.ForPlayer(Options.Codec, maxPlayers, Options.MaxProperties);

    private void OnSetRoomProperties(ServerPeer peer, PropertiesMessage request)
    {
        if (!TryGetRoom(peer, out var room) || !IsMaster(peer, room, "set room properties")) return;
        if (CheckProperties(request.Changes, room.Properties, RoomStore(room.MaxPlayers), "the room") is { } problem)
        {
            RefuseProperties(peer, problem);
            return;
        }
        room.Properties.Merge(request.Changes);
        // Only the changes travel, not the whole table; the zero stands where a player change
        // names its target actor.
        Broadcast(room, new PropertiesMessage(MessageKind.RoomPropertiesChanged, peer.Actor, 0, request.Changes));
    }

    private void OnSetPlayerProperties(ServerPeer peer, PropertiesMessage request)
    {
        if (!TryGetRoom(peer, out var room)) return;
        // Applies to the master too: a player's properties are set by that player alone.
        if (request.TargetActor != peer.Actor)
        {
            Refuse(peer, NoticeCode.ForeignPlayer, $"actor {peer.Actor} may not set the properties of actor {request.TargetActor}");
            return;
        }
        if (CheckProperties(request.Changes, peer.Properties, PlayerStore(room.MaxPlayers), $"actor {peer.Actor}") is { } problem)
        {
            RefuseProperties(peer, problem);
            return;
        }
        peer.Properties.Merge(request.Changes);
        Broadcast(room, new PropertiesMessage(MessageKind.PlayerPropertiesChanged, peer.Actor, peer.Actor, request.Changes));
    }

    private void RefuseProperties(ServerPeer peer, Refusal problem) => Refuse(peer, problem.Code, problem.Text);

    private void OnSetRoomFlags(ServerPeer peer, RoomFlagsMessage request)
    {
        if (!TryGetRoom(peer, out var room) || !IsMaster(peer, room, "open, close, show or hide the room")) return;
        // Both switches are overwritten together, so a client that wants to change one must send
        // the current value of the other.
        room.IsOpen = request.IsOpen;
        room.IsVisible = request.IsVisible;
        RoomChanged(room);
        Broadcast(room, new RoomFlagsMessage(MessageKind.RoomFlagsChanged, room.IsOpen, room.IsVisible));
    }

    private void OnLoadScene(ServerPeer peer, SceneMessage request)
    {
        if (!TryGetRoom(peer, out var room) || !IsMaster(peer, room, "load a scene for the room")) return;
        if (request.SceneIndex is < 0 or > 9999)
        {
            Refuse(peer, NoticeCode.InvalidRequest, $"scene index {request.SceneIndex} out of range");
            return;
        }
        room.ClearScene();
        // Held calls were meant for the scene being left and would otherwise be replayed into the
        // new one.
        foreach (var member in room.Members) member.HeldCalls.Clear();
        // Readiness is a comparison with this index: a member ready in scene 3 stops being ready
        // when it becomes 4, and gets no object traffic until it reports 4.
        room.SceneIndex = request.SceneIndex;
        Broadcast(room, new SceneMessage(MessageKind.LoadScene, room.SceneIndex));
    }

    private void OnSceneReady(ServerPeer peer, SceneMessage report)
    {
        if (!TryGetRoom(peer, out var room)) return;
        // A report for a scene the room has already left behind is stale, not an error.
        if (report.SceneIndex != room.SceneIndex || peer.ReadyScene == room.SceneIndex) return;
        // From here on live traffic goes straight to this peer, so the replay has to follow at
        // once or newer messages could overtake the state they build on. A second report for the
        // same scene is stopped above and brings no second replay.
        peer.ReadyScene = room.SceneIndex;
        SendReplay(peer, room);
    }

    /// <summary>
    /// What a client that has just become ready in the room's scene missed: the live objects in creation order,
    /// the views whose owner changed, the buffered calls in the order they were sent, then the calls held for it.
    /// </summary>
    private void SendReplay(ServerPeer peer, ServerRoom room)
    {
        // Objects go first because the ownership changes and calls that follow refer to views
        // those objects may carry.
        foreach (var record in room.Objects) SendRaw(peer, record.Packet);
        foreach (var (viewId, owner) in room.OwnerOverrides)
            Send(peer, new OwnershipMessage(MessageKind.OwnershipChanged, viewId, owner, room.DefaultOwner(viewId)));
        foreach (var call in room.Buffered) SendRaw(peer, call.Packet);
        // Deliver never holds a buffered call, so these do not repeat the ones just sent. Clearing
        // the list afterwards keeps them from being sent again with a later replay.
        foreach (var packet in peer.HeldCalls) SendRaw(peer, packet);
        peer.HeldCalls.Clear();
    }
}

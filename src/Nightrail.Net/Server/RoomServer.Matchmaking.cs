/*
 * Moves peers between the lobby and rooms. The create, join and quick-match handlers refuse what
 * cannot go ahead; otherwise, unless node placement settles the request first, they end in Enter,
 * which gives the peer fresh per-room state, tells the other members and starts a scene load or a
 * replay. LeaveCurrentRoom reverses that and hands on or deletes what the leaver held. A replaced
 * lost connection takes the same way out, after its ticket has been kept. PublishRoomLists sends
 * lobby peers a new list when their region or the shared directory has changed.
 */
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Server;

/// <summary>Lobby, room creation, joining and leaving.</summary>
public sealed partial class RoomServer
{
    private void JoinLobby(ServerPeer peer)
    {
        if (peer.Room is not null)
        {
            Refuse(peer, NoticeCode.InvalidRequest, "cannot join the lobby from inside a room");
            return;
        }
        // A repeated request does not add the peer twice, but it is still answered with a fresh
        // list.
        if (!peer.InLobby)
        {
            peer.InLobby = true;
            peer.Region!.LobbyPeers.Add(peer);
        }
        Send(peer, new SignalMessage(MessageKind.LobbyJoined));
        Send(peer, new RoomListMessage(LobbyList(peer.Region!)));
    }

    /// <summary>
    /// Does nothing for a peer outside the lobby. Enter calls it without an answer, so the client
    /// sees only the room messages.
    /// </summary>
    private void LeaveLobby(ServerPeer peer, bool answer = false)
    {
        if (peer.InLobby)
        {
            peer.InLobby = false;
            peer.Region?.LobbyPeers.Remove(peer);
        }
        if (answer) Send(peer, new SignalMessage(MessageKind.LobbyLeft));
    }

    private void PublishRoomLists()
    {
        var remoteVersion = _directory.ListVersion;
        var remoteChanged = remoteVersion != _remoteVersionSent;
        // Stored before the loop, so a version change that lands while lists are going out is
        // noticed on the next call.
        _remoteVersionSent = remoteVersion;
        foreach (var region in _regions.Values)
        {
            if (!region.ListChanged && !remoteChanged) continue;
            if (region.ListChanged) PublishToDirectory(region);
            // Cleared even when nobody is in the lobby: a later arrival gets the current list from
            // JoinLobby, so no update is owed.
            region.ListChanged = false;
            if (region.LobbyPeers.Count == 0) continue;
            var packet = Encode(new RoomListMessage(LobbyList(region))).ToArray();
            foreach (var peer in region.LobbyPeers) SendRaw(peer, packet);
        }
    }

    private void OnCreateRoom(ServerPeer peer, CreateRoomMessage request)
    {
        var failure = CheckNewRoom(peer, request.RoomName, request.Options);
        if (failure != JoinFailure.None)
        {
            Send(peer, new OperationFailedMessage(RoomOperation.CreateRoom, failure));
            return;
        }
        // When PlacedHere returns false the request ends here, with no local room made.
        if (_directory.SpansNodes && !PlacedHere(peer, request)) return;
        Enter(peer, CreateRoom(peer.Region!, request.RoomName, request.Options), created: true);
    }

    private void OnJoinRoom(ServerPeer peer, JoinRoomMessage request)
    {
        var room = peer.Region!.Find(request.RoomName);
        // Another node is tried only when the name is unknown here and the peer is free to move. A
        // peer already in a room falls through to AlreadyInRoom.
        if (room is null && peer.Room is null && _directory.SpansNodes && RedirectToRoom(peer, request.RoomName)) return;
        // The first match wins, so a room that is both closed and full is reported as GameClosed.
        var failure = peer.Room is not null ? JoinFailure.AlreadyInRoom
            : room is null ? JoinFailure.GameDoesNotExist
            : !room.IsOpen ? JoinFailure.GameClosed
            : room.IsFull ? JoinFailure.GameFull
            : JoinFailure.None;
        if (failure != JoinFailure.None)
        {
            Send(peer, new OperationFailedMessage(RoomOperation.JoinRoom, failure));
            return;
        }
        Enter(peer, room!, created: false);
    }

    private void OnJoinRandomOrCreate(ServerPeer peer, CreateRoomMessage request)
    {
        if (peer.Room is not null)
        {
            Send(peer, new OperationFailedMessage(RoomOperation.JoinRandom, JoinFailure.AlreadyInRoom));
            return;
        }
        var region = peer.Region!;
        if (_directory.SpansNodes)
        {
            QuickMatchAcrossNodes(peer, request);
            return;
        }
        // A room found here is joined as it stands; the requested name and options count only when
        // a new one has to be made.
        var existing = region.FindOldestJoinable();
        if (existing is not null)
        {
            Enter(peer, existing, created: false);
            return;
        }
        // An empty name asks for a generated one. A given name that is already taken, for instance
        // by a full room, fails below with GameIdAlreadyExists.
        var name = request.RoomName.Length == 0 ? region.NewRoomName() : request.RoomName;
        var failure = CheckNewRoom(peer, name, request.Options);
        if (failure != JoinFailure.None)
        {
            Send(peer, new OperationFailedMessage(RoomOperation.JoinRandom, failure));
            return;
        }
        Enter(peer, CreateRoom(region, name, request.Options), created: true);
    }

    private JoinFailure CheckNewRoom(ServerPeer peer, string name, RoomOptions options)
    {
        if (peer.Room is not null) return JoinFailure.AlreadyInRoom;
        if (!NameRules.IsValidRoomName(name)) return JoinFailure.InvalidRoomName;
        // A new room has no properties yet, so the changes are checked against an empty table,
        // with limits for the size the room will really get. The client sees only InvalidOptions;
        // the detail goes to the log.
        if (CheckProperties(options.CustomProperties, new PropertyTable(), RoomStore(RoomSize(options)), "the room") is { } problem)
        {
            Log(NetLogLevel.Debug, $"room {name} refused for {peer}: {problem.Text}");
            return JoinFailure.InvalidOptions;
        }
        if (peer.Region!.Find(name) is not null) return JoinFailure.GameIdAlreadyExists;
        return JoinFailure.None;
    }

    /// <summary>
    /// Validates nothing itself: callers run CheckNewRoom first, because the name and properties
    /// are used here as given.
    /// </summary>
    private ServerRoom CreateRoom(RegionHost region, string name, RoomOptions options)
    {
        var max = RoomSize(options);
        var room = region.Create(name, max, options.IsOpen, options.IsVisible);
        room.Properties.Merge(options.CustomProperties);
        RoomChanged(room);
        Stats.RoomsCreated++;
        Log(NetLogLevel.Info, $"room {name} created in {region.Code} for {max} players");
        return room;
    }

    /// <summary>
    /// Zero or less means the server's maximum, and larger requests are cut to it. With a maximum
    /// of 8, a request for 0 gives 8, 4 gives 4 and 20 gives 8.
    /// </summary>
    private int RoomSize(RoomOptions options) =>
        options.MaxPlayers <= 0 ? Options.MaxPlayersPerRoom : Math.Min(options.MaxPlayers, Options.MaxPlayersPerRoom);

    /// <summary>Puts a peer in a room; with a ticket, back into the place it dropped out of.</summary>
    private void Enter(ServerPeer peer, ServerRoom room, bool created, RejoinTicket? ticket = null)
    {
        LeaveLobby(peer);
        // Chosen before AddMember, while the peer is not yet among the members whose names it is
        // compared with. A ticket's name is restored unchanged.
        var granted = ticket?.NickName ?? RoomNickNames.Unique(peer.NickName, room, _random);
        if (granted != peer.NickName)
        {
            if (ticket is null) Log(NetLogLevel.Info, $"{peer} is named {granted} in {room.Name}: the name is taken there");
            peer.NickName = granted;
        }
        peer.Room = room;
        // Only a newcomer uses up a number. With NextActor at 4 a newcomer becomes actor 4 and the
        // counter moves to 5; a player rejoining as actor 2 leaves it at 4.
        peer.Actor = ticket?.Actor ?? room.NextActor++;
        peer.Properties = ticket?.Properties ?? new PropertyTable();
        // Each entry gets a new token, rejoins included, so a token from an earlier stay no longer
        // matches this one.
        peer.RejoinToken = NewToken();
        // In a room without a scene this already equals SceneIndex, so the peer counts as ready
        // and gets its replay at the end of this method. Otherwise it must report the scene first.
        peer.ReadyScene = ServerRoom.NoScene;
        peer.HeldCalls.Clear();
        room.AddMember(peer);
        if (created || room.Members.Count == 1) room.MasterActor = peer.Actor;
        RoomChanged(room);
        Stats.RoomJoins++;
        Log(NetLogLevel.Info, $"{peer} {(ticket is null ? "joined" : "rejoined")} ({room.Members.Count}/{room.MaxPlayers} players)");

        Send(peer, new RejoinTicketMessage(peer.RejoinToken));
        Send(peer, new JoinedRoomMessage(
            room.Name, room.MaxPlayers, room.IsOpen, room.IsVisible, room.Properties, room.MasterActor, peer.Actor,
            room.Members.Select(Snapshot).ToArray(), created));
        var entered = Encode(new PlayerEnteredMessage(Snapshot(peer), Rejoined: ticket is not null)).ToArray();
        foreach (var member in room.Members) if (member != peer) SendRaw(member, entered);

        // A room already playing a scene makes the newcomer load it first; the replay waits for its ready report.
        if (room.SceneIndex != ServerRoom.NoScene) Send(peer, new SceneMessage(MessageKind.LoadScene, room.SceneIndex));
        else SendReplay(peer, room);
    }

    private static PlayerSnapshot Snapshot(ServerPeer p) => new(p.Actor, p.NickName, p.Properties);

    private void OnLeaveRoom(ServerPeer peer)
    {
        if (peer.Room is null)
        {
            Refuse(peer, NoticeCode.NotInRoom, "not in a room");
            return;
        }
        // No ticket is kept on this path and dropped stays false, so the others are told
        // PlayerLeft.
        LeaveCurrentRoom(peer);
        Send(peer, new SignalMessage(MessageKind.LeftRoom));
    }

    /// <summary>
    /// Order matters to the game: the new master is announced first, so it is already master while the others
    /// handle the departure; the leaver's objects are gone before the player-left notice.
    /// </summary>
    private void LeaveCurrentRoom(ServerPeer peer, bool dropped = false)
    {
        var room = peer.Room;
        if (room is null) return;
        Log(NetLogLevel.Info, $"{peer} left the room");
        // Removed before anything is broadcast, so the leaver receives none of the notices below.
        room.Members.Remove(peer);
        peer.Room = null;
        peer.Streams.Clear();
        // The stream tick keeps its own recipient list apart from Members; the flag is cleared
        // only once the peer has been taken off it.
        if (peer.Streams.Listed && room.StreamTick.Recipients.Remove(peer)) peer.Streams.Listed = false;
        RoomChanged(room);
        // Nobody is left to notify, so the room is dropped from its region and the directory, and
        // the handover below is skipped.
        if (room.Members.Count == 0)
        {
            room.Region.Remove(room);
            _directory.Withdraw(room.Region.Code, room.Name);
            Log(NetLogLevel.Info, $"room {room.Name} closed");
            return;
        }
        var leaver = peer.Actor;
        if (room.MasterActor == leaver)
        {
            // The lowest remaining actor number takes over: if master 2 leaves actors 5 and 7
            // behind, 5 becomes master.
            room.MasterActor = room.Members.Min(m => m.Actor);
            Broadcast(room, new ActorMessage(MessageKind.MasterSwitched, room.MasterActor));
        }
        // Copied first, because the loop removes from the collection it would otherwise be
        // walking.
        foreach (var record in room.Objects.Where(o => o.Creator == leaver).ToArray())
        {
            room.RemoveObject(record);
            BroadcastToReady(room, new DestroyMessage(leaver, record.ObjectId), except: null);
        }
        // Views the leaver had taken over go back to their default owner, and the notice names the
        // leaver as the previous one.
        foreach (var (viewId, owner) in room.OwnerOverrides.ToArray())
        {
            if (owner != leaver) continue;
            room.OwnerOverrides.Remove(viewId);
            BroadcastToReady(room, new OwnershipMessage(MessageKind.OwnershipChanged, viewId, room.DefaultOwner(viewId), leaver), except: null);
        }
        // Without this, players who become ready later would be replayed calls from someone who
        // has gone.
        room.Buffered.RemoveAll(call => call.Sender == leaver);
        // A drop alone is not enough, since KeepTicket may have declined to keep a place. It must
        // run before this method, while peer.Room is still set.
        var mayRejoin = dropped && room.Tickets.Exists(t => t.Actor == leaver);
        Broadcast(room, new ActorMessage(mayRejoin ? MessageKind.PlayerDropped : MessageKind.PlayerLeft, leaver));
    }

    /// <summary>
    /// Reaches members still loading a scene too, so it suits room-wide news such as master,
    /// property and player changes.
    /// </summary>
    private void Broadcast(ServerRoom room, INetMessage message)
    {
        var packet = Encode(message);
        foreach (var member in room.Members) SendRaw(member, packet);
    }

    /// <summary>
    /// Skips members still loading the current scene. They miss nothing lasting: SendReplay later
    /// gives them the objects and owners as they then stand.
    /// </summary>
    private void BroadcastToReady(ServerRoom room, INetMessage message, ServerPeer? except, NetChannel channel = NetChannel.ReliableOrdered)
    {
        var packet = Encode(message);
        foreach (var member in room.Members)
        {
            if (member != except && member.ReadyScene == room.SceneIndex) SendRaw(member, packet, channel);
        }
    }
}

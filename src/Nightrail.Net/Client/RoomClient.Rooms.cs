/*
 * Sends lobby, join, leave, property and scene requests, and applies the server's answers to this
 * client's state. A request checks the state and sends a message; its outcome arrives later in
 * ApplyRoomMessage, which updates State, Room or LocalPlayer and, in most cases, raises a callback
 * afterwards. The join calls meet in StartJoining, which needs ConnectedToMaster, and end in
 * ApplyJoined or an operation failure. Property and flag changes are also applied locally once
 * they are sent. ClearRoom blanks the room state, both before a join is applied and after leaving.
 */
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;

namespace Nightrail.Net.Client;

/// <summary>Lobby, matchmaking, membership and properties.</summary>
public sealed partial class RoomClient
{
    /// <summary>
    /// True means the request was sent; InLobby changes when the LobbyJoined answer is applied.
    /// </summary>
    public bool JoinLobby() => IsConnected && !InRoom && Send(new SignalMessage(MessageKind.JoinLobby));

    public bool LeaveLobby() => IsConnected && Send(new SignalMessage(MessageKind.LeaveLobby));

    /// <summary>
    /// Shares its message type with quick match; the Kind tells the two apart, here and when a
    /// redirect is matched to the request.
    /// </summary>
    public bool CreateRoom(string roomName, RoomOptions? options = null) =>
        StartJoining(new CreateRoomMessage(MessageKind.CreateRoom, roomName, options ?? new RoomOptions()));

    public bool JoinRoom(string roomName) => StartJoining(new JoinRoomMessage(roomName));

    /// <summary>Quick match: the oldest open visible room with space, or a new one with these options.</summary>
    public bool JoinRandomOrCreateRoom(RoomOptions? options = null, string? roomName = null) =>
        StartJoining(new CreateRoomMessage(MessageKind.JoinRandomOrCreate, roomName ?? string.Empty, options ?? new RoomOptions()));

    /// <summary>
    /// Takes back the place this player dropped out of in <paramref name="roomName"/>, with the nickname it had there
    /// and the token the room gave it (<see cref="RejoinToken"/> of that session). Answered by the joined notice,
    /// or by <see cref="IRoomCallbacks.OnRejoinFailed"/>.
    /// </summary>
    public bool RejoinRoom(string roomName, string nickName, string token)
    {
        if (!StartJoining(new RejoinRoomMessage(roomName, nickName, token))) return false;
        // Set only after the request went out, so a refused call leaves no mark on a later
        // ordinary join. ApplyJoined copies it to LocalPlayer.Rejoined.
        _rejoining = true;
        return true;
    }

    /// <summary>The secret the room last entered gave this player for coming back after a drop; empty before any room.</summary>
    public string RejoinToken { get; private set; } = string.Empty;

    /// <summary>
    /// True between sending a rejoin and its answer; both a join and a failure clear it.
    /// </summary>
    private bool _rejoining;

    /// <summary>
    /// Room stays set until the LeftRoom answer arrives, so notices that come in between are still
    /// applied. A second call while leaving returns false.
    /// </summary>
    public bool LeaveRoom()
    {
        if (!InRoom || State == ClientState.Leaving) return false;
        State = ClientState.Leaving;
        return Send(new SignalMessage(MessageKind.LeaveRoom));
    }

    /// <summary>Room-wide scene load, master only. Every client, the master included, hears the load notice.</summary>
    public bool LoadScene(int sceneIndex)
    {
        if (!IsMasterClient)
        {
            Log(NetLogLevel.Warning, "only the master client loads scenes for the room");
            return false;
        }
        // Nothing changes locally yet: the master drops its objects when the LoadScene notice
        // comes back, as the others do.
        return Send(new SceneMessage(MessageKind.LoadScene, sceneIndex));
    }

    /// <summary>
    /// Common entry of the create, join, quick match and rejoin calls. A join already under way has
    /// State at Joining, so a second one is refused here.
    /// </summary>
    private bool StartJoining(INetMessage request)
    {
        if (State != ClientState.ConnectedToMaster)
        {
            Log(NetLogLevel.Warning, $"cannot {request.Kind} while {State}");
            return false;
        }
        State = ClientState.Joining;
        // Kept because FollowRedirect compares a redirect with the request made and builds the
        // repeated one from it.
        _joinRequest = request;
        return Send(request);
    }

    /// <summary>
    /// Merges into the local table only after a successful send, so the master reads its new values
    /// at once. OnRoomPropertiesUpdate is not raised here but when RoomPropertiesChanged arrives.
    /// </summary>
    internal bool SetRoomProperties(PropertyTable changes)
    {
        if (Room is null || !IsMasterClient)
        {
            Log(NetLogLevel.Warning, "only the master client sets room properties");
            return false;
        }
        if (!Send(new PropertiesMessage(MessageKind.SetRoomProperties, LocalPlayer.ActorNumber, 0, changes))) return false;
        Room.Properties.Merge(changes);
        return true;
    }

    internal bool SetPlayerProperties(NetPlayer player, PropertyTable changes)
    {
        if (!player.IsLocal)
        {
            Log(NetLogLevel.Warning, $"cannot set the properties of {player}");
            return false;
        }
        // Outside a room the change is only merged locally and nothing is sent; a later join
        // replaces the whole table with the one the room lists.
        if (Room is null)
        {
            player.Properties.Merge(changes);
            return true;
        }
        if (!Send(new PropertiesMessage(MessageKind.SetPlayerProperties, player.ActorNumber, player.ActorNumber, changes))) return false;
        player.Properties.Merge(changes);
        return true;
    }

    /// <summary>
    /// Both flags travel together, so NetRoom's setters pass the current value of the other one:
    /// closing a visible room calls this with false, true.
    /// </summary>
    internal void SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (Room is null || !IsMasterClient)
        {
            Log(NetLogLevel.Warning, "only the master client opens, closes, shows or hides the room");
            return;
        }
        if (Send(new RoomFlagsMessage(MessageKind.SetRoomFlags, isOpen, isVisible))) Room.SetFlags(isOpen, isVisible);
    }

    /// <summary>
    /// Returns true when the message was consumed here, including stale room notices, and false
    /// when it is none of this method's. State is updated before each callback, so a handler sees
    /// the new situation.
    /// </summary>
    private bool ApplyRoomMessage(INetMessage message)
    {
        switch (message)
        {
            case SignalMessage { Kind: MessageKind.LobbyJoined }:
                InLobby = true;
                Callbacks.OnJoinedLobby();
                return true;
            case SignalMessage { Kind: MessageKind.LobbyLeft }:
                InLobby = false;
                Callbacks.OnLeftLobby();
                return true;
            case RoomListMessage list:
                RoomList = list.Rooms;
                Callbacks.OnRoomListUpdate(list.Rooms);
                return true;
            case RejoinTicketMessage ticket:
                RejoinToken = ticket.Token;
                return true;
            case JoinedRoomMessage joined:
                ApplyJoined(joined);
                return true;
            case OperationFailedMessage failed:
                // Back to ConnectedToMaster before the callback, so a handler may start another
                // join right away. The rejoin mark is cleared first too; clearing it afterwards
                // would wipe the mark of a new RejoinRoom made in the handler.
                if (State == ClientState.Joining) State = ClientState.ConnectedToMaster;
                _rejoining = false;
                if (failed.Operation == RoomOperation.Rejoin) Callbacks.OnRejoinFailed(failed.Reason);
                else if (failed.Operation == RoomOperation.CreateRoom) Callbacks.OnCreateRoomFailed(failed.Reason);
                else if (failed.Operation == RoomOperation.JoinRoom) Callbacks.OnJoinRoomFailed(failed.Reason);
                else Callbacks.OnJoinRandomFailed(failed.Reason);
                return true;
            case SignalMessage { Kind: MessageKind.LeftRoom }:
                ClearRoom();
                State = ClientState.ConnectedToMaster;
                Callbacks.OnLeftRoom();
                return true;
            case PlayerEnteredMessage entered when Room is not null:
            {
                var player = new NetPlayer(this, entered.Player.Actor, entered.Player.NickName, entered.Player.Properties, isLocal: false)
                {
                    Rejoined = entered.Rejoined,
                };
                Room.AddPlayer(player);
                // Views observed here send keys more often for a while, since the newcomer cannot
                // read change packets without one.
                HurryKeysForNewcomer();
                Callbacks.OnPlayerEnteredRoom(player);
                return true;
            }
            case ActorMessage { Kind: MessageKind.PlayerLeft or MessageKind.PlayerDropped } left when Room is not null:
            {
                var player = Room.GetPlayer(left.Actor);
                if (player is null) return true;
                // A dropped player may come back, one who left may not. Both are removed from the
                // room before the callback, so PlayerCount is already lower there.
                player.MayRejoin = left.Kind == MessageKind.PlayerDropped;
                Room.RemovePlayer(player);
                Callbacks.OnPlayerLeftRoom(player);
                return true;
            }
            case RejoinExpiredMessage expired when Room is not null:
                Callbacks.OnRejoinExpired(expired.NickName);
                return true;
            case ActorMessage { Kind: MessageKind.MasterSwitched } switched when Room is not null:
                Room.MasterActor = switched.Actor;
                // The number is stored even if no listed player has it; the callback is then
                // skipped.
                if (Room.MasterClient is { } master) Callbacks.OnMasterClientSwitched(master);
                return true;
            case PropertiesMessage { Kind: MessageKind.RoomPropertiesChanged } changed when Room is not null:
                Room.Properties.Merge(changed.Changes);
                Callbacks.OnRoomPropertiesUpdate(changed.Changes);
                return true;
            case PropertiesMessage { Kind: MessageKind.PlayerPropertiesChanged } changed when Room is not null:
            {
                var player = Room.GetPlayer(changed.TargetActor);
                if (player is null) return true;
                player.Properties.Merge(changed.Changes);
                Callbacks.OnPlayerPropertiesUpdate(player, changed.Changes);
                return true;
            }
            case RoomFlagsMessage { Kind: MessageKind.RoomFlagsChanged } flags when Room is not null:
                Room.SetFlags(flags.IsOpen, flags.IsVisible);
                return true;
            case SceneMessage { Kind: MessageKind.LoadScene } load when Room is not null:
                // The old scene's network-created objects go with it, on every client alike.
                ClearObjects();
                // Stops the sending of owned views while it is set.
                IsLoadingScene = true;
                LoadingSceneIndex = load.SceneIndex;
                Callbacks.OnLoadScene(load.SceneIndex);
                return true;
            default:
                // Room notices that arrive after the client left the room are stale and simply dropped.
                return Room is null && message.Kind is MessageKind.PlayerEntered or MessageKind.PlayerLeft or MessageKind.PlayerDropped
                    or MessageKind.RejoinExpired
                    or MessageKind.MasterSwitched or MessageKind.RoomPropertiesChanged or MessageKind.PlayerPropertiesChanged
                    or MessageKind.RoomFlagsChanged or MessageKind.LoadScene;
        }
    }

    /// <summary>
    /// Builds the room completely before assigning Room, so both callbacks see the full player
    /// list; OnCreatedRoom comes before OnJoinedRoom.
    /// </summary>
    private void ApplyJoined(JoinedRoomMessage joined)
    {
        // Must precede the lines below, as it resets LocalPlayer.Rejoined and the actor number
        // that they fill in.
        ClearRoom();
        InLobby = false;
        State = ClientState.InRoom;
        LocalPlayer.Rejoined = _rejoining;
        _rejoining = false;
        var room = new NetRoom(this, joined.Name, joined.MaxPlayers, joined.IsOpen, joined.IsVisible, joined.Properties, joined.MasterActor);
        foreach (var p in joined.Players)
        {
            if (p.Actor == joined.LocalActor)
            {
                // Needed before AddPlayer, which sorts by actor number: with actors 1 and 3
                // listed, local actor 2 lands between them, while a leftover 0 would put it first.
                LocalPlayer.ActorNumber = p.Actor;
                // The room may have given us another number than the one we asked for: another member had our name.
                if (p.NickName != LocalPlayer.NickName)
                {
                    Log(NetLogLevel.Info, $"the room named us {p.NickName} instead of {LocalPlayer.NickName}");
                    LocalPlayer.NickName = p.NickName;
                }
                LocalPlayer.Properties = p.Properties;
                room.AddPlayer(LocalPlayer);
            }
            else room.AddPlayer(new NetPlayer(this, p.Actor, p.NickName, p.Properties, isLocal: false));
        }
        Room = room;
        if (joined.Created) Callbacks.OnCreatedRoom();
        Callbacks.OnJoinedRoom();
    }

    /// <summary>
    /// Leaves RejoinToken alone, since it is wanted once the room is gone.
    /// </summary>
    private void ClearRoom()
    {
        // Goes before the scene table is emptied, because it walks that table to return scene
        // views to the room and drop their send state.
        ClearObjects();
        _sceneViews.Clear();
        Room = null;
        IsLoadingScene = false;
        LoadingSceneIndex = -1;
        LocalPlayer.ActorNumber = 0;
        LocalPlayer.Properties = new PropertyTable();
        LocalPlayer.Rejoined = false;
    }
}

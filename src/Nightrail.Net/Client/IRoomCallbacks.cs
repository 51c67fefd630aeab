using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;

namespace Nightrail.Net.Client;

/// <summary>
/// Everything the room service tells the game. All calls come from <see cref="RoomClient.TryDispatchNext"/> one at
/// a time, except the sender's own ToAll calls, creations and destroys, which run inside the sending call.
/// </summary>
public interface IRoomCallbacks
{
    void OnConnectedToMaster();
    void OnDisconnected(DisconnectCause cause);
    void OnJoinedLobby();
    void OnLeftLobby();
    void OnRoomListUpdate(IReadOnlyList<RoomListEntry> rooms);
    void OnCreatedRoom();
    void OnJoinedRoom();
    void OnLeftRoom();
    void OnCreateRoomFailed(JoinFailure reason);
    void OnJoinRoomFailed(JoinFailure reason);
    void OnJoinRandomFailed(JoinFailure reason);
    void OnRejoinFailed(JoinFailure reason);

    /// <summary><see cref="NetPlayer.Rejoined"/> tells a player back in the place it dropped out of.</summary>
    void OnPlayerEnteredRoom(NetPlayer player);

    /// <summary>When the master left, the new master is already in place (its switch notice came first).</summary>
    void OnPlayerLeftRoom(NetPlayer player);

    /// <summary>A player who dropped (<see cref="NetPlayer.MayRejoin"/> was set when it left) did not come back in time.</summary>
    void OnRejoinExpired(string nickName);

    void OnMasterClientSwitched(NetPlayer newMaster);
    void OnRoomPropertiesUpdate(PropertyTable changes);
    void OnPlayerPropertiesUpdate(NetPlayer player, PropertyTable changes);

    /// <summary>Load this scene; room traffic waits until the host calls <see cref="RoomClient.MarkSceneReady"/>.</summary>
    void OnLoadScene(int sceneIndex);

    /// <summary>Create the object from its template; its views' owners are already set.</summary>
    void OnInstantiate(NetworkObject networkObject);

    void OnDestroy(NetworkObject networkObject);
    void OnRpc(RpcCall call);

    /// <summary>Write the view's values when the stream is writing, read them otherwise.</summary>
    void OnSerializeView(NetView view, ViewStream stream);

    void OnOwnershipChanged(NetView view, NetPlayer? previousOwner);
    void OnServerNotice(NoticeCode code, string text);
}

/// <summary>Does nothing; override what the host needs.</summary>
public class RoomCallbacks : IRoomCallbacks
{
    public virtual void OnConnectedToMaster() { }
    public virtual void OnDisconnected(DisconnectCause cause) { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnLeftLobby() { }
    public virtual void OnRoomListUpdate(IReadOnlyList<RoomListEntry> rooms) { }
    public virtual void OnCreatedRoom() { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnLeftRoom() { }
    public virtual void OnCreateRoomFailed(JoinFailure reason) { }
    public virtual void OnJoinRoomFailed(JoinFailure reason) { }
    public virtual void OnJoinRandomFailed(JoinFailure reason) { }
    public virtual void OnRejoinFailed(JoinFailure reason) { }
    public virtual void OnRejoinExpired(string nickName) { }
    public virtual void OnPlayerEnteredRoom(NetPlayer player) { }
    public virtual void OnPlayerLeftRoom(NetPlayer player) { }
    public virtual void OnMasterClientSwitched(NetPlayer newMaster) { }
    public virtual void OnRoomPropertiesUpdate(PropertyTable changes) { }
    public virtual void OnPlayerPropertiesUpdate(NetPlayer player, PropertyTable changes) { }
    public virtual void OnLoadScene(int sceneIndex) { }
    public virtual void OnInstantiate(NetworkObject networkObject) { }
    public virtual void OnDestroy(NetworkObject networkObject) { }
    public virtual void OnRpc(RpcCall call) { }
    public virtual void OnSerializeView(NetView view, ViewStream stream) { }
    public virtual void OnOwnershipChanged(NetView view, NetPlayer? previousOwner) { }
    public virtual void OnServerNotice(NoticeCode code, string text) { }
}

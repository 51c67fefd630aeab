using Nightrail.Net.Client;
using Nightrail.Net.Protocol;

namespace Nightrail.Game;

/// <summary>
/// Joins a world to the room service: delivers the room's messages in frame step 1, one at a time,
/// creates and destroys network objects from templates, runs remote calls on their handlers, streams
/// observed views, loads the room's scene, and passes the room's notices to its <see cref="Listener"/>.
/// </summary>
public sealed partial class RoomService : RoomCallbacks, INetworkSlot, IRoomSession
{
    private static readonly WorldStatic<RoomService?> Installed = new(null);

    private readonly World world;
    private readonly Dictionary<int, NetworkView> views = new();
    private readonly Dictionary<int, GameObject> objects = new();

    public RoomService(World world, RoomClient client)
    {
        this.world = world;
        Client = client;
        client.Callbacks = this;
        world.Network = this;
        world.Scenes.sceneBuilt += OnSceneBuilt;
        using (world.Enter()) Installed.Value = this;
    }

    /// <summary>The room service of the current world, if it has one.</summary>
    public static RoomService? Current => World.CurrentOrNull is null ? null : Installed.Value;

    public RoomClient Client { get; }
    public bool InRoom => Client.InRoom;

    public event Action? ConnectedToMaster;
    public event Action? JoinedRoom;
    public event Action<JoinFailure>? JoinFailed;
    public event Action<DisconnectCause>? Disconnected;
    public event Action? LeftRoom;
    public event Action<IReadOnlyList<RoomListEntry>>? RoomListUpdated;

    public void Deliver()
    {
        // A fault in one message's handling is reported and the next message still arrives: what other
        // players send must not be able to stop this game's frame.
        try { Client.Service(); }
        catch (Exception e) { Log.Fault("room service: sending and receiving", e); }
        while (true)
        {
            try
            {
                if (!Client.TryDispatchNext()) return;
            }
            catch (Exception e) { Log.Fault("room service: handling a room message", e); }
        }
    }

    internal void Register(NetworkView view)
    {
        if (view.ViewId != 0 && ViewIds.IsSceneView(view.ViewId) && Client.InRoom) view.Bind(Client.GetSceneView(view.ViewId));
        if (view.ViewId != 0) views[view.ViewId] = view;
    }

    internal void Unregister(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out var known) && known == view) views.Remove(view.ViewId);
    }

    public NetworkView? FindView(int viewId) => views.GetValueOrDefault(viewId);

    // ------------------------------------------------------------------ connection and room

    public override void OnConnectedToMaster() => ConnectedToMaster?.Invoke();

    public override void OnJoinedRoom() => JoinedRoom?.Invoke();

    public override void OnLeftRoom() => LeftRoom?.Invoke();

    public override void OnRoomListUpdate(IReadOnlyList<RoomListEntry> rooms) => RoomListUpdated?.Invoke(rooms);

    public override void OnJoinRoomFailed(JoinFailure reason) => JoinFailed?.Invoke(reason);
    public override void OnJoinRandomFailed(JoinFailure reason) => JoinFailed?.Invoke(reason);
    public override void OnCreateRoomFailed(JoinFailure reason) => JoinFailed?.Invoke(reason);

    public override void OnDisconnected(DisconnectCause cause)
    {
        Log.Warn($"room service: disconnected ({cause})");
        Disconnected?.Invoke(cause);
    }

    /// <summary>Who hears the room's member and property notices: the running game scene's session manager, if any.</summary>
    public IRoomListener? Listener { get; set; }

    public override void OnPlayerEnteredRoom(NetPlayer player) => Listener?.OnPlayerEnteredRoom(player);

    /// <summary>A player who dropped out did not come back within the room's time; what was kept for it may go back.</summary>
    public event Action<string>? RejoinExpired;

    public override void OnRejoinExpired(string nickName) => RejoinExpired?.Invoke(nickName);

    public event Action<JoinFailure>? RejoinFailed;

    public override void OnRejoinFailed(JoinFailure reason) => RejoinFailed?.Invoke(reason);
    public override void OnPlayerLeftRoom(NetPlayer player) => Listener?.OnPlayerLeftRoom(player);
    public override void OnMasterClientSwitched(NetPlayer newMaster) => Listener?.OnMasterClientSwitched(newMaster);
    public override void OnRoomPropertiesUpdate(PropertyTable changes) => Listener?.OnRoomPropertiesUpdate(changes);
    public override void OnPlayerPropertiesUpdate(NetPlayer player, PropertyTable changes) => Listener?.OnPlayerPropertiesUpdate(player, changes);

    public override void OnServerNotice(NoticeCode code, string text) => Log.Warn($"room service: {code}: {text}");

    // ------------------------------------------------------------------ scenes

    /// <summary>The room asked for a scene: it loads at the end of this frame; the room's traffic waits until then.</summary>
    public override void OnLoadScene(int sceneIndex)
    {
        if (!world.Scenes.IsRegistered(sceneIndex))
        {
            Log.Error($"room service: the room loads scene {sceneIndex}, which this build does not have");
            return;
        }
        // The room's network objects go with the old scene on every client.
        objects.Clear();
        world.Scenes.LoadScene(sceneIndex);
    }

    /// <summary>
    /// The room's scene exists: the room may go on. Reported before the scene's objects wake, so that what
    /// they send as they start (the local avatar) already belongs to the new scene; what the room sends
    /// back is only dispatched from the next frame on, when every object is awake.
    /// </summary>
    private void OnSceneBuilt(Scene scene)
    {
        if (Client.IsLoadingScene && Client.LoadingSceneIndex == scene.buildIndex) Client.MarkSceneReady(scene.buildIndex);
    }
}

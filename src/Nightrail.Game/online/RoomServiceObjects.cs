using Nightrail.Net.Client;

namespace Nightrail.Game;

/// <summary>Network-created objects, remote calls and view streams.</summary>
public sealed partial class RoomService
{
    private readonly List<NetworkView> bindScratch = new();
    private readonly List<INetworkObserved> observedScratch = new();

    /// <summary>Creates the object here (its creation calls run inside) and as a copy on every other client.</summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group, object?[]? data)
    {
        var template = world.Templates.Find(templateName);
        if (template is null)
        {
            Log.Error($"room service: no template named \"{templateName}\"");
            return null;
        }
        // Networked templates carry one view, on their root.
        var created = Client.Instantiate(templateName, position, rotation, group, data, viewCount: 1);
        return objects.GetValueOrDefault(created.ObjectId);
    }

    public override void OnInstantiate(NetworkObject networkObject)
    {
        var template = world.Templates.Find(networkObject.Template);
        if (template is null)
        {
            Log.Error($"room service: cannot create \"{networkObject.Template}\": no such template");
            return;
        }
        var go = world.Templates.Instantiate(template, networkObject.Position, networkObject.Rotation, null, root =>
        {
            // Owners are known before any creation call runs, so a copy knows at once that it is not ours.
            bindScratch.Clear();
            root.GetComponentsInChildren(bindScratch, includeInactive: true);
            for (int i = 0; i < bindScratch.Count && i < networkObject.Views.Count; i++) bindScratch[i].Bind(networkObject.Views[i]);
        });
        objects[networkObject.ObjectId] = go;
    }

    public override void OnDestroy(NetworkObject networkObject)
    {
        if (objects.Remove(networkObject.ObjectId, out var go)) Component.DestroyImmediate(go);
    }

    public override void OnRpc(RpcCall call)
    {
        if (!views.TryGetValue(call.View.ViewId, out var view) || !view.Exists())
        {
            Log.Warn($"room service: remote call {call.MethodName} for view {call.View.ViewId}, which is not here");
            return;
        }
        bool mine = call.SenderActor == Client.LocalPlayer.ActorNumber;
        RpcDispatcher.Invoke(view.gameObject, call.MethodName, call.Args, new RpcInfo(mine ? Client.LocalPlayer : call.Sender, mine, FromNetwork: true));
    }

    public override void OnSerializeView(NetView view, ViewStream stream)
    {
        if (!views.TryGetValue(view.ViewId, out var local) || !local.Exists()) return;
        // The client may also send from outside a frame (its last service as the game shuts down).
        using var inWorld = world.Enter();
        // Streams run at the send rate for every observed view: no garbage per send.
        observedScratch.Clear();
        local.gameObject.GetComponents(observedScratch);
        foreach (var observed in observedScratch)
            if (observed is Component { isActiveAndEnabled: true }) observed.OnSerializeView(stream);
    }

    // ------------------------------------------------------------------ the room, as the session sees it

    public NetPlayer LocalPlayer => Client.LocalPlayer;
    public IReadOnlyList<NetPlayer> PlayerList => Client.PlayerList;
    public bool IsMasterClient => Client.IsMasterClient;
    public int PlayerCount => Client.Room?.PlayerCount ?? 0;
    public int MaxPlayers => Client.Room?.MaxPlayers ?? 0;

    public bool IsOpen
    {
        get => Client.Room?.IsOpen ?? false;
        set { if (Client.Room is { } room) room.IsOpen = value; }
    }

    public IReadOnlyDictionary<string, object?> RoomProperties =>
        Client.Room?.CustomProperties ?? (IReadOnlyDictionary<string, object?>)new Dictionary<string, object?>();

    public void SetRoomProperties(PropertyTable changed) => Client.Room?.SetCustomProperties(changed);
}

namespace Nightrail.Game;

/// <summary>
/// The base of everything a player can act on. Authority: offline this client, at once; online the
/// first request the server orders (sent to all through the server by the acting player's avatar,
/// <see cref="DataMultiplayer"/>) takes the object on every client, and later ones give up. The acting
/// client runs the actor-side handlers, every other client the observer-side (Clone) ones. While a
/// request travels the object sits on layer 0, which the interaction ray does not test. Objects the
/// player touches also answer <see cref="IInteractuable"/>; the hold-out asks from its own timer.
/// </summary>
public abstract class PickupObj : Behaviour
{
    /// <summary>Who holds or uses the object: a network nickname online, the local name offline; empty when free.</summary>
    public string owner = "";
    public int idView;
    public int idDataIv;
    public int idPool;
    public int idZone;
    public bool forceToBeActive;
    public bool wasUsed;

    /// <summary>A request of this client is in flight.</summary>
    public bool interactuando;

    /// <summary>The layer the object had at scene start, where it goes back when it is usable again.</summary>
    public int originalLayer;

    /// <summary>Kinds that wake up on their own call this first, or they lose the layer to return to.</summary>
    protected override void Awake()
    {
        originalLayer = gameObject.layer;
        if (this is ISharedStatePart part) SharedState.Register(part);
    }

    protected override void OnDestroy()
    {
        if (this is ISharedStatePart part) SharedState.Unregister(part);
    }

    public virtual void InteractuarRpc(string owner) { }
    public virtual void InteractuarRpcClone(string owner) { }
    public virtual void InteractuarRpcWithData(string owner, object[] datos) { }
    public virtual void InteractuarRpcCloneWithData(string owner, object[] datos) { }
    public virtual void LeaveRpc(bool wasComplete) { }

    /// <summary>A release as it arrives, with the stamped name of the player who sent it; objects one player holds check it is theirs.</summary>
    public virtual void LeaveRpc(bool wasComplete, string sender) => LeaveRpc(wasComplete);
    public virtual void PlayerLeft(string playerName) { }
    public virtual void IntValue(int amount, string owner) { }

    protected static bool Online => ManageGame.mg is { IsMultiplayer: true };

    /// <summary>
    /// The name this client acts under: online its nickname; offline the name the player typed, so what he holds
    /// and uses reads as his. A player who never typed one acts as the session's offline name, never as nobody
    /// (an empty owner means free).
    /// </summary>
    protected static string LocalName
    {
        get
        {
            var mg = ManageGame.mg;
            if (mg is { IsMultiplayer: true } && mg.playerName.Length > 0) return mg.playerName;
            return SaveLoad.nombre is { Length: > 0 } typed && !string.IsNullOrWhiteSpace(typed) ? typed : ManageGame.OfflineName;
        }
    }

    /// <summary>Marks the request in flight and takes the object out of the ray's reach.</summary>
    protected void MarkPending()
    {
        interactuando = true;
        gameObject.layer = Layers.Default;
    }

    /// <summary>The object is usable again: no request in flight, back on its own layer.</summary>
    protected void ClearPending()
    {
        interactuando = false;
        gameObject.layer = originalLayer;
    }

    /// <summary>Asks for a plain interaction: online through the local avatar, offline at once as the actor.</summary>
    protected void RequestInteraction(DeliveryTarget target)
    {
        if (Online) ManageGame.mg!.dataMultiplayerMine?.PickUp(idPool, idView, target);
        else InteractuarRpc(LocalName);
    }

    protected void RequestInteraction(DeliveryTarget target, object[] datos)
    {
        if (Online) ManageGame.mg!.dataMultiplayerMine?.PickUpWithData(idPool, idView, target, datos);
        else InteractuarRpcWithData(LocalName, datos);
    }

    protected void RequestLeave(bool used, DeliveryTarget target)
    {
        if (Online) ManageGame.mg!.dataMultiplayerMine?.LeaveObj(idPool, idView, used, target);
        else LeaveRpc(used);
    }

    protected void RequestIntValue(int amount, DeliveryTarget target)
    {
        if (Online) ManageGame.mg!.dataMultiplayerMine?.SetIntValue(idPool, idView, amount, target);
        else IntValue(amount, LocalName);
    }
}

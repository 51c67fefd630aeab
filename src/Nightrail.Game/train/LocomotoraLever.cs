namespace Nightrail.Game;

/// <summary>
/// The lever in the locomotive's cab. Pulling it runs its action list (wired by the scene to the engine's
/// operations) on every client, and before the match has started it also starts the match. The lever never
/// stays taken: each use runs and frees it in the same handler. Authority: the first pull the server orders
/// wins; one that finds the lever held is dropped, and the puller may try again.
/// </summary>
public sealed class LocomotoraLever : PickupObj, IInteractuable
{
    /// <summary>Delivery target of the pull (the delivery codes of the interaction calls).</summary>
    public int rpcTarget;

    /// <summary>What pulling the lever does to the locomotive.</summary>
    public SceneActionList Evento = new();

    /// <summary>The lever's layer at scene start, restored when it is free again.</summary>
    public int originalLaver;

    protected override void Awake()
    {
        base.Awake();
        originalLaver = gameObject.layer;
    }

    public void Interactuar()
    {
        if (interactuando || owner.Length > 0) return;
        MarkPending();
        RequestInteraction((DeliveryTarget)rpcTarget);
    }

    public override void InteractuarRpc(string owner)
    {
        if (this.owner.Length > 0)
        {
            interactuando = false;
            return;
        }
        Pull(owner);
    }

    public override void InteractuarRpcClone(string owner)
    {
        if (this.owner.Length > 0) return;
        Pull(owner);
    }

    public override void PlayerLeft(string playerName)
    {
        if (owner == playerName) Free();
    }

    private void Pull(string who)
    {
        owner = who;
        Evento.Invoke();
        Free();
        if (ManageGame.mg is { startGame: 0 }) ManageEvent.eventos?.StartGame.Invoke();
    }

    private void Free()
    {
        owner = "";
        originalLayer = originalLaver;
        ClearPending();
    }
}

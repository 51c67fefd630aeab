namespace Nightrail.Game.Tests.interaction;

/// <summary>
/// An interactable that one player holds at a time, following the shared request rules: free and not
/// pending to ask, the actor side gives up when it finds an owner, the observer side ignores the call.
/// It records every handler that ran, in this world.
/// </summary>
public sealed class Crate : PickupObj, IInteractuable
{
    public DeliveryTarget rpcTarget = DeliveryTarget.ToAllViaServer;
    public readonly List<string> Calls = new();

    public void Interactuar()
    {
        if (owner.Length > 0 || interactuando) return;
        MarkPending();
        RequestInteraction(rpcTarget);
    }

    public void Release(bool used) => RequestLeave(used, DeliveryTarget.ToAllViaServer);
    public void Choose(int amount) => RequestIntValue(amount, DeliveryTarget.ToAllViaServer);
    public void Push(int direction) => RequestInteraction(DeliveryTarget.ToAllViaServer, [direction]);

    public override void InteractuarRpc(string who)
    {
        Calls.Add($"actor {who}");
        if (owner.Length == 0) owner = who;
        ClearPending();
    }

    public override void InteractuarRpcClone(string who)
    {
        Calls.Add($"observer {who}");
        if (owner.Length == 0) owner = who;
    }

    public override void InteractuarRpcWithData(string who, object[] datos) => Calls.Add($"actor data {who} {string.Join(",", datos)}");
    public override void InteractuarRpcCloneWithData(string who, object[] datos) => Calls.Add($"observer data {who} {string.Join(",", datos)}");

    public override void LeaveRpc(bool wasComplete)
    {
        Calls.Add($"leave {wasComplete}");
        owner = "";
        wasUsed |= wasComplete;
        ClearPending();
    }

    public override void PlayerLeft(string playerName)
    {
        Calls.Add($"left {playerName}");
        if (owner == playerName) owner = "";
    }

    public override void IntValue(int amount, string who) => Calls.Add($"int {amount} {who}");

    /// <summary>A crate on the pick-up layer, listed in a pool of the scene's registry (a new pool when none has that id).</summary>
    public static Crate Place(int idPool, int idView, TypeObject type = TypeObject.NotImportant, string name = "crate")
    {
        var go = new GameObject(name) { layer = Layers.Interactable };
        var crate = go.AddComponent<Crate>(c => { c.idPool = idPool; c.idView = idView; });
        var registry = ManageGame.mg!.mobj!;
        var pool = registry.objetos.FirstOrDefault(p => p.idPool == idPool && p.type == type);
        if (pool is null)
        {
            pool = new TypeObjectPool { idPool = idPool, type = type };
            registry.objetos = [.. registry.objetos, pool];
        }
        pool.objetos.Add(crate);
        return crate;
    }
}

namespace Nightrail.Game;

/// <summary>
/// The avatar's part in interactions: the four object calls, sent through this avatar's view, and their
/// handlers. The server stamps who sent a call; a call through an avatar that is not the sender's own
/// is refused, so no client acts in another player's name.
/// </summary>
public sealed partial class DataMultiplayer
{
    public void PickUp(int idPool, int idView, DeliveryTarget target)
    {
        if (Sends) pv!.RPC("PickupRpc", target, new[] { idPool, idView });
    }

    public void PickUpWithData(int idPool, int idView, DeliveryTarget target, object[] datos)
    {
        if (Sends) pv!.RPC("PickUpDataRpc", target, new[] { idPool, idView }, datos);
    }

    public void LeaveObj(int idPool, int idView, bool wasUsed, DeliveryTarget target)
    {
        if (Sends) pv!.RPC("LeaveObjectRpc", target, idPool, idView, wasUsed);
    }

    public void SetIntValue(int idPool, int idView, int amount, DeliveryTarget target)
    {
        if (Sends) pv!.RPC("IntValueRpc", target, new[] { idPool, idView, amount });
    }

    public void PickupRpc(int[] parametros, RpcInfo info = default)
    {
        if (!Find(parametros, 2, info, "PickupRpc", out var obj, out var nick)) return;
        if (Actor(info)) obj.InteractuarRpc(nick);
        else obj.InteractuarRpcClone(nick);
    }

    public void PickUpDataRpc(int[] parametros, object[] datos, RpcInfo info = default)
    {
        if (!Find(parametros, 2, info, "PickUpDataRpc", out var obj, out var nick)) return;
        if (Actor(info)) obj.InteractuarRpcWithData(nick, datos);
        else obj.InteractuarRpcCloneWithData(nick, datos);
    }

    public void LeaveObjectRpc(object[] parametros, RpcInfo info = default)
    {
        if (parametros.Length != 3 || parametros[0] is not int idPool || parametros[1] is not int idView || parametros[2] is not bool used)
        {
            Log.Warn("LeaveObjectRpc: expected pool id, view id and a used flag");
            return;
        }
        if (Find([idPool, idView], 2, info, "LeaveObjectRpc", out var obj, out var nick)) obj.LeaveRpc(used, nick);
    }

    public void IntValueRpc(int[] parametros, RpcInfo info = default)
    {
        if (Find(parametros, 3, info, "IntValueRpc", out var obj, out var nick)) obj.IntValue(parametros[2], nick);
    }

    // The actor side runs where the call was sent from, on the sender's own avatar; a call made here
    // directly, with no sender stamped, is this client's own.
    private bool Actor(RpcInfo info) => (info.SentByMe || !info.FromNetwork) && pv is { IsMine: true };

    /// <summary>The object the call names and the sender's nickname; false (the call is ignored) when either is wrong.</summary>
    private bool Find(int[] parametros, int length, RpcInfo info, string call, out PickupObj obj, out string nick)
    {
        obj = null!;
        nick = "";
        if (parametros.Length != length)
        {
            Log.Warn($"{call}: expected {length} numbers, got {parametros.Length}");
            return false;
        }
        if (!FromOwner(info, call)) return false;
        var owner = pv?.Owner;
        nick = owner?.NickName ?? info.Sender?.NickName ?? ManageGame.mg?.playerName ?? "";
        var found = ManageGame.mg?.mobj?.GetObject(parametros[0], parametros[1]);
        if (!found.Exists()) return false;
        obj = found;
        return true;
    }
}

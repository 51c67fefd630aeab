namespace Nightrail.Game;

// Room chat lines: relayed to everybody through the server, the sender included, so that every client shows
// each line once and in the same order.
public sealed partial class DataMultiplayer
{
    /// <summary>Sends a chat line from the local player; nothing offline or from a copy.</summary>
    public void Chat(string msm)
    {
        if (Sends) pv!.RPC("ChatRpc", DeliveryTarget.ToAllViaServer, msm);
    }

    /// <summary>
    /// A chat line from this avatar's player. The name is the one the server stamped on the call, and a call
    /// through someone else's avatar is refused: nobody can speak for another player.
    /// </summary>
    public void ChatRpc(string msm, RpcInfo info)
    {
        var owner = pv?.Owner;
        var sender = info.Sender ?? owner;
        if (sender is null || owner is not null && sender.ActorNumber != owner.ActorNumber)
        {
            Log.Warn($"chat: a line sent through another player's avatar ('{sender?.NickName}' on '{owner?.NickName}') is dropped");
            return;
        }
        ManageEvent.eventos?.chatTexto.Invoke(ChatText.Line(sender.NickName, msm));
    }
}

namespace Nightrail.Game;

/// <summary>The shared state for a rejoiner: sent by the master through its own avatar, taken by the one it names.</summary>
public sealed partial class DataMultiplayer
{
    /// <summary>Master only, on its own avatar: the state goes to the others, and only <paramref name="actor"/> takes it.</summary>
    public void SendSharedState(int actor, PropertyTable state)
    {
        if (Sends) pv!.RPC("SharedStateRpc", DeliveryTarget.ToOthers, actor, state);
    }

    public void SharedStateRpc(int actor, PropertyTable state, RpcInfo info)
    {
        var room = RoomSession.Current;
        if (room is null || actor != room.LocalPlayer.ActorNumber) return;
        // Only the master's own avatar carries the shared state; the server stamped who sent it.
        if (info.Sender is not { IsMasterClient: true } sender || pv?.Owner?.ActorNumber != sender.ActorNumber)
        {
            Log.Warn($"rejoin: shared state from {info.Sender?.NickName ?? "nobody"}, who is not the master; ignored");
            return;
        }
        ManageGame.mg?.ReceiveSharedState(state);
    }
}

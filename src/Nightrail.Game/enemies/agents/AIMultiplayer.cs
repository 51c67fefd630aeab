namespace Nightrail.Game;

/// <summary>
/// Carries an agent's decisions between clients through its network view, sender included, so the
/// decider enters a state when its own call comes back, as everyone does. Offline, alone in the room or
/// for a local switch a decision is applied here at once. The server stamps each call's sender: a state
/// is taken only from the agent's decider, a waypoint only from the master, an owner only from the
/// player who names himself or from the master.
/// </summary>
public sealed class AIMultiplayer : Behaviour
{
    public NetworkView? pv;
    public AIController? controller;

    /// <summary>Each call as it arrives, by name: what a check of the calls reads.</summary>
    public event Action<string>? CallHeard;

    private static IRoomSession? Room => ManageGame.mg is { IsMultiplayer: true } ? RoomSession.Current : null;

    /// <summary>Online with someone else in the room: decisions travel; otherwise they are applied here.</summary>
    private static bool Shared => Room is not null && (ManageGame.mg?.CantidadDeJugadores() ?? 0) >= 2;

    protected override void Awake()
    {
        pv ??= GetComponent<NetworkView>();
        controller ??= GetComponent<AIController>();
    }

    public void SetState(bool IamControllingThis, bool local, int idState)
    {
        if (controller is null || (!IamControllingThis && !local)) return;
        if (local || !Shared) controller.ApplyState(idState);
        else Send("SetStateRpc", idState);
    }

    public void SetWaypoint(int idWaypoint)
    {
        if (controller is null) return;
        if (!Shared) controller.SetWaypoint(idWaypoint);
        else if (Room is { IsMasterClient: true }) Send("SetWaypointRpc", idWaypoint);
    }

    public void SetOwner(string namePlayer)
    {
        if (controller is null) return;
        if (!Shared) controller.SetOwner(namePlayer);
        else Send("SetOwnerRpc", namePlayer);
    }

    public void SetStateRpc(int idState, RpcInfo info = default)
    {
        CallHeard?.Invoke(nameof(SetStateRpc));
        if (controller is null || !FromDecider(info, nameof(SetStateRpc))) return;
        controller.ApplyState(idState);
    }

    public void SetWaypointRpc(int idWaypoint, RpcInfo info = default)
    {
        CallHeard?.Invoke(nameof(SetWaypointRpc));
        if (controller is null || !FromMaster(info, nameof(SetWaypointRpc))) return;
        controller.SetWaypoint(idWaypoint);
    }

    public void SetOwnerRpc(string nickname, RpcInfo info = default)
    {
        CallHeard?.Invoke(nameof(SetOwnerRpc));
        if (controller is null) return;
        if (info.Sender is { } sender && !sender.IsMasterClient && sender.NickName != nickname)
        {
            Log.Warn($"agent '{name}': {nameof(SetOwnerRpc)} from {sender.NickName} names {nickname}; a player may only name himself");
            return;
        }
        controller.SetOwner(nickname);
    }

    private bool FromDecider(RpcInfo info, string call)
    {
        if (info.Sender is not { } sender || controller is null) return true;
        bool decides = controller.WithOwner ? sender.NickName == controller.owner : sender.IsMasterClient;
        if (!decides) Log.Warn($"agent '{name}': {call} from {sender.NickName}, who does not decide for it, dropped");
        return decides;
    }

    private bool FromMaster(RpcInfo info, string call)
    {
        if (info.Sender is not { } sender || sender.IsMasterClient) return true;
        Log.Warn($"agent '{name}': {call} from {sender.NickName}, not the master, dropped");
        return false;
    }

    private void Send(string call, object argument)
    {
        if (pv is null) { Log.Warn($"agent '{name}': no network view for {call}"); return; }
        pv.RPC(call, DeliveryTarget.ToAllViaServer, argument);
    }
}

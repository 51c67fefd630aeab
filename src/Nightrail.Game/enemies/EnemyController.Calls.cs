namespace Nightrail.Game;

/// <summary>The remote calls that carry the master's decisions, the waypoint round, the train chase and the scene events' operations.</summary>
public sealed partial class EnemyController
{
    /// <summary>Each remote call as it arrives here, by name.</summary>
    public event Action<string>? CallHeard;

    /// <summary>"SetStateRpc" requests this client has sent.</summary>
    public int StateRequestsSent { get; private set; }

    public void SetStateRpc(int key, RpcInfo info)
    {
        CallHeard?.Invoke(nameof(SetStateRpc));
        if (!FromMaster(info, nameof(SetStateRpc))) return;
        if (!EnemyStateKeys.TryStateOf(key, out var state))
        {
            Log.Warn($"enemy: no state has the key {key}");
            return;
        }
        stateEnemy = state;
        changeState = true;
    }

    public void SetWaypointRpc(int id, RpcInfo info)
    {
        CallHeard?.Invoke(nameof(SetWaypointRpc));
        if (!FromMaster(info, nameof(SetWaypointRpc))) return;
        GetWaypointById(id);
    }

    public void SetTargetRpc(string nickname, RpcInfo info)
    {
        CallHeard?.Invoke(nameof(SetTargetRpc));
        if (!FromMaster(info, nameof(SetTargetRpc))) return;
        owner = nickname;
        target = ManageGame.mg?.GetPlayerByName(nickname);
        if (!target.Exists()) target = null;
    }

    public void SetTrainRpc(RpcInfo info)
    {
        CallHeard?.Invoke(nameof(SetTrainRpc));
        if (!FromMaster(info, nameof(SetTrainRpc))) return;
        timeToChaseTrainCheck = Time.time + timeToChaseTrain;
    }

    /// <summary>A blow at the train: raises the hub's <c>AttackTrain</c> here; whoever guards the train takes it from there.</summary>
    public void AttackTrainRpc(RpcInfo info)
    {
        CallHeard?.Invoke(nameof(AttackTrainRpc));
        if (!FromMaster(info, nameof(AttackTrainRpc))) return;
        animController?.SetTrigger("attack");
        TrainBlows++;
        ManageEvent.eventos?.AttackTrain.Invoke();
    }

    /// <summary>Only the master decides for the enemy: a call another member sent is dropped (the server stamps who sent it).</summary>
    private static bool FromMaster(RpcInfo info, string call)
    {
        if (info.Sender is not { } sender || sender.IsMasterClient) return true;
        Log.Warn($"enemy: {call} from {sender.NickName}, who is not the master; ignored");
        return false;
    }

    /// <summary>Hub event <c>PlayerLeftRoom</c>: the chased player leaving ends the chase; the master sends the enemy on its round.</summary>
    public void PlayerLeft(NetPlayer player)
    {
        if (owner.Length == 0 || owner != player.NickName) return;
        owner = "";
        target = null;
        if (Room is { IsMasterClient: true }) SetState(chaseTrain ? StateEnemy.Train : StateEnemy.Patrol);
    }

    /// <summary>Sends the enemy after the train for <see cref="timeToChaseTrain"/> seconds. Scene events call it.</summary>
    public void ChaseTrain()
    {
        var room = Room;
        if (room is null) timeToChaseTrainCheck = Time.time + timeToChaseTrain;
        else if (room.IsMasterClient) Send("SetTrainRpc", null);
    }

    /// <summary>Makes every waypoint with this id choosable. Scene events call it.</summary>
    public void SetPointAvailable(int id)
    {
        foreach (var w in wayPoints)
            if (w is not null && w.idPoint == id) w.disponible = true;
    }

    /// <summary>A blow at the train when the attack timer has run out: the decider raises it, through the server when others watch.</summary>
    private void AttackTrain()
    {
        if (!IsDecider || delayAttackTimeCheck > Time.time) return;
        delayAttackTimeCheck = Time.time + delayAttackTime;
        int avatars = ManageGame.mg?.CantidadDeJugadores() ?? 0;
        if (Room is null || avatars < 2) AttackTrainRpc(RpcInfo.Local);
        else Send("AttackTrainRpc", null);
    }

    // ------------------------------------------------------------------ waypoints

    public int GetIdWayPoint() => WaypointRound.Next(wayPoints, ref actualWaypoint);

    /// <summary>Takes the waypoint with this id as the goal; -1 or an unknown id leaves none.</summary>
    public void GetWaypointById(int id)
    {
        int i = WaypointRound.IndexOf(wayPoints, id);
        var w = i >= 0 ? wayPoints[i] : null;
        waypoint = w?.point;
        stopDistance = w?.stopDistance ?? 0f;
        speed = w?.speed ?? 0f;
        if (w is null) return;
        w.disponible = true;
        actualWaypoint = i;
    }

    private void NextWaypoint()
    {
        int id = GetIdWayPoint();
        if (Room is null || pv is null) GetWaypointById(id);
        else Send("SetWaypointRpc", id);
    }
}

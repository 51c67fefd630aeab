namespace Nightrail.Game;

/// <summary>The remote calls that carry the decider's choices, and the hub events the monster hears.</summary>
public sealed partial class GorvanController
{
    /// <summary>Each remote call as it arrives here, by name: what a trace or a check of the calls' order reads.</summary>
    public event Action<string>? CallHeard;

    /// <summary>"SetStateRpc" requests this client has sent, by network key.</summary>
    public readonly int[] StateRequestsSent = new int[7];

    public void SetStateRpc(int key)
    {
        CallHeard?.Invoke(nameof(SetStateRpc));
        if (!StateDic.TryGetValue(key, out var state))
        {
            Log.Warn($"monster: this state does not exist {key}");
            return;
        }
        if (key == keyInFlight) keyInFlight = -1;
        stateEnemy = state;
        changeState = true;
    }

    public void SetWaypointRpc(int id)
    {
        CallHeard?.Invoke(nameof(SetWaypointRpc));
        GetWaypointById(id);
    }

    public void SetTargetRpc(string nickname)
    {
        CallHeard?.Invoke(nameof(SetTargetRpc));
        if (WithOwner) return;
        target = ManageGame.mg?.GetPlayerByName(nickname);
        if (!target.Exists())
        {
            target = null;
            // A member whose avatar has not reached this client yet is still the one chased here, or
            // this copy would think the master decides and give the chase up for everyone.
            if (!InRoom(nickname)) return;
        }
        // The owner first: the request below is judged by who owns the chase.
        owner = nickname;
        if (!IamOwner) return;
        Log.Info("veo al jugador");
        canSeeTarget = true;
        SetState(StateEnemy.Chase);
    }

    private static bool InRoom(string nickname)
    {
        if (Room is not { } room) return false;
        foreach (var p in room.PlayerList)
            if (p.NickName == nickname) return true;
        return false;
    }

    public void SetTrainRpc(bool unlimited)
    {
        CallHeard?.Invoke(nameof(SetTrainRpc));
        StartTrainChase(unlimited);
    }

    public void AttackTrainRpc()
    {
        CallHeard?.Invoke(nameof(AttackTrainRpc));
        animController?.SetTrigger("attack");
        train?.DamageTrain(TrainDamage);
        trainBlows++;
        Captions.Raise(CaptionSound.TrainBlow, transform.position);
    }

    /// <summary>Hub event <c>PlayerLeftRoom</c>: a chased player who leaves ends the chase; the master (already the new one) sends the monster back on its round.</summary>
    public void PlayerLeft(NetPlayer player)
    {
        if (owner.Length == 0 || owner != player.NickName) return;
        owner = "";
        target = null;
        if (Room is { IsMasterClient: true }) SetState(StateEnemy.Patrol);
    }

    /// <summary>Hub event <c>BlindEnemy</c>: true while the local player lies dead.</summary>
    public void Ciego(bool value) => ciego = value;

    // ------------------------------------------------------------------ waypoints

    /// <summary>The next choosable waypoint after the last one, wrapping once round; -1 when there is none.</summary>
    public int GetIdWayPoint() => WaypointRound.Next(wayPoints, ref actualWaypoint);

    /// <summary>Takes the waypoint with this id as the goal; -1 or an unknown id leaves no goal.</summary>
    public void GetWaypointById(int id)
    {
        int i = WaypointRound.IndexOf(wayPoints, id);
        if (i >= 0)
        {
            var w = wayPoints[i];
            w.disponible = true;
            waypoint = w.point;
            stopDistance = w.stopDistance;
            speedAgent = w.speed;
            // Every client keeps the round's place, so whichever comes to decide next goes on from here.
            actualWaypoint = i;
            return;
        }
        waypoint = null;
        stopDistance = 0f;
        speedAgent = 0f;
    }

    private void NextWaypoint()
    {
        int id = GetIdWayPoint();
        if (Room is null) GetWaypointById(id);
        else Send("SetWaypointRpc", id);
    }
}

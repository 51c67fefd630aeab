namespace Nightrail.Game;

/// <summary>The patrolling enemy's senses: the sphere scan for players and whether the chased one is still in reach.</summary>
public sealed partial class EnemyController
{
    public Vector3 SphereCentre => transform.TransformPoint(centerSphere);

    /// <summary>Looks for a player in the sphere when the scan time has come; the master names him to every client.</summary>
    public void CheckTargetVisible()
    {
        if (Time.time < timeToCheck) return;
        timeToCheck = Time.time + timeToScan;
        var room = Room;
        if (room is not null && (WithOwner ? owner != LocalName : !room.IsMasterClient)) return;
        var found = sense.FindPlayer(SphereCentre, radio, layerHit, playerTag);
        if (found is null)
        {
            canSeeTarget = false;
            return;
        }
        if (room is null)
        {
            target = found;
            owner = LocalName;
        }
        else if (room.IsMasterClient)
        {
            var nick = found.GetComponentInParent<NetworkView>()?.Owner?.NickName;
            if (nick is null)
            {
                canSeeTarget = false;
                return;
            }
            Send("SetTargetRpc", nick);
        }
        canSeeTarget = true;
    }

    /// <summary>
    /// Whether the chased player is still in reach: only the decider sees him (the master tests its own copy
    /// of his avatar), out to <see cref="LoseSightFactor"/> times the sensing radius.
    /// </summary>
    public bool PlayerVisible()
    {
        if (!IsDecider || !target.Exists()) return false;
        if (sense.IsDown(target)) return false;
        return Vector3.Distance(SphereCentre, target.position) <= LoseSightFactor * radio;
    }
}

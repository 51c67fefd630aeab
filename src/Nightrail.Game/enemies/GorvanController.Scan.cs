namespace Nightrail.Game;

/// <summary>The monster's senses: the sphere scan for players and the test of whether the chased one is still in sight.</summary>
public sealed partial class GorvanController
{
    private readonly List<Collider> hits = new();
    private readonly NearestFirst nearestFirst = new();
    private cam? localCamera;

    public Vector3 SphereCentre => transform.TransformPoint(centerSphere);

    /// <summary>Looks for a player inside the sphere; online the first client to name one wins the chase.</summary>
    public void CheckTargetVisible()
    {
        if (Time.time < timePlayerCheck || ciego || WithOwner)
        {
            if (WithOwner) canSeeTarget = false;
            return;
        }
        timePlayerCheck = Time.time + timePlayer;
        var found = FindPlayer();
        if (found is not null && !LocalOnTrain)
        {
            if (Room is not null)
            {
                var nick = found.GetComponentInParent<NetworkView>()?.Owner?.NickName;
                if (nick is not null && ManageGame.mg?.GetPlayerByName(nick).Exists() == true)
                {
                    Send("SetTargetRpc", nick);
                    return;
                }
            }
            else
            {
                owner = LocalName;
                target = found;
                canSeeTarget = true;
                SetState(StateEnemy.Chase);
                return;
            }
        }
        canSeeTarget = false;
    }

    /// <summary>The first player in the sphere, nearest first so that every client walks the same order; the down are passed over.</summary>
    private Transform? FindPlayer()
    {
        var centre = SphereCentre;
        // Copies of other players are triggers: they count.
        Physics.OverlapSphere(centre, radio, hits, layerHit, QueryTriggerInteraction.Collide);
        nearestFirst.centre = centre;
        hits.Sort(nearestFirst);
        foreach (var hit in hits)
        {
            var go = hit.gameObject;
            foreach (var tag in playerTag)
            {
                if (go.tag != tag) continue;
                if (IsDown(go.transform)) break;
                return go.transform;
            }
        }
        return null;
    }

    /// <summary>Whether the chased player is still in sight: the monster notices within its radius and loses him beyond twice that.</summary>
    public bool PlayerVisible()
    {
        if (!target.Exists() || ciego) return false;
        if (IamControlingThis() && LocalOnTrain) return false;
        if (IsDown(target)) return false;
        return Vector3.Distance(SphereCentre, target.position) <= 2f * radio;
    }

    [ThreadStatic] private static List<IDownedPlayer>? downedScratch;

    /// <summary>Down when any of the avatar's parts says so (its replication, or whatever else marks it).</summary>
    private static bool IsDown(Transform avatar)
    {
        var parts = downedScratch ??= new List<IDownedPlayer>();
        avatar.gameObject.GetComponents(parts);
        bool down = false;
        foreach (var p in parts) down |= p.IsDown;
        parts.Clear();
        return down;
    }

    private bool LocalOnTrain
    {
        get
        {
            if (!localCamera.Exists()) localCamera = Camera.main?.GetComponent<cam>();
            return localCamera is { isOnTrain: true };
        }
    }

    private sealed class NearestFirst : IComparer<Collider>
    {
        public Vector3 centre;

        public int Compare(Collider? a, Collider? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return 1;
            if (b is null) return -1;
            int byDistance = Vector3.DistanceSquared(a.transform.position, centre).CompareTo(Vector3.DistanceSquared(b.transform.position, centre));
            return byDistance != 0 ? byDistance : string.CompareOrdinal(a.gameObject.name, b.gameObject.name);
        }
    }
}

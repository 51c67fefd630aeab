namespace Nightrail.Game;

/// <summary>
/// An enemy's sensing sphere: the first standing player inside it, nearest first so that every client
/// walks the colliders in the same order, and whether an avatar is down. Shared by the monster and the
/// patrolling enemy; it keeps its lists, so a scan allocates nothing.
/// </summary>
public sealed class PlayerSense
{
    private readonly List<Collider> hits = new();
    private readonly NearestFirst nearestFirst = new();
    private readonly Comparison<Collider> byNearest;

    // Sorting through a comparison made once: a sort given the comparer itself wraps it anew on every call.
    public PlayerSense() => byNearest = nearestFirst.Compare;
    private readonly List<IDownedPlayer> downed = new();

    /// <summary>The first collider in the sphere whose tag is one of <paramref name="playerTag"/> and whose avatar stands; none otherwise.</summary>
    public Transform? FindPlayer(Vector3 centre, float radius, int layerMask, string[] playerTag)
    {
        // Copies of other players are triggers: they count.
        Physics.OverlapSphere(centre, radius, hits, layerMask, QueryTriggerInteraction.Collide);
        nearestFirst.centre = centre;
        hits.Sort(byNearest);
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

    /// <summary>Down when any of the avatar's parts says so (its replication, or whatever else marks it).</summary>
    public bool IsDown(Transform avatar)
    {
        avatar.gameObject.GetComponents(downed);
        bool down = false;
        foreach (var p in downed) down |= p.IsDown;
        downed.Clear();
        return down;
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

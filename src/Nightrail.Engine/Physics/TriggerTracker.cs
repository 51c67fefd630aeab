using Jitter2.LinearMath;

namespace Nightrail.Engine;

/// <summary>
/// Keeps the set of touching (trigger, collider) pairs from one physics step to the next and reports
/// the changes: every pair that stopped touching gets one exit, then every new pair one enter. A pair
/// is two colliders, not two objects, so re-parenting either side changes nothing; a collider that is
/// disabled, deactivated or destroyed simply stops touching and its pairs exit. Pairs are only formed
/// when at least one side belongs to a body (a rigid body or a character mover), and never inside
/// one body.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld physics;
    private readonly Dictionary<PairKey, Pair> pairs = new();
    private readonly List<PairKey> entered = new(16);
    private readonly List<Pair> exited = new(16);
    private int stamp;

    public TriggerTracker(PhysicsWorld physics) => this.physics = physics;

    public int PairCount => pairs.Count;

    private readonly record struct PairKey(int Low, int High);

    private sealed class Pair(Collider a, Collider b)
    {
        public readonly Collider A = a, B = b;
        public int Stamp;
    }

    public void Update()
    {
        stamp++;
        entered.Clear();
        exited.Clear();
        var all = physics.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var trigger = all[i];
            if (trigger.isTrigger) Detect(trigger);
        }
        foreach (var kv in pairs)
            if (kv.Value.Stamp != stamp) exited.Add(kv.Value);
        foreach (var pair in exited)
            pairs.Remove(Key(pair.A, pair.B));

        foreach (var pair in exited)
        {
            Send(pair.A, pair.B, enter: false);
            Send(pair.B, pair.A, enter: false);
        }
        foreach (var key in entered)
        {
            if (!pairs.TryGetValue(key, out var pair)) continue;
            Send(pair.A, pair.B, enter: true);
            Send(pair.B, pair.A, enter: true);
        }
    }

    private static PairKey Key(Collider a, Collider b) =>
        a.InstanceId < b.InstanceId ? new PairKey(a.InstanceId, b.InstanceId) : new PairKey(b.InstanceId, a.InstanceId);

    private void Detect(Collider trigger)
    {
        var tb = trigger.WorldBounds();
        var box = new JBoundingBox(tb.min.ToJ(), tb.max.ToJ());
        var list = physics.CandidatesIn(box);
        // The candidate list is the physics world's scratch buffer: walk it before any other query.
        for (int i = 0; i < list.Count; i++)
        {
            var proxy = list[i];
            var other = proxy.Owner;
            if (other == trigger) continue;
            if (trigger.body is null && other.body is null) continue;
            if (trigger.body is not null && trigger.body == other.body) continue;
            var key = Key(trigger, other);
            if (pairs.TryGetValue(key, out var known) && known.Stamp == stamp) continue;
            if (!Touching(trigger, proxy)) continue;
            if (known is not null)
            {
                known.Stamp = stamp;
                continue;
            }
            pairs.Add(key, new Pair(trigger, other) { Stamp = stamp });
            entered.Add(key);
        }
    }

    private static bool Touching(Collider trigger, ShapeProxy otherProxy)
    {
        if (trigger is ConvexCollider convex)
        {
            var p = convex.proxy;
            return otherProxy.Overlaps(p.Shape, p.Orientation, p.Position);
        }
        if (otherProxy is ConvexProxy other)
            return TriggerProxiesTouch(trigger, other);
        // Two non-convex colliders (a mesh trigger against terrain) are not tested.
        return false;
    }

    private static bool TriggerProxiesTouch(Collider trigger, ConvexProxy other)
    {
        var box = other.WorldBoundingBox;
        var tb = trigger.WorldBounds();
        var lo = tb.min;
        var hi = tb.max;
        if (box.Min.X > hi.X || box.Max.X < lo.X || box.Min.Y > hi.Y || box.Max.Y < lo.Y || box.Min.Z > hi.Z || box.Max.Z < lo.Z) return false;
        return trigger is MeshCollider mesh && mesh.AnyTriangleOverlaps(other);
    }

    private void Send(Collider receiver, Collider other, bool enter)
    {
        if (!receiver.IsAlive) return;
        var go = receiver.gameObject;
        if (!go.IsAlive) return;
        SendTo(go, other, enter);
        // The body's object hears about its colliders too, as a train hears about its volumes.
        if (receiver.body is Component bodyComponent && bodyComponent.IsAlive && bodyComponent.gameObject != go)
            SendTo(bodyComponent.gameObject, other, enter);
    }

    private void SendTo(GameObject go, Collider other, bool enter)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive || !c.awoken || c is Transform) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                physics.World.Log.WriteFault($"{c.GetType().Name} on '{go.name}'", e);
            }
        }
    }
}

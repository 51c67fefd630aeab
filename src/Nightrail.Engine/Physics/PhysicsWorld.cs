using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Nightrail.Engine;

/// <summary>
/// The physics of one world: the registered colliders in a broad-phase tree, the bodies and movers
/// that the fixed step moves, the queries, and the trigger pairs. Each physics step applies the
/// bodies' moves, runs the character movers, syncs the colliders to their transforms and then
/// reports trigger exits and enters.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSlot
{
    private readonly World world;
    private readonly DynamicTree tree = new(static (_, _) => false);
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<CharacterController> movers = new();
    private readonly TriggerTracker triggers;
    private int syncedEpoch = -1;
    private bool shapesDirty;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        triggers = new TriggerTracker(this);
        tree.EnableAutomaticOptimization = false;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    public World World => world;

    /// <summary>Acceleration of dynamic bodies that use gravity.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries that leave it to the world report trigger colliders.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps simulated so far.</summary>
    public int StepCount { get; private set; }

    public int ColliderCount => colliders.Count;

    internal IReadOnlyList<Collider> Colliders => colliders;

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (c.registryIndex >= 0) return;
        c.physics = this;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        c.body = c.FindBody();
        c.syncedTransformVersion = c.transform.version;
        c.SyncProxies(this);
        c.shapeDirty = false;
        if (c is CharacterController mover) movers.Add(mover);
    }

    internal void Unregister(Collider c)
    {
        int i = c.registryIndex;
        if (i < 0 || c.physics != this) return;
        c.RemoveProxies(this);
        int last = colliders.Count - 1;
        if (i != last)
        {
            colliders[i] = colliders[last];
            colliders[i].registryIndex = i;
        }
        colliders.RemoveAt(last);
        c.registryIndex = -1;
        if (c is CharacterController mover) movers.Remove(mover);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (!bodies.Contains(rb)) bodies.Add(rb);
        BodiesChanged();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        bodies.Remove(rb);
        BodiesChanged();
    }

    /// <summary>A body came or went: every collider looks up the body it belongs to again.</summary>
    internal void BodiesChanged()
    {
        foreach (var c in colliders) c.syncedTransformVersion = int.MinValue;
        shapesDirty = true;
    }

    internal void MarkShapeDirty() => shapesDirty = true;

    internal void Place(ShapeProxy proxy)
    {
        if (!proxy.InTree)
        {
            tree.AddProxy(proxy, false);
            proxy.InTree = true;
        }
        else tree.Update(proxy);
    }

    internal void Remove(ShapeProxy proxy)
    {
        if (!proxy.InTree) return;
        tree.RemoveProxy(proxy);
        proxy.InTree = false;
    }

    // ---------------------------------------------------------------- transforms

    /// <summary>Brings every collider to its transform's pose now (queries do this for themselves when something moved).</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            int v = c.transform.version;
            if (v == c.syncedTransformVersion && !c.shapeDirty) continue;
            c.syncedTransformVersion = v;
            c.body = c.FindBody();
            c.SyncProxies(this);
            c.shapeDirty = false;
        }
        syncedEpoch = world.TransformEpoch;
        shapesDirty = false;
    }

    internal void SyncIfMoved()
    {
        if (syncedEpoch != world.TransformEpoch || shapesDirty) SyncTransforms();
    }

    // ---------------------------------------------------------------- the step

    public void Simulate(float stepSeconds)
    {
        StepCount++;
        SyncIfMoved();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isActiveAndEnabled) rb.ApplyMoves();
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isActiveAndEnabled && rb.IsDynamic) rb.Integrate(this, stepSeconds);
        }
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (m.IsRegistered) m.StepSimulation(stepSeconds);
        }
        SyncIfMoved();
        triggers.Update();
    }

    internal void CollidersOfBody(IPhysicsBody body, List<Collider> into)
    {
        into.Clear();
        foreach (var c in colliders)
            if (c.body == body) into.Add(c);
    }
}

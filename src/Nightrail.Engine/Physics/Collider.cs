using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Base of every collider. A collider takes part in queries and triggers while it is enabled and its
/// object is active; it follows its transform (also when a parent moves it) and belongs to the nearest
/// body above it: a <see cref="Rigidbody"/> or a <see cref="CharacterController"/>. Colliders without
/// a body are static scenery.
/// </summary>
public abstract class Collider : Component
{
    private bool enabledFlag = true;
    private bool triggerFlag;

    // Bookkeeping of the physics world.
    internal PhysicsWorld? physics;
    internal int registryIndex = -1;
    internal int syncedTransformVersion = int.MinValue;
    internal bool shapeDirty = true;
    internal IPhysicsBody? body;
    internal int queryStamp;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            OnEnabledChanged();
        }
    }

    public bool isTrigger
    {
        get => triggerFlag;
        set => triggerFlag = value;
    }

    public override bool EnabledSelf => enabledFlag;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody => IsRegistered ? body as Rigidbody : FindBody() as Rigidbody;

    /// <summary>True while the collider is in its world's queries.</summary>
    public bool IsRegistered => registryIndex >= 0;

    /// <summary>The world-space box around the collider (empty while it is not registered).</summary>
    public Bounds bounds
    {
        get
        {
            if (!IsRegistered) return default;
            physics!.SyncIfMoved();
            return WorldBounds();
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; a point inside is returned unchanged.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (!IsRegistered) return point;
        physics!.SyncIfMoved();
        return ClosestPointOnProxies(point);
    }

    /// <summary>A ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsRegistered) return false;
        return physics!.RaycastCollider(this, ray, maxDistance, out hit);
    }

    /// <summary>Shape parameters changed: the next sync rebuilds the broad-phase entries.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        physics?.MarkShapeDirty();
    }

    protected internal sealed override void OnEnable()
    {
        if (enabledFlag) World.PhysicsWorld.Register(this);
    }

    protected internal sealed override void OnDisable() => physics?.Unregister(this);

    protected internal sealed override void OnDestroy() => physics?.Unregister(this);

    private void OnEnabledChanged()
    {
        if (!IsAlive || !awoken || !gameObject.activeInHierarchy) return;
        if (enabledFlag) World.PhysicsWorld.Register(this);
        else physics?.Unregister(this);
    }

    internal IPhysicsBody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is IPhysicsBody b && list[i].IsAlive) return b;
        }
        return null;
    }

    // ---- what each kind supplies to the physics world

    /// <summary>Creates, moves or rebuilds the broad-phase entries after the transform or the shape changed.</summary>
    internal abstract void SyncProxies(PhysicsWorld world);

    /// <summary>Takes every entry out of the broad phase.</summary>
    internal abstract void RemoveProxies(PhysicsWorld world);

    internal abstract Bounds WorldBounds();

    internal abstract Vector3 ClosestPointOnProxies(Vector3 point);

    internal abstract bool RaycastProxies(Jitter2.LinearMath.JVector origin, Jitter2.LinearMath.JVector direction, float maxDistance, out float distance, out Jitter2.LinearMath.JVector normal);
}

/// <summary>What a collider belongs to when it moves: a rigid body or a character mover.</summary>
internal interface IPhysicsBody
{
    /// <summary>Dynamic bodies respond to contacts; kinematic bodies and movers are only moved by code.</summary>
    bool IsDynamic { get; }
}

using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// A body that owns the colliders on its object and below. Kinematic bodies (a train car, a door)
/// move only when told: <see cref="MovePosition"/> and <see cref="MoveRotation"/> take effect in the
/// next physics step, setting <see cref="position"/> teleports at once. Dynamic bodies also fall with
/// gravity and stop against solid colliders; they do not spin or bounce, which is all the game asks of them.
/// </summary>
public sealed class Rigidbody : Component, IPhysicsBody
{
    private bool kinematic;
    private Vector3 pendingPosition;
    private Quaternion pendingRotation;
    private bool hasPendingPosition, hasPendingRotation;
    private readonly List<Collider> ownColliders = new();

    public bool isKinematic
    {
        get => kinematic;
        set => kinematic = value;
    }

    public bool useGravity { get; set; } = true;
    public float mass { get; set; } = 1f;

    /// <summary>Linear damping per second.</summary>
    public float drag { get; set; }

    public Vector3 velocity { get; set; }

    public bool IsDynamic => !kinematic;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public void MovePosition(Vector3 target)
    {
        pendingPosition = target;
        hasPendingPosition = true;
    }

    public void MoveRotation(Quaternion target)
    {
        pendingRotation = target;
        hasPendingRotation = true;
    }

    protected internal override void OnEnable() => World.PhysicsWorld.AddBody(this);

    protected internal override void OnDisable() => World.PhysicsWorld.RemoveBody(this);

    protected internal override void OnDestroy() => World.PhysicsWorld.RemoveBody(this);

    internal void ApplyMoves()
    {
        if (hasPendingPosition && hasPendingRotation) transform.SetPositionAndRotation(pendingPosition, pendingRotation);
        else if (hasPendingPosition) transform.position = pendingPosition;
        else if (hasPendingRotation) transform.rotation = pendingRotation;
        hasPendingPosition = hasPendingRotation = false;
    }

    internal void Integrate(PhysicsWorld physics, float dt)
    {
        var v = velocity;
        if (useGravity) v += physics.gravity * dt;
        if (drag > 0f) v /= 1f + drag * dt;
        physics.CollidersOfBody(this, ownColliders);
        var motion = v * dt;
        for (int iteration = 0; iteration < 3 && motion.LengthSquared() > 1e-12f; iteration++)
        {
            float fraction = 1f;
            Vector3 normal = default;
            foreach (var c in ownColliders)
            {
                if (c.isTrigger || c is not ConvexCollider convex) continue;
                var p = convex.proxy;
                if (physics.Sweep(p.Shape, p.Orientation.ToQ(), p.Position.ToV(), motion, PhysicsWorld.AllLayers, null, this,
                        out float f, out var n, out _) && f < fraction)
                {
                    fraction = f;
                    normal = n;
                }
            }
            float len = motion.Length();
            float travel = MathF.Max(0f, fraction * len - ContactOffset);
            transform.position += motion / len * travel;
            if (fraction >= 1f) break;
            // Stop against the surface and keep the part of the motion along it.
            v -= Vector3.Dot(v, normal) * normal;
            var rest = motion * (1f - fraction);
            motion = rest - Vector3.Dot(rest, normal) * normal;
            physics.SyncTransforms();
        }
        velocity = v;
    }

    private const float ContactOffset = 0.005f;
}

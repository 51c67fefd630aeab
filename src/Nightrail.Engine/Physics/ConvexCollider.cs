/*
 * Turns box, sphere and capsule settings into one convex shape per collider and keeps it posed in
 * the physics world. Property setters only call ShapeChanged; a later SyncProxies calls the
 * subclass's BuildShape, stores the result in the proxy with a world pose, and places it in the
 * world. Bounds, closest-point and ray queries then read that stored proxy, so they reflect the
 * last sync, not a setter called since.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Nightrail.Engine;

/// <summary>A collider made of one convex shape: one broad-phase entry that follows the transform.</summary>
public abstract class ConvexCollider : Collider
{
    internal readonly ConvexProxy proxy;

    protected ConvexCollider() => proxy = new ConvexProxy(this);

    /// <summary>The shape in its own frame, scaled, and where that frame sits in the object's frame.</summary>
    internal abstract ConvexSupport BuildShape(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation);

    /// <summary>
    /// Scale goes into the shape's dimensions here, because the proxy's pose holds only position
    /// and rotation. Abs keeps a mirrored object from producing negative extents. Set must run
    /// before Place, since it computes the bounding box for the new pose.
    /// </summary>
    internal override void SyncProxies(PhysicsWorld world)
    {
        var t = transform;
        var shape = BuildShape(Abs(t.lossyScale), out var offset, out var localRotation);
        proxy.Set(shape, t.TransformPoint(offset).ToJ(), (t.rotation * localRotation).ToJ());
        world.Place(proxy);
    }

    internal override void RemoveProxies(PhysicsWorld world) => world.Remove(proxy);

    internal override Bounds WorldBounds()
    {
        var b = proxy.WorldBoundingBox;
        return Bounds.FromMinMax(b.Min.ToV(), b.Max.ToV());
    }

    internal override Vector3 ClosestPointOnProxies(Vector3 point) => proxy.ClosestPoint(point);

    /// <summary>
    /// A hit at distance zero counts as a miss, and one exactly at maxDistance counts as a hit. The
    /// distance is in multiples of direction's length, so it matches maxDistance only for a unit
    /// direction.
    /// </summary>
    internal override bool RaycastProxies(JVector origin, JVector direction, float maxDistance, out float distance, out JVector normal)
    {
        bool hit = proxy.RayCast(origin, direction, out normal, out distance);
        return hit && distance > 0f && distance <= maxDistance;
    }

    protected static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    protected static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>
    /// Floor for radii and half extents, so a zero size or scale still gives a shape with some
    /// thickness.
    /// </summary>
    protected const float MinimumSize = 1e-4f;
}

public sealed class BoxCollider : ConvexCollider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; ShapeChanged(); } }

    internal override ConvexSupport BuildShape(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation)
    {
        localOffset = centerValue;
        localRotation = Quaternion.Identity;
        // Halved per axis after scaling: size (2, 0, -4) at scale 1 gives half extents (1, 0.0001,
        // 2).
        var half = Vector3.Max(Abs(sizeValue) * scale * 0.5f, new Vector3(MinimumSize));
        return ConvexSupport.Box(half.ToJ());
    }
}

public sealed class SphereCollider : ConvexCollider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }

    internal override ConvexSupport BuildShape(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation)
    {
        localOffset = centerValue;
        localRotation = Quaternion.Identity;
        // A sphere can't stretch, so the largest axis scale wins: radius 0.5 at scale (1, 2, 3)
        // becomes 1.5.
        return ConvexSupport.Sphere(MathF.Max(MinimumSize, MathF.Abs(radiusValue) * MaxComponent(scale)));
    }
}

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

public sealed class CapsuleCollider : ConvexCollider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private CapsuleDirection directionValue = CapsuleDirection.Y;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }

    /// <summary>End to end, caps included.</summary>
    public float height { get => heightValue; set { heightValue = value; ShapeChanged(); } }

    public CapsuleDirection direction { get => directionValue; set { directionValue = value; ShapeChanged(); } }

    internal override ConvexSupport BuildShape(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation)
    {
        // Left unscaled, since SyncProxies passes it through TransformPoint.
        localOffset = centerValue;
        (float along, float across, localRotation) = directionValue switch
        {
            CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z), Quaternion.Identity),
        };
        float r = MathF.Max(MinimumSize, MathF.Abs(radiusValue) * across);
        // Height includes both caps, so the radius comes off each half: height 2, radius 0.5 and
        // scale 3 along the axis give 3 - 0.5 = 2.5. A height below the diameter clamps to 0,
        // leaving a sphere.
        float half = MathF.Max(0f, MathF.Abs(heightValue) * along * 0.5f - r);
        return ConvexSupport.Capsule(r, half);
    }
}

/*
 * Holds one convex shape with its world pose and answers ray, overlap, sweep, penetration and
 * closest-point tests against it. The owning collider refreshes it through Set, and each query
 * passes the stored shape and pose to the narrow phase or a shared convex helper.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Nightrail.Engine;

/// <summary>The broad-phase entry of a box, sphere, capsule or character collider.</summary>
internal sealed class ConvexProxy(Collider owner) : ShapeProxy(owner)
{
    public ConvexSupport Shape;
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;

    public void Set(in ConvexSupport shape, JVector position, JQuaternion orientation)
    {
        Shape = shape;
        Position = position;
        Orientation = orientation;
        // The box is derived from the three fields above, so change them through Set; assigning
        // one directly would leave the box stale.
        WorldBoundingBox = BoundsOf(Shape, Orientation, Position);
    }

    public override bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        NarrowPhase.RayCast(Shape, Orientation, Position, origin, direction, out lambda, out normal);

    public override bool Overlaps(in ConvexSupport shape, in JQuaternion orientation, in JVector position) =>
        NarrowPhase.Overlap(shape, Shape, orientation, Orientation, position, Position);

    public override bool Sweep(in ConvexSupport shape, in JQuaternion orientation, in JVector position, in JVector motion,
        out float fraction, out JVector normal) =>
        ConvexSweep(shape, orientation, position, motion, Shape, Orientation, Position, out fraction, out normal);

    public override bool Penetration(in ConvexSupport shape, in JQuaternion orientation, in JVector position, float tolerance,
        out JVector pushDirection, out float depth) =>
        ConvexPenetration(shape, orientation, position, Shape, Orientation, Position, tolerance, out pushDirection, out depth);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var p = point.ToJ();
        var probe = ConvexSupport.Point();
        var identity = JQuaternion.Identity;
        // The query point is tested as a shape of no size, so its orientation is irrelevant.
        // Touching or inside, there is no positive distance and the point itself is returned.
        if (NarrowPhase.Distance(probe, Shape, identity, Orientation, p, Position, out _, out var onShape, out _, out float distance) && distance > 0f)
            return onShape.ToV();
        return point;
    }
}

/*
 * Answers physics queries against one triangle whose corners are already in world space. Set
 * stores the corners, a convex shape built from them and their bounding box. Ray and closest-point
 * queries use the corners through TriangleMath, while overlap, sweep and penetration hand the
 * convex shape to the narrow phase with identity rotation and zero position, since a second
 * transform would misplace it.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Nightrail.Engine;

/// <summary>One triangle of a mesh collider, in world space.</summary>
internal sealed class TriangleProxy(Collider owner) : ShapeProxy(owner)
{
    private ConvexSupport shape;
    private Vector3 a, b, c;

    /// <summary>
    /// Changes only this proxy; the tree learns of the new box when PhysicsWorld.Place runs
    /// afterwards.
    /// </summary>
    public void Set(Vector3 a, Vector3 b, Vector3 c)
    {
        this.a = a; this.b = b; this.c = c;
        shape = ConvexSupport.Triangle(a.ToJ(), b.ToJ(), c.ToJ());
        WorldBoundingBox = new JBoundingBox(Vector3.Min(a, Vector3.Min(b, c)).ToJ(), Vector3.Max(a, Vector3.Max(b, c)).ToJ());
    }

    public override bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        bool hit = TriangleMath.Ray(origin.ToV(), direction.ToV(), a, b, c, out lambda, out var n);
        normal = n.ToJ();
        return hit;
    }

    public override bool Overlaps(in ConvexSupport query, in JQuaternion orientation, in JVector position)
    {
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        return Jitter2.Collision.NarrowPhase.Overlap(query, shape, orientation, identity, position, zero);
    }

    public override bool Sweep(in ConvexSupport query, in JQuaternion orientation, in JVector position, in JVector motion,
        out float fraction, out JVector normal) =>
        ConvexSweep(query, orientation, position, motion, shape, JQuaternion.Identity, JVector.Zero, out fraction, out normal);

    /// <summary>
    /// A gap smaller than tolerance still counts: with tolerance 0.01, a depth of -0.005 returns
    /// true.
    /// </summary>
    public override bool Penetration(in ConvexSupport query, in JQuaternion orientation, in JVector position, float tolerance,
        out JVector pushDirection, out float depth) =>
        ConvexPenetration(query, orientation, position, shape, JQuaternion.Identity, JVector.Zero, tolerance, out pushDirection, out depth);

    public override Vector3 ClosestPoint(Vector3 point) => TriangleMath.ClosestPoint(point, a, b, c);
}

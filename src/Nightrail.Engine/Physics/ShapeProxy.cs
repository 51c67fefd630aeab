using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Nightrail.Engine;

/// <summary>
/// One entry of the broad phase: a convex shape, a triangle of a mesh or a chunk of a height field,
/// always on behalf of one collider. Every query ends in these methods, all in world space.
/// </summary>
internal abstract class ShapeProxy : IDynamicTreeProxy, IRayCastable
{
    protected ShapeProxy(Collider owner) => Owner = owner;

    public Collider Owner { get; }

    // Broad-phase bookkeeping owned by the tree.
    public int NodePtr { get; set; } = -1;
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; protected set; }

    internal bool InTree;

    /// <summary>The box around every proxy of a many-part collider (a mesh's triangles, a terrain's chunks).</summary>
    internal static Bounds MergedBounds<TProxy>(TProxy[] proxies) where TProxy : ShapeProxy
    {
        if (proxies.Length == 0) return default;
        var box = proxies[0].WorldBoundingBox;
        for (int i = 1; i < proxies.Length; i++) box = JBoundingBox.CreateMerged(box, proxies[i].WorldBoundingBox);
        return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
    }

    /// <summary>Ray against the surface; a ray that starts inside a solid shape reports lambda 0.</summary>
    public abstract bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda);

    public abstract bool Overlaps(in ConvexSupport shape, in JQuaternion orientation, in JVector position);

    /// <summary>
    /// First contact of <paramref name="shape"/> moved by <paramref name="motion"/>: <paramref name="fraction"/>
    /// of the motion and the surface normal facing the moving shape. Shapes that already touch report 0.
    /// </summary>
    public abstract bool Sweep(in ConvexSupport shape, in JQuaternion orientation, in JVector position, in JVector motion,
        out float fraction, out JVector normal);

    /// <summary>
    /// The shortest push that separates <paramref name="shape"/> from this one, if they overlap or come within
    /// <paramref name="tolerance"/> of it (then the depth is negative).
    /// </summary>
    public abstract bool Penetration(in ConvexSupport shape, in JQuaternion orientation, in JVector position, float tolerance,
        out JVector pushDirection, out float depth);

    public abstract Vector3 ClosestPoint(Vector3 point);

    protected static bool ConvexSweep(in ConvexSupport moving, in JQuaternion movingRot, in JVector movingPos, in JVector motion,
        in ConvexSupport fixedShape, in JQuaternion fixedRot, in JVector fixedPos, out float fraction, out JVector normal)
    {
        var zero = JVector.Zero;
        if (!NarrowPhase.Sweep(moving, fixedShape, movingRot, fixedRot, movingPos, fixedPos, motion, zero,
                out _, out _, out var n, out float lambda) || lambda > 1f)
        {
            fraction = 1f;
            normal = JVector.Zero;
            return false;
        }
        fraction = lambda;
        // The library's normal points from the moving shape to the obstacle; callers want the surface's.
        normal = -n;
        return true;
    }

    /// <summary>
    /// Signed overlap of two convex shapes: a positive depth is how far <paramref name="moving"/> must go along
    /// <paramref name="pushDirection"/> to come free; shapes within <paramref name="tolerance"/> of touching count too.
    /// </summary>
    protected static bool ConvexPenetration(in ConvexSupport moving, in JQuaternion movingRot, in JVector movingPos,
        in ConvexSupport fixedShape, in JQuaternion fixedRot, in JVector fixedPos, float tolerance, out JVector pushDirection, out float depth)
    {
        NarrowPhase.Collision(moving, fixedShape, movingRot, fixedRot, movingPos, fixedPos,
            out _, out _, out var n, out float penetration);
        if (penetration > -tolerance && n.LengthSquared() > 0.5f)
        {
            pushDirection = -n;
            depth = penetration;
            return true;
        }
        pushDirection = JVector.Zero;
        depth = 0f;
        return false;
    }

    protected static JBoundingBox BoundsOf(in ConvexSupport shape, in JQuaternion orientation, in JVector position)
    {
        // Six support points give the exact box of any convex shape, whatever its kind.
        var inv = JQuaternion.Conjugate(orientation);
        float minX = Extreme(shape, inv, orientation, -JVector.UnitX).X, maxX = Extreme(shape, inv, orientation, JVector.UnitX).X;
        float minY = Extreme(shape, inv, orientation, -JVector.UnitY).Y, maxY = Extreme(shape, inv, orientation, JVector.UnitY).Y;
        float minZ = Extreme(shape, inv, orientation, -JVector.UnitZ).Z, maxZ = Extreme(shape, inv, orientation, JVector.UnitZ).Z;
        return new JBoundingBox(new JVector(minX, minY, minZ) + position, new JVector(maxX, maxY, maxZ) + position);
    }

    private static JVector Extreme(in ConvexSupport shape, in JQuaternion inverse, in JQuaternion orientation, JVector worldDir)
    {
        var local = JVector.Transform(worldDir, inverse);
        shape.SupportMap(local, out var p);
        return JVector.Transform(p, orientation);
    }
}

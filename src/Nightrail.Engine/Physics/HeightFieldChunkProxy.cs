/*
 * Puts a block of terrain cells into the broad phase as one entry and builds its triangles only
 * when a query reaches it. Refresh must run first: it stores the height field and world origin
 * that the queries read, and sets the bounding box. Rays walk the grid cell by cell from where
 * they enter that box. Overlap, sweep and penetration queries turn the shape's box into a cell
 * range and test both triangles of each cell in it. The block's cells run from x0 to x1 - 1 and z0
 * to z1 - 1, while its samples include x1 and z1.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Nightrail.Engine;

/// <summary>A square block of terrain cells: one broad-phase entry that tests its triangles on demand.</summary>
internal sealed class HeightFieldChunkProxy(TerrainCollider owner, int x0, int z0, int x1, int z1) : ShapeProxy(owner)
{
    /// <summary>
    /// Null until the first Refresh, so no query may run before it. It is a reference to the field,
    /// not a copy of its heights.
    /// </summary>
    private HeightField field = null!;
    private Vector3 origin;

    /// <summary>
    /// Heights edited later show up in the triangles at once, because those are read from the
    /// field, but the bounding box keeps its old low and high until Refresh runs again.
    /// </summary>
    public void Refresh(HeightField f, Vector3 worldOrigin)
    {
        field = f;
        origin = worldOrigin;
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        // Both ends are included because the last cell's far corners are samples x1 and z1: a
        // block of 16 cells from x0 = 0 has x1 = 16 and reads 17 samples per row.
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float h = f[x, z];
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        // Only the origin is added, so the terrain object's rotation and scale play no part in the
        // box or in the triangles.
        var min = origin + new Vector3(x0 * f.cellSize, lo, z0 * f.cellSize);
        var max = origin + new Vector3(x1 * f.cellSize, hi, z1 * f.cellSize);
        WorldBoundingBox = new JBoundingBox(min.ToJ(), max.ToJ());
    }

    private void WorldTriangle(int x, int z, int half, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        field.Triangle(x, z, half, out a, out b, out c);
        a += origin; b += origin; c += origin;
    }

    public override bool RayCast(in JVector originJ, in JVector directionJ, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var o = originJ.ToV();
        var d = directionJ.ToV();
        var box = WorldBoundingBox;
        // The small margin gives flat terrain, whose box has no height, some thickness, so that
        // rounding does not make a ray miss it.
        if (!Slab(o, d, box.Min.ToV() - new Vector3(1e-4f), box.Max.ToV() + new Vector3(1e-4f), out float tEnter, out float tExit)) return false;

        // Walk the cells the ray crosses, in order, from where it enters the chunk (a 2D DDA).
        float cs = field.cellSize;
        // The entry point in field coordinates. Rounding or the margin can put it just outside the
        // block, so the cell indices are clamped to the block's own cells.
        var p = o + d * tEnter - origin;
        int cx = Math.Clamp((int)MathF.Floor(p.X / cs), x0, x1 - 1);
        int cz = Math.Clamp((int)MathF.Floor(p.Z / cs), z0, z1 - 1);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        // The ray distance between two grid lines on each axis. With cells of 2 and d.X = 0.5 it
        // is 4. An axis the ray hardly moves along gets infinity, so it is not chosen for a step
        // while the other axis has a finite crossing.
        float tDeltaX = MathF.Abs(d.X) > 1e-12f ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(d.Z) > 1e-12f ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        // The ray distance to the first grid line ahead. With cells of 2, p.X = 3 and d.X = 0.5,
        // cx is 1, the line is at 4 and nextX is tEnter + 2.
        float nextX = MathF.Abs(d.X) > 1e-12f ? tEnter + ((d.X > 0 ? (cx + 1) * cs : cx * cs) - p.X) / d.X : float.PositiveInfinity;
        float nextZ = MathF.Abs(d.Z) > 1e-12f ? tEnter + ((d.Z > 0 ? (cz + 1) * cs : cz * cs) - p.Z) / d.Z : float.PositiveInfinity;

        while (cx >= x0 && cx < x1 && cz >= z0 && cz < z1)
        {
            float best = float.PositiveInfinity;
            Vector3 bestN = default;
            for (int half = 0; half < 2; half++)
            {
                WorldTriangle(cx, cz, half, out var a, out var b, out var c);
                if (TriangleMath.Ray(o, d, a, b, c, out float t, out var n) && t < best) { best = t; bestN = n; }
            }
            // Each triangle lies over its own cell and cells are visited in ray order, so the
            // first cell with a hit holds the nearest one. Only its two triangles need comparing.
            if (best < float.PositiveInfinity)
            {
                lambda = best;
                normal = bestN.ToJ();
                return true;
            }
            // The next grid line lies beyond the point where the ray leaves the box, so no further
            // cell can be hit.
            if (MathF.Min(nextX, nextZ) > tExit) break;
            if (nextX < nextZ) { cx += stepX; nextX += tDeltaX; }
            else { cz += stepZ; nextZ += tDeltaZ; }
        }
        return false;
    }

    /// <summary>
    /// Clips the ray against one pair of planes per axis and keeps the stretch common to all three.
    /// tEnter starts at 0, so a ray that begins inside the box enters at its own origin and nothing
    /// behind it counts.
    /// </summary>
    private static bool Slab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter, out float tExit)
    {
        tEnter = 0f;
        tExit = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            // Dividing by a near-zero component is avoided: a ray parallel to these planes either
            // lies between them throughout or misses the box.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t0 = (lo - oi) / di, t1 = (hi - oi) / di;
            if (t0 > t1) (t0, t1) = (t1, t0);
            tEnter = MathF.Max(tEnter, t0);
            tExit = MathF.Min(tExit, t1);
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>The cells of this chunk under a world box, as an inclusive range.</summary>
    private bool CellRange(in JBoundingBox box, out int ax, out int az, out int bx, out int bz)
    {
        float cs = field.cellSize;
        // Clamping to the block leaves an empty range, and a false result, for a box beside it.
        // With x0 = 16, x1 = 32 and cells of 1, a box from 14.5 to 17.2 gives cells 16 to 17.
        ax = Math.Max(x0, (int)MathF.Floor((box.Min.X - origin.X) / cs));
        az = Math.Max(z0, (int)MathF.Floor((box.Min.Z - origin.Z) / cs));
        bx = Math.Min(x1 - 1, (int)MathF.Floor((box.Max.X - origin.X) / cs));
        bz = Math.Min(z1 - 1, (int)MathF.Floor((box.Max.Z - origin.Z) / cs));
        return ax <= bx && az <= bz;
    }

    /// <summary>
    /// Built from the bounding radius, so it fits every orientation and the orientation is not
    /// read. A long thin shape gets a roomy box, which costs extra triangle tests.
    /// </summary>
    private static JBoundingBox QueryBox(in ConvexSupport shape, in JQuaternion orientation, in JVector position)
    {
        float r = shape.BoundingRadius;
        return new JBoundingBox(position - new JVector(r), position + new JVector(r));
    }

    public override bool Overlaps(in ConvexSupport shape, in JQuaternion orientation, in JVector position)
    {
        var box = QueryBox(shape, orientation, position);
        if (!CellRange(box, out int ax, out int az, out int bx, out int bz)) return false;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (int z = az; z <= bz; z++)
            for (int x = ax; x <= bx; x++)
                for (int half = 0; half < 2; half++)
                {
                    WorldTriangle(x, z, half, out var a, out var b, out var c);
                    // The corners are already in world space, so the triangle is tested with no
                    // rotation and no offset of its own.
                    var tri = ConvexSupport.Triangle(a.ToJ(), b.ToJ(), c.ToJ());
                    if (Jitter2.Collision.NarrowPhase.Overlap(shape, tri, orientation, identity, position, zero)) return true;
                }
        return false;
    }

    public override bool Sweep(in ConvexSupport shape, in JQuaternion orientation, in JVector position, in JVector motion,
        out float fraction, out JVector normal)
    {
        fraction = 1f;
        normal = JVector.Zero;
        var start = QueryBox(shape, orientation, position);
        var end = QueryBox(shape, orientation, position + motion);
        // The merged box of start and end also contains every position in between, because the
        // motion is a straight line.
        var box = JBoundingBox.CreateMerged(start, end);
        if (!CellRange(box, out int ax, out int az, out int bx, out int bz)) return false;
        bool any = false;
        for (int z = az; z <= bz; z++)
            for (int x = ax; x <= bx; x++)
                for (int half = 0; half < 2; half++)
                {
                    WorldTriangle(x, z, half, out var a, out var b, out var c);
                    var tri = ConvexSupport.Triangle(a.ToJ(), b.ToJ(), c.ToJ());
                    // Starting from a fraction of 1 with a strict comparison means that a contact
                    // exactly at the end of the motion is not reported.
                    if (ConvexSweep(shape, orientation, position, motion, tri, JQuaternion.Identity, JVector.Zero, out float f, out var n) && f < fraction)
                    {
                        fraction = f;
                        normal = n;
                        any = true;
                    }
                }
        return any;
    }

    public override bool Penetration(in ConvexSupport shape, in JQuaternion orientation, in JVector position, float tolerance,
        out JVector pushDirection, out float depth)
    {
        pushDirection = JVector.Zero;
        // Minus infinity lets whatever depth is accepted first become the best, even one at or
        // below zero. If nothing was accepted, it is replaced by 0 before returning.
        depth = float.NegativeInfinity;
        var box = QueryBox(shape, orientation, position);
        if (!CellRange(box, out int ax, out int az, out int bx, out int bz)) return false;
        for (int z = az; z <= bz; z++)
            for (int x = ax; x <= bx; x++)
                for (int half = 0; half < 2; half++)
                {
                    WorldTriangle(x, z, half, out var a, out var b, out var c);
                    var tri = ConvexSupport.Triangle(a.ToJ(), b.ToJ(), c.ToJ());
                    if (ConvexPenetration(shape, orientation, position, tri, JQuaternion.Identity, JVector.Zero, tolerance, out var n, out float d) && d > depth)
                    {
                        depth = d;
                        pushDirection = n;
                    }
                }
        if (depth > float.NegativeInfinity) return true;
        depth = 0f;
        return false;
    }

    /// <summary>
    /// Left to the owning terrain. The cast holds because the constructor takes only a
    /// TerrainCollider.
    /// </summary>
    public override Vector3 ClosestPoint(Vector3 point) => ((TerrainCollider)Owner).ClosestPointOnProxies(point);
}

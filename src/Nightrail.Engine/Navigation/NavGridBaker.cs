/*
 * Turns the static colliders in a box-shaped area into the walkable surfaces (spans) of a NavGrid.
 * Bake casts rays down each column, then runs Link, Erode and Compact in that order: Erode finds
 * edges through the links, and Compact drops the spans Erode rejects, which renumbers the rest, so
 * it links again. The steps share one flat layout: column c = z * width + x owns spans
 * columnStart[c] to columnStart[c + 1] - 1, lowest first.
 */
using System.Numerics;

namespace Nightrail.Engine;

/// <summary>Builds a <see cref="NavGrid"/> from the static colliders of a physics world.</summary>
public static class NavGridBaker
{
    public static NavGrid Bake(PhysicsWorld physics, NavBakeSettings s)
    {
        physics.SyncTransforms();
        float cs = s.cellSize;
        // Rounded up, so a partly covered last cell still counts: 10.2 across with cells of 0.5
        // gives 21. An empty area still gets one column.
        int width = Math.Max(1, (int)MathF.Ceiling((s.max.X - s.min.X) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((s.max.Z - s.min.Z) / cs));
        // The small margin keeps a surface at exactly the slope limit walkable despite rounding;
        // 45 degrees gives about 0.7070.
        float minNormalY = MathF.Cos(s.maxSlope * Rotation.Deg2Rad) - 1e-4f;
        float span = s.max.Y - s.min.Y;
        // The body above a floor, from a step's height up; its footprint is small because the radius is applied afterwards.
        float bodyLow = MathF.Min(s.stepHeight, s.agentHeight * 0.5f);
        // With the defaults the box is 1.4 tall and covers h + 0.4 to h + 1.8, so anything lower
        // than a step does not block the floor.
        var bodyHalf = new Vector3(cs * 0.25f, (s.agentHeight - bodyLow) * 0.5f, cs * 0.25f);

        var columnStart = new int[width * depth + 1];
        var heights = new List<float>(width * depth);
        // Allocated once outside the loops, because stack memory is released only when the method
        // returns. Only the first n entries belong to the current column.
        Span<float> found = stackalloc float[Math.Max(1, s.maxLayers)];
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int col = z * width + x;
                columnStart[col] = heights.Count;
                float px = s.min.X + (x + 0.5f) * cs, pz = s.min.Z + (z + 0.5f) * cs;
                var from = new Vector3(px, s.max.Y, pz);
                float left = span;
                int n = 0;
                // Down the column, surface after surface: a ray that starts inside a solid passes on to the next one.
                while (n < found.Length && left > 0f && physics.RaycastStatic(from, -Vector3.UnitY, left, s.layerMask, out var hit))
                {
                    float h = hit.point.Y;
                    // A surface that is too steep or has no headroom takes no slot, so maxLayers
                    // counts walkable surfaces only, and the topmost ones win.
                    if (hit.normal.Y >= minNormalY
                        && !physics.CheckBoxStatic(new Vector3(px, h + bodyLow + bodyHalf.Y, pz), bodyHalf, s.layerMask))
                        found[n++] = h;
                    // Restarting slightly below the hit avoids finding the same surface again;
                    // left shrinks equally, so the rays still end at min.Y.
                    float advance = hit.distance + 0.01f;
                    from.Y -= advance;
                    left -= advance;
                }
                // Lowest first, so that the spans of a column are ordered by height.
                for (int i = n - 1; i >= 0; i--) heights.Add(found[i]);
            }
        }
        // The extra last entry lets the final column's range be read like the others.
        columnStart[width * depth] = heights.Count;

        var spanHeight = heights.ToArray();
        var spanColumn = new int[spanHeight.Length];
        for (int c = 0; c < width * depth; c++)
            for (int i = columnStart[c]; i < columnStart[c + 1]; i++) spanColumn[i] = c;

        var links = Link(width, depth, columnStart, spanHeight, spanColumn, s.stepHeight, null);
        var keep = Erode(width, depth, columnStart, spanHeight, spanColumn, links, s.agentRadius / cs);
        return Compact(s, width, depth, columnStart, spanHeight, spanColumn, keep);
    }

    /// <summary>
    /// Returns eight links per span, indexed span * 8 + direction as in NavGrid.DirX and DirZ. A
    /// side link goes to the neighbouring column's span nearest in height within step, or stays -1.
    /// </summary>
    internal static int[] Link(int width, int depth, int[] columnStart, float[] spanHeight, int[] spanColumn, float step, bool[]? keep)
    {
        var links = new int[spanHeight.Length * 8];
        Array.Fill(links, -1);
        for (int sp = 0; sp < spanHeight.Length; sp++)
        {
            if (keep is not null && !keep[sp]) continue;
            int c = spanColumn[sp], x = c % width, z = c / width;
            for (int d = 0; d < 4; d++)
            {
                int nx = x + NavGrid.DirX[d], nz = z + NavGrid.DirZ[d];
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                int nc = nz * width + nx;
                int best = -1;
                float bestGap = step + 1e-4f;
                for (int o = columnStart[nc]; o < columnStart[nc + 1]; o++)
                {
                    if (keep is not null && !keep[o]) continue;
                    float gap = MathF.Abs(spanHeight[o] - spanHeight[sp]);
                    if (gap <= bestGap) { bestGap = gap; best = o; }
                }
                links[sp * 8 + d] = best;
            }
        }
        // A diagonal step is allowed only where both side steps are, so that paths never cut a corner.
        for (int sp = 0; sp < spanHeight.Length; sp++)
        {
            // Needs the side links of all spans finished. Going x first and z first must end on
            // the same span, since stacked floors could lead the two routes to different levels.
            for (int d = 4; d < 8; d++)
            {
                int dx = NavGrid.DirX[d], dz = NavGrid.DirZ[d];
                int sideX = links[sp * 8 + (dx > 0 ? 0 : 2)], sideZ = links[sp * 8 + (dz > 0 ? 1 : 3)];
                if (sideX < 0 || sideZ < 0) continue;
                int viaX = links[sideX * 8 + (dz > 0 ? 1 : 3)], viaZ = links[sideZ * 8 + (dx > 0 ? 0 : 2)];
                if (viaX >= 0 && viaX == viaZ) links[sp * 8 + d] = viaX;
            }
        }
        return links;
    }

    /// <summary>
    /// Distance of every span from the edge of the walkable area, in cells (a two-pass chamfer over the links),
    /// and which spans keep at least the agent's radius clear. An edge span's centre lies half a cell inside.
    /// </summary>
    private static bool[] Erode(int width, int depth, int[] columnStart, float[] spanHeight, int[] spanColumn, int[] links, float radiusCells)
    {
        int n = spanHeight.Length;
        var dist = new float[n];
        for (int sp = 0; sp < n; sp++)
        {
            bool edge = false;
            for (int d = 0; d < 4; d++) edge |= links[sp * 8 + d] < 0;
            // The grid's border counts as an edge too, as Link leaves -1 there. Adding a step to
            // MaxValue does not overflow in float, so unreached neighbours never lower a distance.
            dist[sp] = edge ? 0f : float.MaxValue;
        }
        const float Diagonal = 1.41421356f;
        // Spans are numbered row by row, so the forward pass carries distances toward higher x and
        // z and the backward pass carries them back.
        for (int pass = 0; pass < 2; pass++)
        {
            bool forward = pass == 0;
            for (int i = 0; i < n; i++)
            {
                int sp = forward ? i : n - 1 - i;
                float best = dist[sp];
                for (int d = 0; d < 8; d++)
                {
                    int o = links[sp * 8 + d];
                    if (o < 0) continue;
                    best = MathF.Min(best, dist[o] + (d < 4 ? 1f : Diagonal));
                }
                dist[sp] = best;
            }
        }
        var keep = new bool[n];
        // With radius 0.4 and cells of 0.5 the limit is 0.8 cells: an edge span has 0.5 and goes,
        // the next one in has 1.5 and stays.
        for (int sp = 0; sp < n; sp++) keep[sp] = dist[sp] + 0.5f >= radiusCells - 1e-4f;
        return keep;
    }

    private static NavGrid Compact(NavBakeSettings s, int width, int depth, int[] columnStart, float[] spanHeight, int[] spanColumn, bool[] keep)
    {
        var remap = new int[spanHeight.Length];
        var newStart = new int[width * depth + 1];
        var newHeights = new List<float>(spanHeight.Length);
        var newColumns = new List<int>(spanHeight.Length);
        for (int c = 0; c < width * depth; c++)
        {
            newStart[c] = newHeights.Count;
            for (int sp = columnStart[c]; sp < columnStart[c + 1]; sp++)
            {
                if (!keep[sp]) { remap[sp] = -1; continue; }
                remap[sp] = newHeights.Count;
                newHeights.Add(spanHeight[sp]);
                newColumns.Add(c);
            }
        }
        newStart[width * depth] = newHeights.Count;
        var heights = newHeights.ToArray();
        var columns = newColumns.ToArray();
        // The earlier links hold old span numbers and may lead to dropped spans, so they are
        // rebuilt from the compacted arrays.
        var links = Link(width, depth, newStart, heights, columns, s.stepHeight, null);
        return new NavGrid(s, width, depth, newStart, heights, columns, links);
    }
}

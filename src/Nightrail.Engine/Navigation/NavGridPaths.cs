using System.Numerics;

namespace Nightrail.Engine;

public sealed partial class NavGrid
{
    private readonly NavSearch search;
    private int[]? islands;

    /// <summary>Spans expanded by the last path search (the jump points, where it jumped).</summary>
    public int LastSearchExpanded => search.LastExpanded;

    internal NavSearch PathSearch => search;

    /// <summary>Length in cells of the last path's route over the spans, before its corners were straightened.</summary>
    internal float LastSearchCost => search.LastCost;

    /// <summary>How far from the grid a path's start may lie and still be taken onto it.</summary>
    public float StartSampleDistance => MathF.Max(2f * cellSize, Settings.agentHeight * 0.5f);

    /// <summary>
    /// The path from <paramref name="from"/> to <paramref name="to"/>: complete when the destination is reachable,
    /// partial (ending at the reachable point nearest to it) when it is not, invalid when the start is off the grid.
    /// Returns false only for an invalid path.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => CalculatePath(from, to, path, everyNeighbour: false);

    /// <summary>
    /// <see cref="CalculatePath(Vector3, Vector3, NavPath)"/>, or with <paramref name="everyNeighbour"/> the slower
    /// A* over every neighbour that the jumping search is measured against.
    /// </summary>
    internal bool CalculatePath(Vector3 from, Vector3 to, NavPath path, bool everyNeighbour)
    {
        path.corners.Clear();
        float r = StartSampleDistance;
        if (!NearestSpan(from, r, out int start, out var startPoint))
        {
            path.status = NavPathStatus.Invalid;
            return false;
        }
        var isl = Islands();
        bool goalOnGrid = NearestSpan(to, r, out int goal, out var goalPoint) && isl[goal] == isl[start];
        if (!goalOnGrid)
        {
            // Unreachable: aim for the reachable span nearest to the destination instead of searching everything.
            goal = NearestInIsland(to, isl[start]);
            goalPoint = SpanPosition(goal);
        }
        int end = everyNeighbour
            ? search.SearchNeighbours(start, goal, goalPoint, out bool reached)
            : search.Search(start, goal, goalPoint, out reached);
        path.status = reached && goalOnGrid ? NavPathStatus.Complete : NavPathStatus.Partial;
        search.Corners(end, startPoint, reached ? goalPoint : SpanPosition(end), path.corners);
        return true;
    }

    /// <summary>Whether an agent can walk straight from one span to another (a walk through the cells the line crosses).</summary>
    internal bool LineOfSight(int a, int b)
    {
        int x0 = CellX(a), z0 = CellZ(a), x1 = CellX(b), z1 = CellZ(b);
        int nx = Math.Abs(x1 - x0), nz = Math.Abs(z1 - z0);
        int sx = x1 > x0 ? 1 : -1, sz = z1 > z0 ? 1 : -1;
        int alongX = sx > 0 ? 0 : 2, alongZ = sz > 0 ? 1 : 3;
        int diagonal = sx > 0 ? (sz > 0 ? 4 : 7) : (sz > 0 ? 5 : 6);
        int cur = a, ix = 0, iz = 0;
        while (ix < nx || iz < nz)
        {
            // Which cell border the line from centre to centre crosses next; exactly through a corner goes diagonally.
            long lhs = (1L + 2 * ix) * nz, rhs = (1L + 2 * iz) * nx;
            int next;
            if (lhs == rhs) { next = links[cur * 8 + diagonal]; ix++; iz++; }
            else if (lhs < rhs) { next = links[cur * 8 + alongX]; ix++; }
            else { next = links[cur * 8 + alongZ]; iz++; }
            if (next < 0) return false;
            cur = next;
        }
        return cur == b;
    }

    /// <summary>The connected area of every span, found once.</summary>
    private int[] Islands()
    {
        if (islands is not null) return islands;
        var id = new int[SpanCount];
        Array.Fill(id, -1);
        var queue = new Queue<int>();
        int next = 0;
        for (int s = 0; s < id.Length; s++)
        {
            if (id[s] >= 0) continue;
            id[s] = next;
            queue.Enqueue(s);
            while (queue.Count > 0)
            {
                int sp = queue.Dequeue();
                for (int d = 0; d < 8; d++)
                {
                    int o = links[sp * 8 + d];
                    if (o >= 0 && id[o] < 0) { id[o] = next; queue.Enqueue(o); }
                }
            }
            next++;
        }
        return islands = id;
    }

    /// <summary>The span of <paramref name="island"/> nearest to <paramref name="point"/>, searching rings of cells outward.</summary>
    private int NearestInIsland(Vector3 point, int island)
    {
        var isl = islands!;
        int px = Math.Clamp((int)MathF.Floor((point.X - origin.X) / cellSize), 0, width - 1);
        int pz = Math.Clamp((int)MathF.Floor((point.Z - origin.Z) / cellSize), 0, depth - 1);
        int best = -1;
        float bestSq = float.PositiveInfinity;
        int maxRing = Math.Max(width, depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells from the point across.
            float nearest = MathF.Max(0f, (ring - 1) * cellSize);
            if (best >= 0 && nearest * nearest > bestSq) break;
            for (int z = pz - ring; z <= pz + ring; z++)
            {
                if (z < 0 || z >= depth) continue;
                bool edgeRow = z == pz - ring || z == pz + ring;
                for (int x = px - ring; x <= px + ring; x += edgeRow ? 1 : Math.Max(1, 2 * ring))
                {
                    if (x < 0 || x >= width) continue;
                    int col = z * width + x;
                    for (int s = columnStart[col]; s < columnStart[col + 1]; s++)
                    {
                        if (isl[s] != island) continue;
                        float d = Vector3.DistanceSquared(SpanPosition(s), point);
                        if (d < bestSq) { bestSq = d; best = s; }
                    }
                }
            }
        }
        return best;
    }
}

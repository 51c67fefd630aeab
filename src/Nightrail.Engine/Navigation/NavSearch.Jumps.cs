using System.Diagnostics;
using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Jump point search: A* whose open list holds only the spans where an optimal way may turn. From such a
/// span the search runs along straight lines (and along diagonals, each step of which looks down both
/// straight lines it spans) until it meets a span with a forced neighbour, the goal or an edge, and
/// queues nothing in between. The result is as short as A* with an exact heuristic over every neighbour.
///
/// The grid is 2.5D: a column may hold several spans and heights decide which steps exist. Every rule
/// therefore asks the links themselves, never the cells: a side step from a span on a straight line is
/// forced unless the diagonal step from the span before it lands on the same span. Pruning the other
/// neighbours also assumes that links are two-way (a step back from where a step leads comes home);
/// where the bake left one-way links (surfaces stacked closer than a step), the spans around them are
/// marked irregular, the jumps stop there and those spans expand all eight directions like plain A*.
/// Where each straight jump from each span stops is worked out once per grid, so that a diagonal step
/// costs two look-ups instead of two runs down the lines.
/// </summary>
internal sealed partial class NavSearch
{
    // For the four straight directions: the two sides and the diagonals toward them.
    private static readonly int[] SideA = [1, 0, 1, 0], SideB = [3, 2, 3, 2];
    private static readonly int[] DiagA = [4, 4, 5, 7], DiagB = [7, 5, 6, 6];
    // For the diagonals (index - 4): their straight parts along x and along z.
    private static readonly int[] PartX = [0, 2, 2, 0], PartZ = [1, 1, 3, 3];
    private static readonly int[] Opposite = [2, 3, 0, 1, 6, 7, 4, 5];
    private const int AllDirections = 8;

    private readonly bool[] irregular;
    private readonly int[] straight; // see StraightJumps
    private readonly List<int> jumps = new(64);
    private int goalSpan;

    /// <summary>Whether the jumps treat <paramref name="span"/> as plain A* does, for lying next to a one-way link.</summary>
    internal bool IsIrregular(int span) => irregular[span];

    /// <summary>
    /// Finds the shortest way from <paramref name="start"/> to <paramref name="goal"/>; when the goal cannot be
    /// reached, the A* over every neighbour finds the way to the reached span nearest to <paramref name="goalPoint"/>.
    /// Returns the last span of the route.
    /// </summary>
    public int Search(int start, int goal, Vector3 goalPoint, out bool reached)
    {
        if (goal < 0) return SearchNeighbours(start, goal, goalPoint, out reached);
        Begin(1f, jumps: true);
        goalSpan = goal;
        int gx = cellX[goal], gz = cellZ[goal];
        Reach(start, -1, 0f, Heuristic(start, gx, gz), AllDirections);
        while (heapCount > 0)
        {
            int sp = Pop();
            if (sp == goal)
            {
                reached = true;
                LastCost = nodes[sp].G;
                return sp;
            }
            nodes[sp].Closed = true;
            LastExpanded++;
            int arrival = nodes[sp].Arrival;
            if (arrival == AllDirections || irregular[sp])
            {
                for (int d = 0; d < 8; d++) Follow(sp, d, gx, gz);
            }
            else if (arrival < 4)
            {
                Follow(sp, arrival, gx, gz);
                int before = grid.links[sp * 8 + Opposite[arrival]];
                Debug.Assert(before >= 0, "a regular span links back to where it was reached from");
                if (Forced(sp, before, SideA[arrival], DiagA[arrival])) { Follow(sp, SideA[arrival], gx, gz); Follow(sp, DiagA[arrival], gx, gz); }
                if (Forced(sp, before, SideB[arrival], DiagB[arrival])) { Follow(sp, SideB[arrival], gx, gz); Follow(sp, DiagB[arrival], gx, gz); }
            }
            else
            {
                Follow(sp, arrival, gx, gz);
                Follow(sp, PartX[arrival - 4], gx, gz);
                Follow(sp, PartZ[arrival - 4], gx, gz);
            }
        }
        // Only one-way links can hide the goal from a span of the same island; settle it the thorough way.
        return SearchNeighbours(start, goal, goalPoint, out reached);
    }

    /// <summary>
    /// Whether the side step from <paramref name="at"/> (reached straight from <paramref name="before"/>) may be the
    /// only shortest way to its span: there is one, and the diagonal from the span before does not lead there.
    /// </summary>
    private bool Forced(int at, int before, int side, int diagonal)
    {
        var links = grid.links;
        int q = links[at * 8 + side];
        return q >= 0 && q != links[before * 8 + diagonal];
    }

    /// <summary>Jumps from <paramref name="from"/> in direction <paramref name="d"/> and queues the jump point found, if any.</summary>
    private void Follow(int from, int d, int gx, int gz)
    {
        int to = d < 4 ? JumpStraight(from, d) : JumpDiagonal(from, d);
        if (to < 0) return;
        float cost = nodes[from].G + Octile(Math.Abs(cellX[to] - cellX[from]), Math.Abs(cellZ[to] - cellZ[from]));
        ref var node = ref nodes[to];
        if (node.Stamp == generation)
        {
            if (node.Closed || cost >= node.G) return;
            node.G = cost;
            node.Parent = from;
            node.Arrival = (byte)d;
            heapKey[node.HeapIndex] = cost + Heuristic(to, gx, gz);
            SiftUp(node.HeapIndex);
        }
        else Reach(to, from, cost, Heuristic(to, gx, gz), d);
    }

    /// <summary>The first jump point straight on from <paramref name="from"/> in direction <paramref name="d"/>, or -1 at an edge.</summary>
    private int JumpStraight(int from, int d)
    {
        int to = straight[from * 4 + d];
        // The goal stops every line that runs over it; the table knows nothing of goals.
        int last = to >= 0 ? to : -1 - to;
        int fx = cellX[from], fz = cellZ[from], gx = cellX[goalSpan], gz = cellZ[goalSpan];
        int along = d switch
        {
            0 => gz == fz && gx > fx && gx <= cellX[last] ? gx - fx : 0,
            2 => gz == fz && gx < fx && gx >= cellX[last] ? fx - gx : 0,
            1 => gx == fx && gz > fz && gz <= cellZ[last] ? gz - fz : 0,
            _ => gx == fx && gz < fz && gz >= cellZ[last] ? fz - gz : 0,
        };
        if (along > 0 && Walk(from, d, along) == goalSpan) return goalSpan;
        return to >= 0 ? to : -1;
    }

    private int Walk(int from, int d, int steps)
    {
        var links = grid.links;
        int at = from;
        for (; steps > 0 && at >= 0; steps--) at = links[at * 8 + d];
        return at;
    }

    /// <summary>
    /// For every span and straight direction, where a straight jump from it stops: the jump point (a span with a
    /// forced neighbour, or an irregular one), or at an edge -1 - the last span before it. Built once per grid,
    /// from the far end of each line back, so that a jump is one look-up.
    /// </summary>
    private static int[] StraightJumps(NavGrid grid, bool[] irregular)
    {
        var links = grid.links;
        int w = grid.width, h = grid.depth;
        var to = new int[grid.SpanCount * 4];
        for (int d = 0; d < 4; d++)
        {
            int a = SideA[d], b = SideB[d], da = DiagA[d], db = DiagB[d];
            // Columns in the order that visits the next span along d before the span behind it.
            for (int i = 0; i < w * h; i++)
            {
                int col = d switch
                {
                    0 => (i % h) * w + (w - 1 - i / h),
                    2 => (i % h) * w + i / h,
                    1 => (h - 1 - i / w) * w + i % w,
                    _ => (i / w) * w + i % w,
                };
                for (int s = grid.columnStart[col]; s < grid.columnStart[col + 1]; s++)
                {
                    int at = links[s * 8 + d];
                    if (at < 0) { to[s * 4 + d] = -1 - s; continue; }
                    int q = links[at * 8 + a], r = links[at * 8 + b];
                    bool stop = irregular[at] || (q >= 0 && q != links[s * 8 + da]) || (r >= 0 && r != links[s * 8 + db]);
                    to[s * 4 + d] = stop ? at : to[at * 4 + d];
                }
            }
        }
        return to;
    }

    /// <summary>
    /// The first span along the diagonal <paramref name="d"/> from <paramref name="from"/> from which a straight line
    /// along one of its parts finds a jump point, or -1 at an edge.
    /// </summary>
    private int JumpDiagonal(int from, int d)
    {
        var links = grid.links;
        int px = PartX[d - 4], pz = PartZ[d - 4];
        int at = from;
        while (true)
        {
            at = links[at * 8 + d];
            if (at < 0) return -1;
            if (at == goalSpan || irregular[at]) return at;
            if (JumpStraight(at, px) >= 0 || JumpStraight(at, pz) >= 0) return at;
        }
    }

    /// <summary>Replaces the jump points in the route by every span between them, for the line-of-sight pass.</summary>
    private void FillBetweenJumps()
    {
        jumps.Clear();
        foreach (int sp in route) jumps.Add(sp);
        route.Clear();
        route.Add(jumps[0]);
        var links = grid.links;
        for (int i = 1; i < jumps.Count; i++)
        {
            int from = jumps[i - 1], to = jumps[i];
            int dx = cellX[to] - cellX[from], dz = cellZ[to] - cellZ[from];
            int d = Direction(Math.Sign(dx), Math.Sign(dz));
            int at = from;
            for (int k = Math.Max(Math.Abs(dx), Math.Abs(dz)); k > 0; k--)
            {
                at = links[at * 8 + d];
                route.Add(at);
            }
            Debug.Assert(at == to, "a jump runs along one straight or diagonal line");
        }
    }

    private static int Direction(int dx, int dz) => dz == 0 ? (dx > 0 ? 0 : 2)
        : dx == 0 ? (dz > 0 ? 1 : 3)
        : dz > 0 ? (dx > 0 ? 4 : 5) : (dx > 0 ? 7 : 6);

    /// <summary>
    /// Spans near a one-way link: the span that has it and every span of the columns around it, where
    /// the jumps' pruning cannot assume that a step back comes home.
    /// </summary>
    private static bool[] Irregular(NavGrid grid)
    {
        var links = grid.links;
        int n = grid.SpanCount;
        var marked = new bool[n];
        for (int s = 0; s < n; s++)
        {
            bool oneWay = false;
            for (int d = 0; d < 8 && !oneWay; d++)
            {
                int o = links[s * 8 + d];
                oneWay = o >= 0 && links[o * 8 + Opposite[d]] != s;
            }
            if (!oneWay) continue;
            int x = grid.CellX(s), z = grid.CellZ(s);
            for (int cz = Math.Max(0, z - 1); cz <= Math.Min(grid.depth - 1, z + 1); cz++)
                for (int cx = Math.Max(0, x - 1); cx <= Math.Min(grid.width - 1, x + 1); cx++)
                {
                    int col = cz * grid.width + cx;
                    for (int o = grid.columnStart[col]; o < grid.columnStart[col + 1]; o++) marked[o] = true;
                }
        }
        return marked;
    }
}

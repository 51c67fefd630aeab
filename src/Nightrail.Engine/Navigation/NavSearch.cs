using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Path search over the spans of one grid, then line-of-sight smoothing into corners. The game's search
/// jumps along straight lines (see NavSearch.Jumps.cs); the A* over every neighbour here backs it up for
/// a goal it cannot reach and is the measure it is held to. The working arrays are sized once for the
/// grid and reset by a generation stamp, so a search allocates nothing.
/// </summary>
internal sealed partial class NavSearch
{
    private const float Diagonal = 1.41421356f;
    // An over-estimate of a fifth: on the game's maps it halves the spans a long A* search visits for paths
    // a few tenths of a percent longer, which the line-of-sight pass straightens anyway.
    internal const float NeighbourWeight = 1.2f;
    private readonly NavGrid grid;
    private readonly Node[] nodes;
    private readonly int[] cellX, cellZ;
    private readonly int[] heap;
    private readonly float[] heapKey;
    private readonly List<int> route = new(256);
    private int heapCount;
    private int generation;
    private float heuristicWeight = 1f;
    private bool jumpParents; // the last search linked jump points, not neighbours

    public NavSearch(NavGrid grid)
    {
        this.grid = grid;
        int n = grid.SpanCount;
        nodes = new Node[n];
        cellX = new int[n];
        cellZ = new int[n];
        for (int i = 0; i < n; i++)
        {
            cellX[i] = grid.CellX(i);
            cellZ[i] = grid.CellZ(i);
        }
        heap = new int[n];
        heapKey = new float[n];
        irregular = Irregular(grid);
        straight = StraightJumps(grid, irregular);
    }

    // What the search knows of one span, kept together so that a visit touches one cache line.
    private struct Node
    {
        public float G;
        public int Parent;
        public int Stamp; // generation in which the span was reached
        public int HeapIndex;
        public byte Arrival; // direction of the last step onto the span; for jump points
        public bool Closed;
    }

    /// <summary>Spans (or jump points) expanded by the last search; for tests and benchmarks.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>The spans of the last route that <see cref="Corners"/> straightened, start first.</summary>
    internal IReadOnlyList<int> LastRoute => route;

    /// <summary>Length of the last route in cells (a diagonal step counts the square root of two).</summary>
    public float LastCost { get; private set; }

    private void Begin(float weight, bool jumps)
    {
        if (++generation == int.MaxValue)
        {
            for (int i = 0; i < nodes.Length; i++) nodes[i].Stamp = 0;
            generation = 1;
        }
        heapCount = 0;
        LastExpanded = 0;
        heuristicWeight = weight;
        jumpParents = jumps;
    }

    /// <summary>
    /// A* over every neighbour from <paramref name="start"/> to <paramref name="goal"/>; when the goal cannot be
    /// reached, the way to the reached span nearest to <paramref name="goalPoint"/>. Returns the last span of the route.
    /// </summary>
    public int SearchNeighbours(int start, int goal, Vector3 goalPoint, out bool reached, float weight = NeighbourWeight)
    {
        Begin(weight, jumps: false);
        int gx = goal >= 0 ? grid.CellX(goal) : (int)MathF.Floor((goalPoint.X - grid.origin.X) / grid.cellSize);
        int gz = goal >= 0 ? grid.CellZ(goal) : (int)MathF.Floor((goalPoint.Z - grid.origin.Z) / grid.cellSize);

        Reach(start, -1, 0f, Heuristic(start, gx, gz));
        int best = start;
        float bestH = Heuristic(start, gx, gz);
        var links = grid.links;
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
            float h = Heuristic(sp, gx, gz);
            float gs = nodes[sp].G;
            if (h < bestH || (h == bestH && gs < nodes[best].G)) { bestH = h; best = sp; }
            int baseLink = sp * 8;
            for (int d = 0; d < 8; d++)
            {
                int o = links[baseLink + d];
                if (o < 0) continue;
                float cost = gs + (d < 4 ? 1f : Diagonal);
                ref var node = ref nodes[o];
                if (node.Stamp == generation)
                {
                    if (node.Closed || cost >= node.G) continue;
                    node.G = cost;
                    node.Parent = sp;
                    heapKey[node.HeapIndex] = cost + Heuristic(o, gx, gz);
                    SiftUp(node.HeapIndex);
                }
                else Reach(o, sp, cost, Heuristic(o, gx, gz));
            }
        }
        reached = false;
        LastCost = nodes[best].G;
        return best;
    }

    private float Heuristic(int sp, int gx, int gz) => Octile(Math.Abs(cellX[sp] - gx), Math.Abs(cellZ[sp] - gz)) * heuristicWeight;

    /// <summary>Length in cells of the shortest eight-way walk across (dx, dz) cells, with no obstacle.</summary>
    private static float Octile(int dx, int dz)
    {
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi - lo + lo * Diagonal;
    }

    private void Reach(int sp, int from, float cost, float h, int arrival = 8)
    {
        ref var node = ref nodes[sp];
        node.Stamp = generation;
        node.Closed = false;
        node.G = cost;
        node.Parent = from;
        node.Arrival = (byte)arrival;
        int i = heapCount++;
        heap[i] = sp;
        heapKey[i] = cost + h;
        node.HeapIndex = i;
        SiftUp(i);
    }

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            Move(heapCount, 0);
            SiftDown(0);
        }
        return top;
    }

    private void Move(int from, int to)
    {
        heap[to] = heap[from];
        heapKey[to] = heapKey[from];
        nodes[heap[to]].HeapIndex = to;
    }

    private void SiftUp(int i)
    {
        int sp = heap[i];
        float key = heapKey[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            Move(p, i);
            i = p;
        }
        heap[i] = sp;
        heapKey[i] = key;
        nodes[sp].HeapIndex = i;
    }

    private void SiftDown(int i)
    {
        int sp = heap[i];
        float key = heapKey[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int c = r < heapCount && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[c] >= key) break;
            Move(c, i);
            i = c;
        }
        heap[i] = sp;
        heapKey[i] = key;
        nodes[sp].HeapIndex = i;
    }
}

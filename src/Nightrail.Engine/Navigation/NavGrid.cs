using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// The walkable cells of a scene on a 2.5D height grid. Each grid column holds up to a few walkable
/// surfaces (spans) at their heights; a span links to the spans of its eight neighbours that an agent
/// can step to. Spans nearer to an edge or obstacle than the agent's radius are left out, so any path
/// over the spans keeps the agent's body clear.
/// </summary>
public sealed partial class NavGrid
{
    // Eight directions: the four sides first, then the diagonals.
    internal static readonly int[] DirX = [1, 0, -1, 0, 1, -1, -1, 1];
    internal static readonly int[] DirZ = [0, 1, 0, -1, 1, 1, -1, -1];

    internal readonly int width, depth;
    internal readonly float cellSize;
    internal readonly Vector3 origin;
    internal readonly int[] columnStart; // spans of column c: columnStart[c] .. columnStart[c + 1] - 1
    internal readonly float[] spanHeight;
    internal readonly int[] spanColumn;
    internal readonly int[] links; // 8 per span, -1 where there is no way through

    internal NavGrid(NavBakeSettings settings, int width, int depth, int[] columnStart, float[] spanHeight, int[] spanColumn, int[] links)
    {
        Settings = settings;
        this.width = width;
        this.depth = depth;
        cellSize = settings.cellSize;
        origin = settings.min;
        this.columnStart = columnStart;
        this.spanHeight = spanHeight;
        this.spanColumn = spanColumn;
        this.links = links;
        search = new NavSearch(this);
    }

    public NavBakeSettings Settings { get; }
    public int SpanCount => spanHeight.Length;
    public int Width => width;
    public int Depth => depth;

    internal int CellX(int span) => spanColumn[span] % width;
    internal int CellZ(int span) => spanColumn[span] / width;

    /// <summary>The centre of a span's cell, at the span's height.</summary>
    internal Vector3 SpanPosition(int span)
    {
        int c = spanColumn[span];
        return new Vector3(origin.X + (c % width + 0.5f) * cellSize, spanHeight[span], origin.Z + (c / width + 0.5f) * cellSize);
    }

    internal bool ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - origin.X) / cellSize);
        cz = (int)MathF.Floor((z - origin.Z) / cellSize);
        return cx >= 0 && cz >= 0 && cx < width && cz < depth;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>, if any.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 position) =>
        NearestSpan(point, maxDistance, out _, out position);

    /// <summary>
    /// The span whose cell square (at the span's height) comes nearest to <paramref name="point"/>, and that
    /// nearest point, searching cells out to <paramref name="maxDistance"/>.
    /// </summary>
    internal bool NearestSpan(Vector3 point, float maxDistance, out int best, out Vector3 nearest)
    {
        best = -1;
        nearest = point;
        if (!(maxDistance >= 0f) || float.IsNaN(point.X) || float.IsInfinity(point.X) || float.IsInfinity(point.Z)) return false;
        float bestSq = maxDistance * maxDistance;
        int r = (int)MathF.Ceiling(maxDistance / cellSize) + 1;
        int px = (int)MathF.Floor((point.X - origin.X) / cellSize);
        int pz = (int)MathF.Floor((point.Z - origin.Z) / cellSize);
        int x0 = Math.Max(0, px - r), x1 = Math.Min(width - 1, px + r);
        int z0 = Math.Max(0, pz - r), z1 = Math.Min(depth - 1, pz + r);
        for (int z = z0; z <= z1; z++)
        {
            float minZ = origin.Z + z * cellSize;
            float cz = Math.Clamp(point.Z, minZ, minZ + cellSize);
            float dz = cz - point.Z;
            if (dz * dz > bestSq) continue;
            for (int x = x0; x <= x1; x++)
            {
                float minX = origin.X + x * cellSize;
                float cx = Math.Clamp(point.X, minX, minX + cellSize);
                float dx = cx - point.X;
                float flat = dx * dx + dz * dz;
                if (flat > bestSq) continue;
                int col = z * width + x;
                for (int s = columnStart[col]; s < columnStart[col + 1]; s++)
                {
                    float dy = spanHeight[s] - point.Y;
                    float d = flat + dy * dy;
                    if (d > bestSq) continue;
                    bestSq = d;
                    best = s;
                    nearest = new Vector3(cx, spanHeight[s], cz);
                }
            }
        }
        return best >= 0;
    }

    /// <summary>The span of the column under <paramref name="point"/> whose height is nearest to it, or -1.</summary>
    internal int SpanAt(Vector3 point, float maxHeightGap)
    {
        if (!ColumnOf(point.X, point.Z, out int x, out int z)) return -1;
        int col = z * width + x;
        int best = -1;
        float bestGap = maxHeightGap;
        for (int s = columnStart[col]; s < columnStart[col + 1]; s++)
        {
            float gap = MathF.Abs(spanHeight[s] - point.Y);
            if (gap <= bestGap) { bestGap = gap; best = s; }
        }
        return best;
    }

    /// <summary>The neighbour of <paramref name="span"/> one cell over in direction (dx, dz), or -1.</summary>
    internal int Neighbour(int span, int dx, int dz)
    {
        for (int d = 0; d < 8; d++)
            if (DirX[d] == dx && DirZ[d] == dz) return links[span * 8 + d];
        return -1;
    }
}

using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Terrain heights on a regular grid: <see cref="samplesX"/> by <see cref="samplesZ"/> samples
/// <see cref="cellSize"/> apart, from the terrain object's position along +x and +z. Each cell is two
/// triangles split along its (0,0)-(1,1) diagonal.
/// </summary>
public sealed class HeightField
{
    private readonly float[] heights;

    public HeightField(int samplesX, int samplesZ, float cellSize)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentException("a height field needs at least 2 by 2 samples");
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        this.samplesX = samplesX;
        this.samplesZ = samplesZ;
        this.cellSize = cellSize;
        heights = new float[samplesX * samplesZ];
    }

    /// <summary>A height field filled from a function of the local (x, z) position.</summary>
    public static HeightField FromFunction(int samplesX, int samplesZ, float cellSize, Func<float, float, float> height)
    {
        var f = new HeightField(samplesX, samplesZ, cellSize);
        for (int z = 0; z < samplesZ; z++)
            for (int x = 0; x < samplesX; x++)
                f[x, z] = height(x * cellSize, z * cellSize);
        return f;
    }

    public int samplesX { get; }
    public int samplesZ { get; }
    public float cellSize { get; }
    public float sizeX => (samplesX - 1) * cellSize;
    public float sizeZ => (samplesZ - 1) * cellSize;

    public float this[int x, int z]
    {
        get => heights[z * samplesX + x];
        set => heights[z * samplesX + x] = value;
    }

    /// <summary>The local corners of triangle <paramref name="half"/> (0 or 1) of cell (x, z).</summary>
    internal void Triangle(int x, int z, int half, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        float x0 = x * cellSize, x1 = x0 + cellSize, z0 = z * cellSize, z1 = z0 + cellSize;
        a = new Vector3(x0, this[x, z], z0);
        c = new Vector3(x1, this[x + 1, z + 1], z1);
        b = half == 0 ? new Vector3(x0, this[x, z + 1], z1) : new Vector3(x1, this[x + 1, z], z0);
    }

    /// <summary>The surface height at a local position, or NaN outside the field.</summary>
    public float SampleHeight(float localX, float localZ)
    {
        float fx = localX / cellSize, fz = localZ / cellSize;
        if (fx < 0f || fz < 0f || fx > samplesX - 1 || fz > samplesZ - 1) return float.NaN;
        int x = Math.Min((int)fx, samplesX - 2), z = Math.Min((int)fz, samplesZ - 2);
        float u = fx - x, v = fz - z;
        float h00 = this[x, z], h11 = this[x + 1, z + 1];
        // Same split as the triangles: above the diagonal uses the (0,1) corner, below it the (1,0) corner.
        return v >= u
            ? h00 + (this[x, z + 1] - h00) * v + (h11 - this[x, z + 1]) * u
            : h00 + (this[x + 1, z] - h00) * u + (h11 - this[x + 1, z]) * v;
    }
}

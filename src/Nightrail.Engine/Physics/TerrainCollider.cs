using System.Numerics;
using Jitter2.LinearMath;

namespace Nightrail.Engine;

/// <summary>
/// Terrain from a <see cref="HeightField"/>, placed at the object's position (its rotation and scale
/// are not applied). The field is split into square chunks, each a broad-phase entry.
/// </summary>
public sealed class TerrainCollider : Collider
{
    internal const int ChunkCells = 16;

    private HeightField? fieldValue;
    private HeightFieldChunkProxy[] chunks = [];
    internal Vector3 origin;

    public HeightField? heightField { get => fieldValue; set { fieldValue = value; ShapeChanged(); } }

    /// <summary>World height of the surface below or above (x, z), or NaN outside the terrain.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (fieldValue is null) return float.NaN;
        var o = transform.position;
        return o.Y + fieldValue.SampleHeight(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    internal override void SyncProxies(PhysicsWorld world)
    {
        var f = fieldValue;
        int cx = f is null ? 0 : (f.samplesX - 1 + ChunkCells - 1) / ChunkCells;
        int cz = f is null ? 0 : (f.samplesZ - 1 + ChunkCells - 1) / ChunkCells;
        if (chunks.Length != cx * cz || shapeDirty)
        {
            RemoveProxies(world);
            chunks = new HeightFieldChunkProxy[cx * cz];
            for (int z = 0; z < cz; z++)
                for (int x = 0; x < cx; x++)
                    chunks[z * cx + x] = new HeightFieldChunkProxy(this, x * ChunkCells, z * ChunkCells,
                        Math.Min((x + 1) * ChunkCells, f!.samplesX - 1), Math.Min((z + 1) * ChunkCells, f.samplesZ - 1));
        }
        origin = transform.position;
        foreach (var c in chunks)
        {
            c.Refresh(f!, origin);
            world.Place(c);
        }
    }

    internal override void RemoveProxies(PhysicsWorld world)
    {
        foreach (var c in chunks) world.Remove(c);
    }

    internal override Bounds WorldBounds() => ShapeProxy.MergedBounds(chunks);

    internal override Vector3 ClosestPointOnProxies(Vector3 point)
    {
        // Below the surface counts as inside; above it the point straight below is near enough for gameplay.
        float h = SampleHeight(point);
        if (float.IsNaN(h)) return point;
        return point.Y <= h ? point : new Vector3(point.X, h, point.Z);
    }

    internal override bool RaycastProxies(JVector o, JVector d, float maxDistance, out float distance, out JVector normal)
    {
        distance = float.PositiveInfinity;
        normal = JVector.Zero;
        foreach (var c in chunks)
            if (c.RayCast(o, d, out var n, out float t) && t < distance) { distance = t; normal = n; }
        return distance <= maxDistance;
    }
}

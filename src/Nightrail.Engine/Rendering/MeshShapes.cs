using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// The shapes the game's scenery is built from, centred on their origin (a plane lies at y = 0).
/// Build them once and share them: renderers that share a mesh and a material draw in one batch.
/// </summary>
public static class MeshShapes
{
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Each face: its normal and two axes spanning it.
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.ToMesh("box");

        static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.AddFlatQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    public static Mesh Plane(float width, float depth, int segmentsX = 1, int segmentsZ = 1) =>
        Terrain(width, depth, segmentsX, segmentsZ, static (_, _) => 0f, "plane");

    /// <summary>A grid over x and z whose heights come from <paramref name="height"/>(x, z).</summary>
    public static Mesh Terrain(float width, float depth, int segmentsX, int segmentsZ, Func<float, float, float> height, string name = "terrain")
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var b = new MeshBuilder();
        for (int iz = 0; iz <= segmentsZ; iz++)
            for (int ix = 0; ix <= segmentsX; ix++)
            {
                float u = ix / (float)segmentsX, v = iz / (float)segmentsZ;
                float x = (u - 0.5f) * width, z = (v - 0.5f) * depth;
                b.AddVertex(new Vector3(x, height(x, z), z), Vector3.UnitY, new Vector2(u, v));
            }
        int row = segmentsX + 1;
        for (int iz = 0; iz < segmentsZ; iz++)
            for (int ix = 0; ix < segmentsX; ix++)
            {
                int a = iz * row + ix;
                b.AddQuad(a, a + 1, a + row + 1, a + row, Vector3.UnitY);
            }
        var mesh = b.ToMesh(name);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>An upright cylinder with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.AddVertex(n * radius + new Vector3(0, -hy, 0), n, new Vector2(i / (float)segments, 0));
            b.AddVertex(n * radius + new Vector3(0, hy, 0), n, new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++) b.AddQuad(2 * i, 2 * i + 2, 2 * i + 3, 2 * i + 1);
        Cap(b, radius, hy, segments, Vector3.UnitY);
        Cap(b, radius, -hy, segments, -Vector3.UnitY);
        return b.ToMesh("cylinder");

        static void Cap(MeshBuilder b, float radius, float y, int segments, Vector3 n)
        {
            int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.VertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                b.AddVertex(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), n, new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (int i = 0; i < segments; i++) b.AddTriangle(centre, first + i, first + i + 1, n);
        }
    }

    public static Mesh Sphere(float radius, int segments = 16, int rings = 12) => Capsule(radius, radius * 2f, segments, rings, "sphere");

    /// <summary>An upright capsule of total <paramref name="height"/>; a height of two radii is a sphere.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int rings = 12) => Capsule(radius, height, segments, rings, "capsule");

    private static Mesh Capsule(float radius, float height, int segments, int rings, string name)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings) & ~1; // even, so the equator splits the two caps
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        int row = segments + 1;
        // Rings from the top pole to the bottom pole; the upper half is lifted, the lower half lowered.
        for (int r = 0; r <= rings + 1; r++)
        {
            int ringOnSphere = r <= rings / 2 ? r : r - 1;
            float polar = ringOnSphere / (float)rings * MathF.PI;
            float y = MathF.Cos(polar), s = MathF.Sin(polar);
            float lift = r <= rings / 2 ? half : -half;
            for (int i = 0; i <= segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Sin(a) * s, y, MathF.Cos(a) * s);
                b.AddVertex(n * radius + new Vector3(0, lift, 0), n, new Vector2(i / (float)segments, 1f - r / (float)(rings + 1)));
            }
        }
        for (int r = 0; r <= rings; r++)
            for (int i = 0; i < segments; i++)
            {
                int a = r * row + i;
                int c = a + row;
                // The poles collapse to a point: skip the degenerate half of their quads.
                if (r == 0) b.AddTriangle(a, c, c + 1);
                else if (r == rings) b.AddTriangle(a, a + 1, c);
                else b.AddQuad(a, a + 1, c + 1, c);
            }
        return b.ToMesh(name);
    }

    /// <summary>
    /// Sweeps a cross-section along a path (a rail, a kerb, a fence). Profile points are (sideways, up)
    /// offsets from the path; the path runs over the ground, so "up" stays world up. Ends are open.
    /// </summary>
    public static Mesh Extrude(ReadOnlySpan<Vector2> profile, ReadOnlySpan<Vector3> path, bool closedProfile = true, string name = "extrusion")
    {
        if (profile.Length < 2 || path.Length < 2) throw new ArgumentException("an extrusion needs at least two profile points and two path points");
        var b = new MeshBuilder();
        // Outward normals of the profile's edges point away from its centre.
        var centre = Vector2.Zero;
        foreach (var p in profile) centre += p;
        centre /= profile.Length;
        int edges = closedProfile ? profile.Length : profile.Length - 1;
        for (int e = 0; e < edges; e++)
        {
            var p0 = profile[e];
            var p1 = profile[(e + 1) % profile.Length];
            var along = p1 - p0;
            var n2 = Vector2.Normalize(new Vector2(along.Y, -along.X));
            if (Vector2.Dot(n2, (p0 + p1) * 0.5f - centre) < 0) n2 = -n2;
            int start = b.VertexCount;
            for (int i = 0; i < path.Length; i++)
            {
                var side = SideAt(path, i);
                var n = Vector3.Normalize(side * n2.X + Vector3.UnitY * n2.Y);
                float v = i / (float)(path.Length - 1);
                b.AddVertex(path[i] + side * p0.X + Vector3.UnitY * p0.Y, n, new Vector2(0, v));
                b.AddVertex(path[i] + side * p1.X + Vector3.UnitY * p1.Y, n, new Vector2(1, v));
            }
            for (int i = 0; i + 1 < path.Length; i++)
            {
                int a = start + 2 * i;
                b.AddQuad(a, a + 1, a + 3, a + 2);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// A block of a height field's cells as a mesh in the field's own space (its first sample at the origin),
    /// split along the same diagonals as the field's collision triangles so what is seen is what is walked on.
    /// Blocks keep under 65536 vertices; large terrains are drawn as several blocks.
    /// </summary>
    public static Mesh TerrainBlock(HeightField field, int x0, int z0, int x1, int z1, string name = "terrain")
    {
        x0 = Math.Clamp(x0, 0, field.samplesX - 2);
        z0 = Math.Clamp(z0, 0, field.samplesZ - 2);
        x1 = Math.Clamp(x1, x0 + 1, field.samplesX - 1);
        z1 = Math.Clamp(z1, z0 + 1, field.samplesZ - 1);
        int row = x1 - x0 + 1;
        if (row * (z1 - z0 + 1) > 65535) throw new ArgumentException("a terrain block holds at most 65535 vertices");
        var b = new MeshBuilder();
        float cs = field.cellSize;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                b.AddVertex(new Vector3(x * cs, field[x, z], z * cs), Vector3.UnitY, new Vector2(x / (float)(field.samplesX - 1), z / (float)(field.samplesZ - 1)));
        for (int z = 0; z < z1 - z0; z++)
            for (int x = 0; x < x1 - x0; x++)
            {
                int a = z * row + x;
                b.AddQuad(a, a + 1, a + row + 1, a + row, Vector3.UnitY);
            }
        var mesh = b.ToMesh(name);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A gable roof: a prism <paramref name="width"/> across, its ridge along z, <paramref name="height"/> from eaves (y = 0) to ridge.</summary>
    public static Mesh Roof(float width, float height, float depth)
    {
        var b = new MeshBuilder();
        float hx = width * 0.5f, hz = depth * 0.5f;
        var ridgeS = new Vector3(0, height, -hz);
        var ridgeN = new Vector3(0, height, hz);
        var eastS = new Vector3(hx, 0, -hz);
        var eastN = new Vector3(hx, 0, hz);
        var westS = new Vector3(-hx, 0, -hz);
        var westN = new Vector3(-hx, 0, hz);
        var eastNormal = Vector3.Normalize(new Vector3(height, hx, 0));
        var westNormal = Vector3.Normalize(new Vector3(-height, hx, 0));
        b.AddFlatQuad(eastS, eastN, ridgeN, ridgeS, eastNormal);
        b.AddFlatQuad(westN, westS, ridgeS, ridgeN, westNormal);
        Gable(b, westS, eastS, ridgeS, -Vector3.UnitZ);
        Gable(b, eastN, westN, ridgeN, Vector3.UnitZ);
        b.AddFlatQuad(westS, westN, eastN, eastS, -Vector3.UnitY);
        return b.ToMesh("roof");

        static void Gable(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n)
        {
            int i0 = b.AddVertex(p0, n, new Vector2(0, 0));
            int i1 = b.AddVertex(p1, n, new Vector2(1, 0));
            int i2 = b.AddVertex(p2, n, new Vector2(0.5f, 1));
            b.AddTriangle(i0, i1, i2, n);
        }
    }

    /// <summary>An upright cone with its base at y = 0 (a tower's spire, a spoil heap).</summary>
    public static Mesh Cone(float radius, float height, int segments = 12)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var apex = new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i / (float)segments * MathF.Tau, a1 = (i + 1) / (float)segments * MathF.Tau;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, apex - p0));
            if (n.Y < 0) n = -n;
            int i0 = b.AddVertex(p0, n, new Vector2(0, 0));
            int i1 = b.AddVertex(p1, n, new Vector2(1, 0));
            int i2 = b.AddVertex(apex, n, new Vector2(0.5f, 1));
            b.AddTriangle(i0, i1, i2, n);
            int c = b.AddVertex(Vector3.Zero, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
            int j0 = b.AddVertex(p0, -Vector3.UnitY, new Vector2(0, 0));
            int j1 = b.AddVertex(p1, -Vector3.UnitY, new Vector2(1, 0));
            b.AddTriangle(c, j1, j0, -Vector3.UnitY);
        }
        return b.ToMesh("cone");
    }

    /// <summary>The sideways (right-hand) direction of the path at a point, averaged over its two segments.</summary>
    private static Vector3 SideAt(ReadOnlySpan<Vector3> path, int i)
    {
        var prev = path[Math.Max(0, i - 1)];
        var next = path[Math.Min(path.Length - 1, i + 1)];
        var forward = next - prev;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-12f) return Vector3.UnitX;
        forward = Vector3.Normalize(forward);
        return Vector3.Cross(Vector3.UnitY, forward); // left-handed: up × forward = right
    }
}

using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Triangles built in code. Front faces wind clockwise seen from outside (left-handed), so
/// <c>Cross(b - a, c - a)</c> points out of the surface. The renderer uploads a mesh once per
/// <see cref="version"/>, keyed by <see cref="id"/>.
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    private Vector3[] verts = Array.Empty<Vector3>();
    private Vector3[] norms = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private int[] tris = Array.Empty<int>();

    public Mesh(string name = "mesh") => this.name = name;

    public int id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; set; }

    /// <summary>Bumped on every change; the GPU copy is rebuilt when it differs.</summary>
    public int version { get; private set; }
    public Bounds bounds { get; private set; }

    public int vertexCount => verts.Length;

    public Vector3[] vertices
    {
        get => verts;
        set { verts = value; RecalculateBounds(); version++; }
    }

    public Vector3[] normals
    {
        get => norms;
        set { norms = value; version++; }
    }

    public Vector2[] uv
    {
        get => uvs;
        set { uvs = value; version++; }
    }

    public int[] triangles
    {
        get => tris;
        set { tris = value; version++; }
    }

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { bounds = default; return; }
        Vector3 lo = verts[0], hi = verts[0];
        foreach (var v in verts) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }
}

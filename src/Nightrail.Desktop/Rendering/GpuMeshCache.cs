/*
 * Keeps one uploaded GPU mesh per engine mesh id and renews it when the mesh's version changes.
 * Get returns the stored copy or calls Upload, which converts positions and normals through
 * GlSpace and reorders the triangles. The cache owns what it returns, so a handle is good only
 * until a newer version is requested or the cache is disposed.
 */
using Raylib_cs;

namespace Nightrail.Desktop.Rendering;

/// <summary>The GPU copies of the engine's meshes, uploaded once per mesh identity and version.</summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<int, (int version, Mesh gpu)> meshes = new();

    public int Count => meshes.Count;

    public Mesh Get(Engine.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh.id, out var entry) && entry.version == mesh.version) return entry.gpu;
        // The outdated copy is freed before its replacement takes its place; for an unknown id
        // entry is empty and there is nothing to free.
        if (meshes.ContainsKey(mesh.id)) Raylib.UnloadMesh(entry.gpu);
        var gpu = Upload(mesh);
        meshes[mesh.id] = (mesh.version, gpu);
        return gpu;
    }

    private static Mesh Upload(Engine.Mesh source)
    {
        var verts = source.vertices;
        var norms = source.normals;
        var uvs = source.uv;
        var tris = source.triangles;
        var m = new Mesh { VertexCount = verts.Length, TriangleCount = tris.Length / 3 };
        // The buffers come from the library's own allocator because UnloadMesh frees them with the
        // mesh.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(verts.Length * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        for (int i = 0; i < verts.Length; i++)
        {
            var p = GlSpace.Point(verts[i]);
            // Where the normals run out a vertex gets straight up, and where the UVs run out it
            // gets (0, 0).
            var n = i < norms.Length ? GlSpace.Direction(norms[i]) : System.Numerics.Vector3.UnitY;
            var t = i < uvs.Length ? uvs[i] : default;
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
        }
        // The picture is not mirrored (the camera is mirrored with the scene), so clockwise front faces
        // stay clockwise on screen; OpenGL wants them counter-clockwise.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // Triangle (0, 1, 2) is stored as (0, 2, 1).
            m.Indices[i] = (ushort)tris[i];
            m.Indices[i + 1] = (ushort)tris[i + 2];
            m.Indices[i + 2] = (ushort)tris[i + 1];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in meshes) Raylib.UnloadMesh(entry.gpu);
        meshes.Clear();
    }
}

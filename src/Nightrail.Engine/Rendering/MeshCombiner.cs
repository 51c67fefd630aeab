using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Bakes scenery that never moves into one mesh per material: every wall, roof, sleeper or fence rail
/// given to it is copied in world space, so a whole map of props costs one draw per material instead of one
/// per kind of prop. Meshes are split before they outgrow 16-bit indices.
/// </summary>
public sealed class MeshCombiner
{
    public const int MaxVertices = 65535;

    private readonly Dictionary<Material, List<(Mesh mesh, Matrix4x4 toWorld)>> parts = new();
    private readonly List<Material> order = new();

    public int PartCount { get; private set; }

    public void Add(Mesh mesh, Material material, Matrix4x4 toWorld)
    {
        if (mesh.vertexCount > MaxVertices) throw new ArgumentException($"mesh {mesh.name} has too many vertices to combine");
        if (!parts.TryGetValue(material, out var list))
        {
            parts[material] = list = new();
            order.Add(material);
        }
        list.Add((mesh, toWorld));
        PartCount++;
    }

    /// <summary>The combined meshes, in the order their materials were first given, each with its material.</summary>
    public List<(Mesh mesh, Material material)> Build(string name)
    {
        var result = new List<(Mesh, Material)>();
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        foreach (var material in order)
        {
            foreach (var (mesh, m) in parts[material])
            {
                if (verts.Count + mesh.vertexCount > MaxVertices) Flush(material);
                Matrix4x4.Invert(m, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                bool mirrored = m.GetDeterminant() < 0f;
                int first = verts.Count;
                var v = mesh.vertices;
                var n = mesh.normals;
                var uv = mesh.uv;
                for (int i = 0; i < v.Length; i++)
                {
                    verts.Add(Vector3.Transform(v[i], m));
                    var wn = i < n.Length ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.UnitY;
                    norms.Add(wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY);
                    uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
                }
                var t = mesh.triangles;
                for (int i = 0; i + 2 < t.Length; i += 3)
                {
                    tris.Add(first + t[i]);
                    tris.Add(first + (mirrored ? t[i + 2] : t[i + 1]));
                    tris.Add(first + (mirrored ? t[i + 1] : t[i + 2]));
                }
            }
            Flush(material);
        }
        return result;

        void Flush(Material material)
        {
            if (verts.Count == 0) return;
            var mesh = new Mesh($"{name} {material.name}")
            {
                vertices = verts.ToArray(),
                normals = norms.ToArray(),
                uv = uvs.ToArray(),
                triangles = tris.ToArray(),
            };
            result.Add((mesh, material));
            verts.Clear(); norms.Clear(); uvs.Clear(); tris.Clear();
        }
    }
}

using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Every visible renderer of one frame that shares a mesh and a material: the window draws it with
/// one instanced call. Transforms are the engine's (left-handed, row-vector) local-to-world matrices.
/// </summary>
public sealed class RenderBatch
{
    private Matrix4x4[] transforms = new Matrix4x4[8];

    internal RenderBatch(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }

    public Mesh mesh { get; }
    public Material material { get; }
    public int count { get; private set; }
    public ReadOnlySpan<Matrix4x4> Transforms => transforms.AsSpan(0, count);

    /// <summary>Distance from the camera of the farthest instance, for back-to-front blending.</summary>
    public float sortDistance { get; private set; }

    internal int idleFrames;

    internal void Clear()
    {
        count = 0;
        sortDistance = 0f;
    }

    internal void Add(in Matrix4x4 transform, float distance)
    {
        if (count == transforms.Length) Array.Resize(ref transforms, count * 2);
        transforms[count++] = transform;
        if (distance > sortDistance) sortDistance = distance;
    }
}

/*
 * Draws one camera's view of a render list. Draw fills the lighting once, hands it to both shader
 * variants, sets the matrices with Begin3D and passes the batches to DrawBatch, which fetches mesh
 * and texture from the caches and picks the variant. Batches are drawn in list order, so the
 * blended ones must arrive already sorted. The shaders and the mesh cache are disposed here, while
 * the texture cache is handed in and left to its owner.
 */
using System.Numerics;
using Nightrail.Engine;
using Raylib_cs;
using RenderBatch = Nightrail.Engine.RenderBatch;

namespace Nightrail.Desktop.Rendering;

/// <summary>
/// Draws a camera's render list in 3D: opaque batches first, then blended ones far to near. A batch
/// of one is a plain draw; larger batches are one instanced draw each.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly SceneShader single = new(instanced: false);
    private readonly SceneShader instanced = new(instanced: true);
    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures;
    private readonly FrameLighting lighting = new();
    /// <summary>
    /// Reused from batch to batch; only the first src.Length entries belong to the current draw.
    /// </summary>
    private Matrix4x4[] transforms = new Matrix4x4[64];

    public SceneRenderer(GpuTextureCache textures) => this.textures = textures;

    public bool IsValid => single.IsValid && instanced.IsValid;

    public void Draw(RenderList list, Camera camera, RenderEnvironment env, RenderQuality quality, float aspect, DrawStats stats)
    {
        lighting.Fill(list, camera, env, quality.FogScale);
        single.SetFrame(lighting);
        instanced.SetFrame(lighting);

        Begin3D(camera, aspect, camera.DrawFarPlane(quality));
        for (int i = 0; i < list.Opaque.Count; i++) DrawBatch(list.Opaque[i], stats);
        if (list.Transparent.Count > 0)
        {
            // Blended surfaces are tested against depth but do not write it, so they cannot hide
            // what is drawn after them. The queue is flushed before each switch because the mask
            // would otherwise apply to geometry still waiting in it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < list.Transparent.Count; i++) DrawBatch(list.Transparent[i], stats);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
        stats.ObjectsDrawn += list.VisibleCount;
        stats.ObjectsCulled += list.CulledCount;
    }

    /// <summary>
    /// Pairs with EndMode3D in Draw, which pops the projection pushed here and turns the depth test
    /// off again.
    /// </summary>
    private static void Begin3D(Camera camera, float aspect, float far)
    {
        var t = camera.transform;
        var eye = GlSpace.Point(t.position);
        var view = Raymath.MatrixLookAt(eye, eye + GlSpace.Direction(t.forward), GlSpace.Direction(t.up));
        var projection = Raymath.MatrixPerspective(camera.fieldOfView * Rotation.Deg2Rad, aspect, camera.nearClipPlane, far);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    private void DrawBatch(RenderBatch batch, DrawStats stats)
    {
        var mesh = meshes.Get(batch.mesh);
        var texture = textures.Get(batch.material.mainTexture);
        var src = batch.Transforms;
        if (src.Length == 1)
        {
            single.SetMaterial(batch.material, texture);
            Raylib.DrawMesh(mesh, single.Material, GlSpace.Model(src[0]));
        }
        else
        {
            // From 64 slots, a batch of 100 grows the array to 128 and a batch of 300 to exactly
            // 300.
            if (transforms.Length < src.Length) transforms = new Matrix4x4[Math.Max(src.Length, transforms.Length * 2)];
            for (int i = 0; i < src.Length; i++) transforms[i] = GlSpace.Model(src[i]);
            instanced.SetMaterial(batch.material, texture);
            Raylib.DrawMeshInstanced(mesh, instanced.Material, transforms, src.Length);
            stats.InstancedCalls++;
        }
        stats.DrawCalls++;
    }

    public void Dispose()
    {
        single.Dispose();
        instanced.Dispose();
        meshes.Dispose();
    }
}

/*
 * Freezes one moment of a running world into GPU-ready draws and replays it frame by frame. The
 * constructor does all the reading: it builds a render list once, converts batches, lighting and
 * camera to OpenGL space, and creates the post chain and the interface copy. Frame then draws
 * scene, post, interface and present in that order, marking the clock between them. The mesh and
 * texture caches are owned here and the texture cache is shared with the post chain and interface,
 * so all of them live and end together. A window must be open before construction.
 */
using System.Numerics;
using Nightrail.Desktop.Rendering;
using Nightrail.Engine;
using Raylib_cs;
using Camera = Nightrail.Engine.Camera;
using Color = Raylib_cs.Color;
using Mesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;
using RenderBatch = Nightrail.Engine.RenderBatch;
using Texture2D = Raylib_cs.Texture2D;

namespace Nightrail.Bench.Desktop;

/// <summary>
/// The game's picture drawn by hand with Raylib-cs, as a small program of its own would: what the
/// game's frame draws is taken once from the running world (batches with their instance transforms,
/// material and frame uniforms, camera matrices, post settings, the interface's images and text runs), and every frame then
/// replays it with the same shaders, the same passes and the same font, and nothing else: no engine
/// step, no render list, no layout. It sets its uniforms itself rather than through the game's
/// shader classes on purpose: a cost that creeps into those classes must show in the ratio.
/// </summary>
public sealed unsafe class SamePictureLoop : IDisposable
{
    /// <summary>
    /// One batch ready to draw. Surface holds flat shading, unlit and no-fog in x, y and z;
    /// UvTransform holds the texture scale in xy and its offset in zw.
    /// </summary>
    private sealed record Draw(Mesh Mesh, Matrix4x4[] Transforms, Vector4 BaseColor, Vector3 Emission, Vector4 Surface, Vector4 UvTransform, Texture2D Texture);

    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures = new();
    private readonly List<Draw> opaque = new(), transparent = new();
    private readonly SceneProgram single, instanced;
    private readonly FrameLighting lighting = new();
    private readonly Matrix4x4 view, projection;
    private readonly Color clear;
    private readonly BareInterface ui;
    private readonly BarePost post;

    public SamePictureLoop(World world, UiFont uiFont, int width, int height)
    {
        single = new SceneProgram(instanced: false);
        instanced = new SceneProgram(instanced: true);
        // The world stays entered until the constructor returns, so the interface capture at the
        // end runs inside it too.
        using var scope = world.Enter();
        var camera = world.Rendering.MainCamera ?? throw new InvalidOperationException("the world has no main camera");
        var list = new RenderList();
        list.Build(world.Rendering, camera);
        lighting.Fill(list, camera, world.Rendering.Environment);
        // Both lists keep the order the render list produced, and DrawScene replays them in that
        // order.
        foreach (var b in list.Opaque) opaque.Add(Capture(b));
        foreach (var b in list.Transparent) transparent.Add(Capture(b));
        var t = camera.transform;
        var eye = GlSpace.Point(t.position);
        // The look-at matrix wants a point to look at, not a direction, hence eye plus forward.
        // All three inputs are converted by GlSpace first.
        view = Raymath.MatrixLookAt(eye, eye + GlSpace.Direction(t.forward), GlSpace.Direction(t.up));
        // The cast matters: 1280 / 720 in whole numbers would give an aspect of 1 instead of about
        // 1.78.
        projection = Raymath.MatrixPerspective(camera.fieldOfView * Rotation.Deg2Rad, width / (float)height, camera.nearClipPlane, camera.farClipPlane);
        var bg = camera.backgroundColor;
        // Adding a half rounds to the nearest byte, so 0.5 becomes 128. Components are expected
        // between 0 and 1, and alpha is forced to opaque.
        clear = new Color((byte)(bg.r * 255f + 0.5f), (byte)(bg.g * 255f + 0.5f), (byte)(bg.b * 255f + 0.5f), (byte)255);
        // The stack is required even if all its effects are off; Frame decides then whether to use
        // it.
        var fx = camera.GetComponent<PostProcessStack>() ?? throw new InvalidOperationException("the camera has no post-processing stack");
        post = new BarePost(fx, width, height, textures, world.Clock.RealtimeSinceStartup);
        ui = new BareInterface(world, uiFont, textures);
    }

    /// <summary>
    /// One per batch, so an instanced batch counts once; post passes and interface items are not
    /// included.
    /// </summary>
    public int DrawCalls => opaque.Count + transparent.Count;
    public int TextGlyphs => ui.TextGlyphs;

    public int Images => ui.Images;

    /// <summary>
    /// Draws one whole frame. Without a clock nothing is timed. When no effect is on, the scene
    /// goes straight to the window and the post phase gets no mark.
    /// </summary>
    public void Frame(FramePhaseClock? clock, string? screenshot = null)
    {
        Raylib.BeginDrawing();
        clock?.Start();
        if (post.Enabled)
        {
            post.BeginScene(clear);
            DrawScene();
            post.EndScene();
            clock?.Mark(FramePhase.Scene);
            post.Composite();
            clock?.Mark(FramePhase.Post);
        }
        else
        {
            Raylib.ClearBackground(clear);
            DrawScene();
            clock?.Mark(FramePhase.Scene);
        }
        ui.Draw();
        clock?.Mark(FramePhase.Ui);
        // Taken after the interface has been flushed and before EndDrawing swaps the buffers,
        // while the finished picture is still in the back buffer.
        if (screenshot is not null) Screenshot.Save(screenshot);
        Raylib.EndDrawing();
        clock?.Mark(FramePhase.Present);
    }

    private void DrawScene()
    {
        // Both programs need the frame's lighting, because uniforms belong to a shader and the
        // batches below switch between the two.
        single.SetFrame(lighting);
        instanced.SetFrame(lighting);
        // Sends out queued 2D vertices while the old matrices still apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the window's 2D projection; EndMode3D at the end pops it, resets the model view
        // and turns the depth test off for the drawing that follows.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        foreach (var d in opaque) DrawOne(d);
        if (transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            // Transparent surfaces are still tested against the opaque depth but do not write
            // their own, so one cannot hide another behind it.
            Rlgl.DisableDepthMask();
            foreach (var d in transparent) DrawOne(d);
            Rlgl.DrawRenderBatchActive();
            // Must be restored: clearing the depth buffer for the next frame also obeys this mask.
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The program has to match the draw call, as the instanced vertex shader reads its transform
    /// from a per-instance attribute. A batch with a single transform takes the plain path.
    /// </summary>
    private void DrawOne(Draw d)
    {
        var program = d.Transforms.Length == 1 ? single : instanced;
        program.SetMaterial(d);
        if (d.Transforms.Length == 1) Raylib.DrawMesh(d.Mesh, program.Material, d.Transforms[0]);
        else Raylib.DrawMeshInstanced(d.Mesh, program.Material, d.Transforms, d.Transforms.Length);
    }

    private Draw Capture(RenderBatch b)
    {
        var m = b.material;
        var c = m.color;
        // The alpha of the emission colour works as its strength, and zero or less counts as 1:
        // (1, 0.5, 0) with alpha 2 is stored as (2, 1, 0).
        var e = m.GetColor(Nightrail.Engine.Material.EmissionProperty);
        // Converted into an array of its own, so objects that move later do not move in the
        // replay.
        var transforms = new Matrix4x4[b.Transforms.Length];
        for (int i = 0; i < transforms.Length; i++) transforms[i] = GlSpace.Model(b.Transforms[i]);
        return new Draw(meshes.Get(b.mesh), transforms, new Vector4(c.r, c.g, c.b, c.a),
            new Vector3(e.r, e.g, e.b) * (e.a <= 0 ? 1f : e.a),
            new Vector4(m.shading == Shading.Flat ? 1 : 0, m.GetFloat(Nightrail.Engine.Material.UnlitProperty), m.GetFloat(SceneShader.NoFogProperty), 0),
            new Vector4(m.mainTextureScale.X, m.mainTextureScale.Y, m.mainTextureOffset.X, m.mainTextureOffset.Y),
            textures.Get(m.mainTexture));
    }

    /// <summary>
    /// The caches go last because the other parts draw with what they hold. The window must still
    /// be open.
    /// </summary>
    public void Dispose()
    {
        post.Dispose();
        single.Dispose();
        instanced.Dispose();
        meshes.Dispose();
        textures.Dispose();
    }

    /// <summary>The night shader compiled on its own, with the uniforms set by name.</summary>
    private sealed class SceneProgram : IDisposable
    {
        private readonly Shader shader;
        private readonly int baseColor, emission, surface, uvTransform, viewPos, ambient, moonDirection, moonColor,
            lightCount, lightPosRange, lightColorKind, lightDirCone, fogColor, fogParams;
        public Raylib_cs.Material Material;

        public SceneProgram(bool instanced)
        {
            shader = Raylib.LoadShaderFromMemory(SceneShaderSource.Vertex(instanced), SceneShaderSource.Fragment);
            // Raylib's instanced drawing feeds the transforms through the model matrix slot, so
            // this slot must hold the attribute's location instead of a uniform's.
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            int Loc(string name) => Raylib.GetShaderLocation(shader, name);
            (baseColor, emission, surface, uvTransform) = (Loc("baseColor"), Loc("emission"), Loc("surface"), Loc("uvTransform"));
            (viewPos, ambient, moonDirection, moonColor) = (Loc("viewPos"), Loc("ambient"), Loc("moonDirection"), Loc("moonColor"));
            (lightCount, lightPosRange, lightColorKind, lightDirCone) = (Loc("lightCount"), Loc("lightPosRange"), Loc("lightColorKind"), Loc("lightDirCone"));
            (fogColor, fogParams) = (Loc("fogColor"), Loc("fogParams"));
            // The default material supplies the texture maps that SetMaterial writes into; only
            // its shader is replaced.
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
        }

        public void SetFrame(FrameLighting f)
        {
            Raylib.SetShaderValue(shader, viewPos, f.ViewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ambient, f.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, moonDirection, f.MoonDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, moonColor, f.MoonColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, lightCount, f.LightCount, ShaderUniformDataType.Int);
            // The light arrays are uploaded at full length whatever the light count, so each must
            // hold at least MaxLights entries.
            Raylib.SetShaderValueV(shader, lightPosRange, f.PositionRange.AsSpan(), ShaderUniformDataType.Vec4, SceneShaderSource.MaxLights);
            Raylib.SetShaderValueV(shader, lightColorKind, f.ColorKind.AsSpan(), ShaderUniformDataType.Vec4, SceneShaderSource.MaxLights);
            Raylib.SetShaderValueV(shader, lightDirCone, f.DirectionCone.AsSpan(), ShaderUniformDataType.Vec4, SceneShaderSource.MaxLights);
            Raylib.SetShaderValue(shader, fogColor, f.FogColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, fogParams, f.FogParams, ShaderUniformDataType.Vec3);
        }

        public void SetMaterial(Draw d)
        {
            Raylib.SetShaderValue(shader, baseColor, d.BaseColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, emission, d.Emission, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, surface, d.Surface, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, uvTransform, d.UvTransform, ShaderUniformDataType.Vec4);
            // One material serves every draw of this program, so the texture has to be set again
            // before each.
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
        }

        public void Dispose() => Raylib.UnloadShader(shader);
    }
}

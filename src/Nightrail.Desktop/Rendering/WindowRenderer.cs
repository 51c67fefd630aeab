using Nightrail.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Nightrail.Desktop.Rendering;

/// <summary>
/// Frame step 8 in the window: the main camera's 3D view (through its post-processing stack when
/// an effect is on), then the interface, then a screenshot if one was asked for, then the swap.
/// </summary>
public sealed class WindowRenderer : IRenderSlot, IDisposable
{
    private readonly GpuTextureCache textures = new();
    private readonly SceneRenderer scene;
    private readonly PostProcessChain post;
    private readonly UiRenderer ui;
    private readonly RenderList list = new();
    private string? screenshotPath;

    public WindowRenderer(UiFont font)
    {
        scene = new SceneRenderer(textures);
        post = new PostProcessChain(textures);
        ui = new UiRenderer(textures, font);
    }

    public DrawStats Stats { get; } = new();

    /// <summary>When set, each frame waits for the GPU between its phases and times them (the render benchmark does).</summary>
    public FramePhaseClock? Phases { get; set; }
    public bool ShadersValid => scene.IsValid && post.IsValid;

    /// <summary>Saves the next frame, as drawn, to a PNG file.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>Where the last screenshot went, once written.</summary>
    public event Action<string, bool>? ScreenshotTaken;

    public void Render(World world)
    {
        Stats.Reset();
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        Phases?.Start();
        var camera = world.Rendering.MainCamera;
        if (camera is not null && camera.isActiveAndEnabled)
        {
            list.Build(world.Rendering, camera);
            var clear = ToColor(camera.backgroundColor);
            var fx = camera.GetComponent<PostProcessStack>();
            var quality = world.Rendering.Quality;
            var env = world.Rendering.Environment;
            int sw = Math.Max(1, (int)(w * quality.RenderScale)), sh = Math.Max(1, (int)(h * quality.RenderScale));
            if (fx is not null && fx.anyEnabled && quality.PostProcessing)
            {
                post.BeginScene(sw, sh, clear);
                scene.Draw(list, camera, env, quality, w / (float)h, Stats);
                post.EndScene();
                Phases?.Mark(FramePhase.Scene);
                // No clear first: the composite covers every pixel, and clearing the whole screen
                // costs the software renderer most of a millisecond.
                post.Composite(fx, world.Clock.RealtimeSinceStartup, Stats, w, h);
                Phases?.Mark(FramePhase.Post);
            }
            else if (sw != w || sh != h)
            {
                // A lower quality draws fewer pixels and stretches them over the window.
                post.BeginScene(sw, sh, clear);
                scene.Draw(list, camera, env, quality, w / (float)h, Stats);
                post.EndScene();
                post.Present(w, h);
                Phases?.Mark(FramePhase.Scene);
            }
            else
            {
                Raylib.ClearBackground(clear);
                scene.Draw(list, camera, env, quality, w / (float)h, Stats);
                Phases?.Mark(FramePhase.Scene);
            }
        }
        else Raylib.ClearBackground(Color.Black);

        ui.Draw(world, Stats);
        Phases?.Mark(FramePhase.Ui);
        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            // Saved whether or not anyone listens: a null-conditional call would skip the argument.
            bool saved = Screenshot.Save(path);
            ScreenshotTaken?.Invoke(path, saved);
        }
        Raylib.EndDrawing();
        Phases?.Mark(FramePhase.Present);
    }

    private static Color ToColor(Engine.Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)255);

    public void Dispose()
    {
        scene.Dispose();
        post.Dispose();
        textures.Dispose();
    }
}

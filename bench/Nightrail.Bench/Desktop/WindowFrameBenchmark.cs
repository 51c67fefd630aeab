using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightrail.Desktop;
using Nightrail.Desktop.Input;
using Nightrail.Desktop.Rendering;
using Nightrail.Engine;
using Nightrail.Game;
using Raylib_cs;
using Camera = Nightrail.Engine.Camera;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace Nightrail.Bench.Desktop;

/// <summary>
/// One frame of the game scene (the placeholder night set) in a 1280×720 window against a bare
/// Raylib-cs loop that draws the same meshes at the same places with the library's default shader
/// and material,
/// one call per object, nothing else. Needs a display: run under xvfb-run. Vsync and the frame cap
/// are off, so a frame costs what it draws.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 120)]
public class WindowFrameBenchmark
{
    private World world = null!;
    private UiFont? font;
    private WindowRenderer? renderer;
    private readonly List<(Mesh mesh, Matrix4x4 transform)> bare = new();
    private GpuMeshCache? bareMeshes;
    private Material bareMaterial;
    private Camera3D bareCamera;

    [GlobalSetup(Target = nameof(GameFrame))]
    public void SetUpGame()
    {
        OpenWindow();
        BuildWorld();
        font = new UiFont(Path.Combine(AppContext.BaseDirectory, "content", "fonts", UiFont.FileName));
        renderer = new WindowRenderer(font);
        world.Renderer = renderer;
        world.InputBackend = new WindowInput();
        world.UI.TextMeasurer = font;
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        Console.WriteLine($"// game frame: {renderer.Stats.DrawCalls} draw calls ({renderer.Stats.InstancedCalls} instanced), " +
            $"{renderer.Stats.ObjectsDrawn} objects drawn, {renderer.Stats.ObjectsCulled} culled, {renderer.Stats.PostPasses} post passes");
    }

    [GlobalSetup(Target = nameof(BareRaylibFrame))]
    public void SetUpBare()
    {
        OpenWindow();
        BuildWorld();
        // The same meshes at the same places: every renderer of the set, culled or not.
        bareMeshes = new GpuMeshCache();
        bareMaterial = Raylib.LoadMaterialDefault();
        using (world.Enter())
        {
            foreach (var r in world.Rendering.Renderers)
            {
                if (r is not MeshRenderer { mesh: { } mesh } mr) continue;
                bare.Add((bareMeshes.Get(mesh), GlSpace.Model(mr.transform.localToWorldMatrix)));
            }
            var cam = world.Rendering.MainCamera!.transform;
            var eye = GlSpace.Point(cam.position);
            bareCamera = new Camera3D(eye, eye + GlSpace.Direction(cam.forward), GlSpace.Direction(cam.up), 60f, CameraProjection.Perspective);
        }
        Console.WriteLine($"// bare frame: {bare.Count} draw calls");
    }

    [Benchmark]
    public void GameFrame() => world.Step(1f / 60f);

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(14, 19, 31, 255));
        Raylib.BeginMode3D(bareCamera);
        foreach (var (mesh, transform) in bare) Raylib.DrawMesh(mesh, bareMaterial, transform);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void TearDown()
    {
        renderer?.Dispose();
        font?.Dispose();
        bareMeshes?.Dispose();
        world?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    private static void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "Nightrail benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run the window benchmark under xvfb-run or on a desktop");
        Raylib.SetTargetFPS(0);
    }

    private void BuildWorld()
    {
        world = GameWorld.Create(new LaunchOptions { SettingsPath = Path.Combine(Path.GetTempPath(), "nightrail-bench-settings.json"), Seed = 1 });
        world.Input.ScreenWidth = 1280;
        world.Input.ScreenHeight = 720;
        using (world.Enter()) world.Scenes.LoadScene(SceneIds.BootIndex);
        // The boot scene loads the game scene on its first frame.
        world.Step(1f / 60f);
        world.Step(1f / 60f);
    }
}

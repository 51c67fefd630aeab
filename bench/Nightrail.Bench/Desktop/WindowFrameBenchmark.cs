using System.Diagnostics;
using System.Globalization;
using Nightrail.Desktop;
using Nightrail.Desktop.Input;
using Nightrail.Desktop.Rendering;
using Nightrail.Engine;
using Nightrail.Game;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Nightrail.Bench.Desktop;

/// <summary>
/// The game's window frame against the same picture drawn by a bare Raylib-cs loop
/// (<see cref="SamePictureLoop"/>), in one process and one window, in interleaved blocks so that
/// both see the same machine load. Whole frames give the ratio; split frames (the GPU waited for
/// between phases, see <see cref="FramePhaseClock"/>) give the breakdown into engine step, scene,
/// post chain, interface and present; the post share is the post chain's part of the split frame.
/// A block's figure is its median frame. Vsync and the frame cap are off. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Nightrail.Bench -- window-frame</c>
/// with <c>--rounds N</c>, <c>--frames N</c> (per block), <c>--shots DIR</c> (saves both pictures and compares them),
/// <c>--reference PNG</c> (with --shots: compares the game's picture with an earlier one),
/// <c>--effects bloom,vignette,…|all|none</c> (switches the camera's effects first). The last row of
/// the split table charges the window's first drawing of a frame to the composite (see <see cref="FramePhaseClock"/>).
/// </summary>
public static class WindowFrameBenchmark
{
    private const int Width = 1280, Height = 720;
    // The greeting lines leave the message panel after this many game frames (30 s at 60 a second).
    private const int GameFramesWithText = 1700;

    private enum Kind { Game, Bare, GameSplit, BareSplit, GameSplitWindowInPost }

    private sealed class Block
    {
        public readonly List<double> FrameMs = new();
        public readonly List<double[]> Phases = new();   // engine, scene, post, ui, present
        public readonly List<double> BytesPerFrame = new();
    }

    public static void Run(string[] args)
    {
        int rounds = Option(args, "--rounds", 16), frames = Option(args, "--frames", 30);
        string? shots = Value(args, "--shots");
        if (rounds < 1 || frames < 1) throw new ArgumentException("--rounds and --frames must be 1 or more");
        if (60 + rounds * 3 * frames > GameFramesWithText)
            Console.WriteLine($"// note: past {GameFramesWithText} game frames the greeting text leaves the screen; fewer rounds or frames keep the pictures equal");

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "Nightrail render benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run the render benchmark under xvfb-run or on a desktop");
        Raylib.SetTargetFPS(0);
        using var font = new UiFont(Path.Combine(AppContext.BaseDirectory, "content", "fonts", UiFont.FileName));
        font.Refine();
        using var renderer = new WindowRenderer(font);
        using var world = BuildWorld(renderer, font);
        if (Value(args, "--effects") is { } effects) SwitchEffects(world, effects);
        using var bare = new SamePictureLoop(world, font, Width, Height);
        for (int i = 0; i < 30; i++) bare.Frame(null);
        var clock = new FramePhaseClock();

        Console.WriteLine($"// {Width}x{Height}, {Environment.ProcessorCount} cores, renderer: {Rlgl.GetVersion()}, {rounds} rounds of {frames} frames per block");
        Console.WriteLine($"// game frame: {renderer.Stats.DrawCalls} draw calls ({renderer.Stats.InstancedCalls} instanced), {renderer.Stats.PostPasses} post passes; " +
                          $"same picture: {bare.DrawCalls} scene draws, {bare.Images} images, {bare.TextGlyphs} glyphs");
        if (shots is not null) ComparePictures(world, renderer, bare, shots, Value(args, "--reference"));

        var blocks = new Dictionary<Kind, Block>();
        foreach (var k in Enum.GetValues<Kind>()) blocks[k] = new Block();
        var ratios = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            // Alternate which goes first, so a slow drift of the machine's load favours neither.
            var order = r % 2 == 0
                ? new[] { Kind.Game, Kind.Bare, Kind.GameSplit, Kind.BareSplit, Kind.GameSplitWindowInPost }
                : new[] { Kind.Bare, Kind.Game, Kind.GameSplitWindowInPost, Kind.BareSplit, Kind.GameSplit };
            foreach (var k in order) RunBlock(k, frames, world, renderer, bare, clock, blocks[k]);
            ratios.Add(blocks[Kind.Game].FrameMs[^1] / blocks[Kind.Bare].FrameMs[^1]);
        }
        Report(blocks, ratios);
    }

    private static void RunBlock(Kind kind, int frames, World world, WindowRenderer renderer, SamePictureLoop bare, FramePhaseClock clock, Block into)
    {
        bool split = kind is not (Kind.Game or Kind.Bare), game = kind is not (Kind.Bare or Kind.BareSplit);
        renderer.Phases = split ? clock : null;
        clock.WindowInScene = kind != Kind.GameSplitWindowInPost;
        // Per frame, so that a block's figure is its median frame: a frame the machine's other work
        // preempts does not move it.
        var frameMs = new double[frames];
        var phaseMs = new double[5][];
        for (int p = 0; p < 5; p++) phaseMs[p] = new double[frames];
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            long frameStart = Stopwatch.GetTimestamp();
            if (game) world.Step(1f / 60f);
            else bare.Frame(split ? clock : null);
            frameMs[i] = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            if (!split) continue;
            phaseMs[0][i] = (clock.StartedAt - frameStart) * 1000.0 / Stopwatch.Frequency;
            for (int p = 0; p < 4; p++) phaseMs[p + 1][i] = clock.Milliseconds((FramePhase)p);
        }
        into.BytesPerFrame.Add((GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)frames);
        renderer.Phases = null;
        into.FrameMs.Add(Median(frameMs.ToList()));
        if (split) into.Phases.Add(phaseMs.Select(p => Median(p.ToList())).ToArray());
    }

    private static void Report(Dictionary<Kind, Block> blocks, List<double> ratios)
    {
        var inv = CultureInfo.InvariantCulture;
        string F(double v) => v.ToString("0.00", inv);
        Console.WriteLine();
        Console.WriteLine("| frame (whole)        |  median frame, ms    | of blocks    | B/frame |");
        Console.WriteLine("|----------------------|----------------------|--------------|---------|");
        foreach (var (k, name) in new[] { (Kind.Game, "game"), (Kind.Bare, "same picture, bare") })
        {
            var b = blocks[k];
            Console.WriteLine($"| {name,-20} | {F(Median(b.FrameMs)),20} | {F(b.FrameMs.Min()) + "–" + F(b.FrameMs.Max()),-12} | {Median(b.BytesPerFrame),7:0} |");
        }
        Console.WriteLine($"| ratio game / bare    | {F(Median(ratios)),20} | {F(ratios.Min()) + "–" + F(ratios.Max()),-12} |         |");
        Console.WriteLine();
        Console.WriteLine("| frame (split)        | engine | scene |  post |    UI | present | total | post share |");
        Console.WriteLine("|----------------------|--------|-------|-------|-------|---------|-------|------------|");
        foreach (var (k, name) in new[] { (Kind.GameSplit, "game"), (Kind.BareSplit, "same picture, bare"), (Kind.GameSplitWindowInPost, "game, window in post") })
        {
            var phases = Enumerable.Range(0, 5).Select(p => Median(blocks[k].Phases.Select(x => x[p]).ToList())).ToArray();
            double total = Median(blocks[k].FrameMs);
            Console.WriteLine($"| {name,-20} | {F(phases[0]),6} | {F(phases[1]),5} | {F(phases[2]),5} | {F(phases[3]),5} | {F(phases[4]),7} | {F(total),5} | {(phases[2] / total).ToString("0.0 %", inv),10} |");
        }
    }

    // Both pictures saved and compared pixel by pixel: the bare loop must draw what the game draws.
    private static void ComparePictures(World world, WindowRenderer renderer, SamePictureLoop bare, string folder, string? reference)
    {
        Directory.CreateDirectory(folder);
        string game = Path.Combine(folder, "game.png"), plain = Path.Combine(folder, "same-picture.png");
        renderer.RequestScreenshot(game);
        world.Step(1f / 60f);
        bare.Frame(null, plain);
        Console.WriteLine($"// pictures in {folder}: same picture against game {Difference(game, plain)}");
        if (reference is not null) Console.WriteLine($"// game against {reference}: {Difference(game, reference)}");
    }

    private static string Difference(string first, string second)
    {
        var a = Raylib.LoadImage(first);
        var b = Raylib.LoadImage(second);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height || a.Width == 0) return $"not comparable ({a.Width}x{a.Height} and {b.Width}x{b.Height})";
            int n = a.Width * a.Height, differ = 0, worst = 0;
            long sum = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    Color ca = Raylib.GetImageColor(a, x, y), cb = Raylib.GetImageColor(b, x, y);
                    int d = Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B);
                    sum += d;
                    worst = Math.Max(worst, d);
                    if (d > 12) differ++;
                }
            return $"mean difference {sum / (double)n:0.00} (sum of RGB, 0-765), worst {worst}, {100.0 * differ / n:0.00} % of pixels differ by more than 12";
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    // The camera's effects as named, the rest off (the scene's parameters stay): "bloom,vignette", "all", "none".
    private static void SwitchEffects(World world, string names)
    {
        using var scope = world.Enter();
        var fx = world.Rendering.MainCamera?.GetComponent<PostProcessStack>() ?? throw new InvalidOperationException("the camera has no post-processing stack");
        var on = names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet(StringComparer.OrdinalIgnoreCase);
        bool all = on.Remove("all");
        on.Remove("none");
        bool Take(string name) => on.Remove(name) | all;
        fx.Blur = Take("blur");
        fx.Bloom = Take("bloom");
        fx.LUT = Take("lut");
        fx.ImageFiltering = Take("sharpen") | Take("grain");
        fx.filterMode = names.Contains("grain", StringComparison.OrdinalIgnoreCase) ? ImageFilterMode.Grain : ImageFilterMode.Sharpen;
        fx.ChromaticAberration = Take("chromatic");
        fx.Distortion = Take("distortion");
        if (fx.Distortion && fx.LensDistortion == 0f) fx.LensDistortion = 0.3f;
        fx.Vignette = Take("vignette");
        if (on.Count > 0) throw new ArgumentException($"unknown effects: {string.Join(", ", on)} (blur, bloom, lut, sharpen, grain, chromatic, distortion, vignette, all, none)");
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
    }

    private static World BuildWorld(WindowRenderer renderer, UiFont font)
    {
        // Offline play at once: a window run without a mode opens the main menu, which has no scene camera to measure.
        var world = GameWorld.Create(new LaunchOptions
        {
            SettingsPath = Path.Combine(Path.GetTempPath(), "nightrail-bench-settings.json"), Seed = 1, Play = PlayMode.Offline,
        });
        world.Input.ScreenWidth = Width;
        world.Input.ScreenHeight = Height;
        world.Renderer = renderer;
        world.InputBackend = new WindowInput();
        world.UI.TextMeasurer = font;
        using (world.Enter()) world.Scenes.LoadScene(SceneIds.BootIndex);
        // The boot scene loads the game scene on its first frame; then the set settles and the greeting shows.
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        return world;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int m = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) / 2;
    }

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int Option(string[] args, string name, int fallback) =>
        Value(args, name) is { } v ? int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new ArgumentException($"{name} takes a whole number, not '{v}'") : fallback;
}

/*
 * Opens the game window, runs the frame loop until something ends it, and turns the outcome into a
 * process exit code. Run checks the display and opens the window, then hands over to Loop, which
 * builds the world, connects its drawing, input, sound and text measuring, loads the start scene
 * and steps the world once a frame. The window must exist before Loop creates its renderer and
 * must outlast it, so Run closes it only after Loop has returned and released what it owns.
 */
using System.Diagnostics;
using Nightrail.Desktop.Audio;
using Nightrail.Desktop.Input;
using Nightrail.Desktop.Rendering;
using Nightrail.Engine;
using Nightrail.Game;
using Raylib_cs;

namespace Nightrail.Desktop.Window;

/// <summary>
/// Runs the game in a window: real frame times, the stored frame-rate choice (without vsync), the stored
/// window size and full-screen choice, F12 for a screenshot (saved with the user's data), and a clean exit (with one line on the error stream) when
/// no window can be opened.
/// </summary>
public static class WindowRunner
{
    /// <summary>
    /// Fills in a side that the command line leaves out when not full screen: a width of 1600 alone
    /// gives 1600×720. With no size given at all, the stored choice is used instead.
    /// </summary>
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Run(LaunchOptions options, ScriptedRun? run = null)
    {
        if (!DisplayCheck.Available(out var reason))
        {
            Console.Error.WriteLine($"nightrail: {reason}; run with --headless to play without a window");
            return 3;
        }

        // No vsync: the stored frame-rate choice paces the game, 60 or 30 whatever the monitor's rate.
        var flags = ConfigFlags.ResizableWindow;
        var (width, height, fullscreen) = WindowDisplay.Initial(options, DefaultWidth, DefaultHeight);
        // Window flags are read when the window is created, so they must be complete before
        // InitWindow.
        if (fullscreen) flags |= ConfigFlags.FullscreenMode;
        // Started before the window opens; Loop collects the result, waiting there if it is not
        // ready.
        var glyphs = UiFont.Prepare(Path.Combine(AppContext.BaseDirectory, "content", "fonts", UiFont.FileName));
        RaylibLog.Install(new ConsoleLogSink());
        // The library reports failures as warnings; keep its start-up chatter out of the console.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Nightrail");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("nightrail: the window could not be opened (no usable display or OpenGL 3.3 driver); run with --headless to play without a window");
            return 4;
        }
        // The window is up, so the library's warnings are let through to the installed log again.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Escape is the library's default exit key; without this, pressing it would end the loop
        // through WindowShouldClose.
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            return Loop(options, run, glyphs);
        }
        finally
        {
            // Loop's using declarations have been disposed by now, even after an exception, so the
            // renderer and font are released while the graphics context still exists.
            Raylib.CloseWindow();
        }
    }

    private static int Loop(LaunchOptions options, ScriptedRun? run, Task<RasterisedFont?> glyphs)
    {
        // Disposal runs in reverse order of declaration: sound, renderer, font, online, then the
        // world they work with.
        using var world = GameWorld.Create(options);
        // Null for an offline run; later uses test for that.
        using var online = options.Online || options.NeedsLobby ? OnlineLaunch.Start(world, options) : null;
        using var font = new UiFont(glyphs.Result);
        if (!font.Loaded) world.Log.Write(LogLevel.Warn, "font: content/fonts/" + UiFont.FileName + " is missing; text uses the built-in font");
        using var renderer = new WindowRenderer(font);
        if (!renderer.ShadersValid)
        {
            Console.Error.WriteLine("nightrail: the graphics driver rejected the game's shaders (OpenGL 3.3 is needed)");
            return 4;
        }
        using var sound = new WindowSoundOutput(world.Log);
        // Connected before the scene loads, so code that runs during loading already finds its
        // renderer, input, sound and text measuring.
        world.Renderer = renderer;
        world.InputBackend = new WindowInput(run?.Playback);
        world.Audio.Output = sound;
        world.UI.TextMeasurer = font;
        world.Input.ScreenWidth = Raylib.GetScreenWidth();
        world.Input.ScreenHeight = Raylib.GetScreenHeight();

        // One failed save turns this false for good, which gives exit code 5 at the end; the run
        // itself goes on.
        bool screenshotOk = true;
        renderer.ScreenshotTaken += (path, ok) =>
        {
            world.Log.Write(ok ? LogLevel.Info : LogLevel.Error, ok ? $"screenshot saved to {path}" : $"screenshot could not be saved to {path}");
            screenshotOk &= ok;
        };

        // The status text needs both the entered world and the loaded scene, so it is made last
        // inside this scope. Its subscription to progress.Changed keeps it alive.
        using (world.Enter())
        {
            Nightrail.Game.Menu.Requested = options.OpensMenu;
            world.Scenes.LoadScene(options.StartScene);
            if (online?.Progress is { } progress) _ = new OnlineStatusText(progress);
        }
        int fps = FrameRate.Target(world.Settings);
        Raylib.SetTargetFPS(fps);

        var display = WindowDisplay.Follow(world.Settings);
        var screenshotKey = new ScreenshotKey();
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        long drawCalls = 0;
        bool menuShown = false;
        while (!Raylib.WindowShouldClose() && run?.QuitRequested != true && !world.QuitRequested)
        {
            int wanted = FrameRate.Target(world.Settings);
            if (wanted != fps) Raylib.SetTargetFPS(fps = wanted);
            display.Update(world.Settings, world.Log);
            if (screenshotKey.Pressed()) RequestPlayScreenshot(renderer, world.Log);
            // Zero frames means no limit. With a limit of 3, the third pass sees frames at 2, and
            // 2 + 1 >= 3 marks it as the last.
            bool lastFrame = options.Frames > 0 && frames + 1 >= options.Frames;
            // Requested before the step, so that the last frame is still to be drawn when the
            // renderer learns of it.
            if (lastFrame && options.ScreenshotPath is { } shot) renderer.RequestScreenshot(shot);

            // Subtracting as doubles before the cast to float keeps short frame times exact
            // however long the run lasts.
            double now = clock.Elapsed.TotalSeconds;
            world.Step((float)(now - last));
            last = now;
            frames++;
            if (frames == 2) font.Refine();
            if (!menuShown && world.Scenes.Active.name == SceneIds.Menu)
            {
                // The first frame the player can click on the main menu: start-up time, as the start-up benchmark reads it.
                menuShown = true;
                world.Log.Write(LogLevel.Info, FormattableString.Invariant(
                    $"window: main menu ready {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start"));
            }
            drawCalls += renderer.Stats.DrawCalls;
            if (lastFrame) break;
        }
        // An unwritten report returns 1 ahead of the never-online and screenshot codes, and skips
        // the summary line.
        if (run?.ReportPath is { } reportPath && !SessionReportFile.Write(reportPath, world, frames)) return 1;
        double seconds = clock.Elapsed.TotalSeconds;
        world.Log.Write(LogLevel.Info, FormattableString.Invariant(
            $"window: {frames} frames in {seconds:0.0} s ({frames / Math.Max(seconds, 1e-6):0.0} fps), {drawCalls / (double)Math.Max(frames, 1):0.0} draw calls a frame, {sound.VoicesStarted} sounds played, {sound.StreamBlocksPlayed} blocks of voice ({sound.StreamBlocksShort} short)"));
        if (online?.Progress is { WasOnline: false } neverOnline)
        {
            Console.Error.WriteLine(HeadlessRunner.NeverOnline(neverOnline, frames));
            return HeadlessRunner.NeverOnlineExitCode;
        }
        return screenshotOk ? 0 : 5;
    }

    private static void RequestPlayScreenshot(WindowRenderer renderer, ILogSink log)
    {
        // With no path to save to, the problem is only logged; screenshotOk, and so the exit code,
        // is not touched.
        if (Rendering.Screenshot.NextPlayPath(out var problem) is { } path) renderer.RequestScreenshot(path);
        else log.Write(LogLevel.Error, $"screenshot: {problem}");
    }
}

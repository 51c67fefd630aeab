using System.Diagnostics;
using Raylib_cs;

namespace Nightrail.Bench.Desktop;

/// <summary>
/// Start-up time to the interactive main menu against a bare window: each run starts a fresh process and times,
/// from the parent, until the child prints that its first frame is up. "startup [--runs N] [--game FOLDER]" (the
/// game built beside the harness, or a published one, say a ReadyToRun build); needs a display.
/// </summary>
public static class StartupHarness
{
    public const string BareReady = "bare window ready";

    public static void Run(string[] args)
    {
        int runs = 7;
        var game = Path.Combine(AppContext.BaseDirectory, "Nightrail.Desktop.dll");
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--game") game = Path.Combine(Path.GetFullPath(args[i + 1]), "Nightrail.Desktop.dll");
            else throw new ArgumentException($"startup: unknown option {args[i]}");
        }
        var self = Path.Combine(AppContext.BaseDirectory, "Nightrail.Bench.dll");
        var folder = Directory.CreateTempSubdirectory("nightrail-startup").FullName;
        var bare = new List<double>();
        var menu = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Time(self, ["startup-bare"], BareReady));
            var settings = Path.Combine(folder, $"settings{i}.json");
            menu.Add(Time(game, ["--frames", "3", "--settings", settings], "main menu ready"));
        }
        Directory.Delete(folder, recursive: true);
        double b = Median(bare), m = Median(menu);
        Console.WriteLine(FormattableString.Invariant(
            $"bare Raylib-cs window: median {b:0} ms; main menu: median {m:0} ms; ratio {m / b:0.00} ({runs} runs each)"));
    }

    /// <summary>The bare window: open it, draw one frame, say so, close.</summary>
    public static void Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine(BareReady);
        Raylib.CloseWindow();
    }

    private static double Time(string dll, string[] args, string ready)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (errors) errors.AppendLine(line); };
        p.BeginErrorReadLine();
        double at = -1;
        while (p.StandardOutput.ReadLine() is { } line)
            if (at < 0 && line.Contains(ready, StringComparison.Ordinal)) at = clock.Elapsed.TotalMilliseconds;
        p.WaitForExit();
        if (at < 0)
            lock (errors) throw new InvalidOperationException($"{Path.GetFileName(dll)} never said \"{ready}\" (exit {p.ExitCode}): {errors.ToString().Trim()}");
        return at;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}

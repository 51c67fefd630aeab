using System.Diagnostics;

namespace Nightrail.Desktop.Tests;

/// <summary>
/// The X display the window tests draw on: the one already set (a desktop, or xvfb-run around the
/// test run), else a private Xvfb started for the test run, else none.
/// </summary>
public static class XServer
{
    private static readonly Lazy<(string? display, string why)> Shared = new(Start);

    /// <summary>The test collection of classes that open windows: they take turns, so keys go to the one window there is.</summary>
    public const string Collection = "windows";

    /// <summary>Why no display can be had, or null when one can.</summary>
    public static string? Unavailable
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return "the window tests run on Linux under X";
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            return Tools.Find("Xvfb") is null ? "no X server: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)" : null;
        }
    }

    /// <summary>The display to pass in DISPLAY; starts Xvfb the first time if needed.</summary>
    public static string Display
    {
        get
        {
            var (display, why) = Shared.Value;
            return display ?? throw new InvalidOperationException(why);
        }
    }

    private static (string?, string) Start()
    {
        var set = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(set)) return (set, "");
        var xvfb = Tools.Find("Xvfb");
        if (xvfb is null) return (null, "Xvfb is not installed");
        for (int n = 90; n < 130; n++)
        {
            if (InUse(n)) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p is null) continue;
            // Xvfb's complaints say why a display did not come up; they go to the test host's error output.
            p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) Console.Error.WriteLine($"Xvfb :{n}: {line}"); };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            for (int i = 0; i < 100 && !p.HasExited; i++)
            {
                if (Serving(n, p.Id)) break;
                Thread.Sleep(50);
            }
            if (p.HasExited || !Serving(n, p.Id)) continue;
            // Asked to stop, Xvfb removes its lock and socket; killed outright it would leave them behind.
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                Tools.Signal(p, "TERM");
                if (!p.WaitForExit(2000)) Tools.Kill(p);
            };
            return ($":{n}", "");
        }
        return (null, "Xvfb would not start on any display from :90 to :129");
    }

    /// <summary>Whether the Xvfb just started holds display n (its lock, not a stale one) and listens on it.</summary>
    private static bool Serving(int n, int pid)
    {
        try
        {
            return File.Exists($"/tmp/.X11-unix/X{n}") && int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int owner) && owner == pid;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether display n belongs to a running X server. A lock file left by one that was killed does not
    /// count: Xvfb clears such a stale lock itself.
    /// </summary>
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    internal static string? FindOnPath(string name) => Tools.Find(name);
}

/// <summary>A test that needs an X display; skipped, with the reason, where none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XServer.Unavailable is { } why) Skip = why;
    }
}

/// <summary>A window test that presses keys with xdotool; skipped, with the reason, where either is missing.</summary>
public sealed class WindowKeysFactAttribute : FactAttribute
{
    public WindowKeysFactAttribute()
    {
        if (XServer.Unavailable is { } why) Skip = why;
        else if (XServer.FindOnPath("xdotool") is null) Skip = "xdotool is not installed (apt-get install xdotool) to press keys in the window";
    }
}

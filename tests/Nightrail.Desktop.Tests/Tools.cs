using System.Diagnostics;

namespace Nightrail.Desktop.Tests;

/// <summary>Finding, signalling, killing and running the command-line tools the window and sound tests need.</summary>
internal static class Tools
{
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>Sends a signal to a process that may have ended on its own already (then there is nothing to signal).</summary>
    public static void Signal(Process p, string signal)
    {
        if (p.HasExited) return;
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { $"-{signal}", p.Id.ToString() }, UseShellExecute = false });
        kill?.WaitForExit(2000);
    }

    /// <summary>Kills a process that may have ended on its own already, which is all a kill wanted.</summary>
    public static void Kill(Process p)
    {
        if (p.HasExited) return;
        try { p.Kill(); }
        // Nothing to report: it ended between the check and the kill, which is what the kill wanted.
        catch (InvalidOperationException) { }
    }

    /// <summary>Runs pactl (or another tool) against a server; its exit code, or -1 when it hangs.</summary>
    public static int Run(string tool, string server, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add($"--server={server}");
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (p.WaitForExit(3000)) return p.ExitCode;
        Kill(p);
        return -1;
    }
}

using System.Diagnostics;

namespace Nightrail.Desktop.Tests;

/// <summary>
/// A private PulseAudio server for the test run with one null sink, whose monitor a capture can record:
/// what the game plays there is what a speaker would have played. None where PulseAudio cannot start.
/// </summary>
public static class PulseSink
{
    public const string SinkName = "nightrail_capture";
    public const int Rate = 22050;

    private static readonly Lazy<(string? server, string why)> Shared = new(Start);

    /// <summary>Why no sound server can be had, or null when one is running.</summary>
    public static string? Unavailable => Shared.Value.server is null ? Shared.Value.why : null;

    /// <summary>The PULSE_SERVER value that reaches the private server.</summary>
    public static string Server => Shared.Value.server ?? throw new InvalidOperationException(Shared.Value.why);

    private static (string?, string) Start()
    {
        if (!OperatingSystem.IsLinux()) return (null, "the sound output check runs on Linux with PulseAudio");
        foreach (var tool in new[] { "pulseaudio", "parec", "pactl" })
            if (Tools.Find(tool) is null) return (null, $"no {tool} on PATH (apt-get install pulseaudio pulseaudio-utils)");
        var home = Directory.CreateTempSubdirectory("nightrail-pulse-").FullName;
        var socket = Path.Combine(home, "native");
        var start = new ProcessStartInfo(Tools.Find("pulseaudio")!)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
            "-L", $"module-null-sink sink_name={SinkName} rate={Rate} channels=1",
            "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
        }) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment["XDG_RUNTIME_DIR"] = home;
        start.Environment["XDG_CONFIG_HOME"] = home;
        Process? p;
        try { p = Process.Start(start); }
        catch (System.ComponentModel.Win32Exception e) { return (null, $"pulseaudio would not start: {e.Message}"); }
        if (p is null) return (null, "pulseaudio would not start");
        var log = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        p.OutputDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var server = $"unix:{socket}";
        for (int i = 0; i < 100 && !p.HasExited; i++)
        {
            if (File.Exists(socket) && Tools.Run("pactl", server, "info") == 0) break;
            Thread.Sleep(50);
        }
        if (p.HasExited || Tools.Run("pactl", server, "info") != 0)
        {
            Tools.Kill(p);
            lock (log) return (null, "PulseAudio did not start here: " + log.ToString().Trim().Split('\n').LastOrDefault());
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Tools.Kill(p);
            // Its own temporary folder; what a stopping test host cannot delete the system's temp cleaning will.
            try { Directory.Delete(home, recursive: true); }
            catch (IOException e) { Console.Error.WriteLine($"pulse sink: could not delete {home}: {e}"); }
        };
        return (server, "");
    }

    /// <summary>Records the sink's monitor as 16-bit mono samples until the returned recording is stopped.</summary>
    public static Recording Record(string rawPath)
    {
        var start = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"exec parec --server='{Server}' -d {SinkName}.monitor --format=s16le --rate={Rate} --channels=1 > '{rawPath}'");
        var p = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        return new Recording(p, rawPath, errors);
    }

    public sealed class Recording(Process process, string path, System.Text.StringBuilder errors)
    {
        /// <summary>What the recorder said on its error output (empty when all went well).</summary>
        public string Errors
        {
            get { lock (errors) return errors.ToString().Trim(); }
        }

        /// <summary>Stops the capture and gives back its samples in [-1, 1].</summary>
        public float[] Stop()
        {
            // Asked to stop, the recorder writes out what it still holds; killed, it would lose it.
            Tools.Signal(process, "INT");
            if (!process.WaitForExit(5000)) Tools.Kill(process);
            var bytes = File.ReadAllBytes(path);
            var s = new float[bytes.Length / 2];
            for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
            return s;
        }
    }
}

/// <summary>A test that needs an X display and a sound server; skipped, with the reason, where either cannot be had.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (XServer.Unavailable is { } noX) Skip = noX;
        else if (PulseSink.Unavailable is { } noSound) Skip = noSound;
    }
}

using System.ComponentModel;
using System.Diagnostics;
using Nightrail.Engine;

namespace Nightrail.Desktop;

/// <summary>
/// Opens a checked web address in the user's browser: xdg-open on Linux, open on macOS, the shell's own
/// URL handling on Windows. The address is one argument of the program, never part of a command line that
/// a shell would parse.
/// </summary>
public sealed class SystemUrlOpener(ILogSink log) : IUrlOpener
{
    public bool Open(Uri url)
    {
        var start = StartInfo(url);
        try
        {
            using var process = Process.Start(start);
            return process is not null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Write(LogLevel.Warn, $"link {url.AbsoluteUri}: {start.FileName} could not be started ({e.Message})");
            return false;
        }
    }

    public static ProcessStartInfo StartInfo(Uri url)
    {
        if (OperatingSystem.IsWindows())
            // ShellExecute opens a URL with the default browser; no cmd.exe is involved.
            return new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        return start;
    }
}

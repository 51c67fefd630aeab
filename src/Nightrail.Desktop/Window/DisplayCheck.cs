using System.Runtime.InteropServices;

namespace Nightrail.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all, asked before the drawing library touches the display: the
/// library crashes rather than fails when DISPLAY names an X server that is not there.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>False with a reason on Linux when no display is set, or the X display that is set cannot be opened.</summary>
    public static bool Available(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
            reason = "no display to open a window on (DISPLAY is not set)";
            return false;
        }
        return Opens(display, out reason);
    }

    private static bool Opens(string display, out string reason)
    {
        reason = "";
        try
        {
            // The window library turns on Xlib's thread support, which must come before any other Xlib call.
            XInitThreads();
            var handle = XOpenDisplay(null);
            if (handle == 0)
            {
                reason = $"no display to open a window on (DISPLAY={display} cannot be opened)";
                return false;
            }
            // The connection stays open until the process ends: closing it before the window library
            // opens its own made that start crash now and then.
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"no display to open a window on (DISPLAY={display} is set but the X11 library libX11.so.6 is not installed)";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();
}

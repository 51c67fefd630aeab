namespace Nightrail.Desktop.Window;

/// <summary>Whether a window can be opened at all, asked before the drawing library touches the display.</summary>
public static class DisplayCheck
{
    /// <summary>False with a reason on Linux when neither an X display nor a Wayland display is set.</summary>
    public static bool Available(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "no display to open a window on (DISPLAY is not set)";
        return false;
    }
}

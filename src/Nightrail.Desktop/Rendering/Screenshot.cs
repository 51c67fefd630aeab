using Raylib_cs;

namespace Nightrail.Desktop.Rendering;

/// <summary>Writes what has been drawn so far this frame to a PNG file.</summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            return ok;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Where a screenshot taken while playing goes: $XDG_DATA_HOME/nightrail/screenshots (by default
    /// ~/.local/share/nightrail/screenshots), a new time-stamped file each time. Null when the folder cannot be made.
    /// </summary>
    public static string? NextPlayPath(out string? problem)
    {
        problem = null;
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        var folder = Path.Combine(Path.GetFullPath(root), "nightrail", "screenshots");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the folder {folder} could not be made ({e.Message})";
            return null;
        }
        var stamp = $"nightrail-{DateTime.Now:yyyyMMdd-HHmmss-fff}";
        var path = Path.Combine(folder, stamp + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stamp}-{n}.png");
        return path;
    }
}

using System.Text.Encodings.Web;
using System.Text.Json;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Desktop;

/// <summary>Writes the session report (--report FILE) as JSON when the run ends, whichever way it ends.</summary>
public static class SessionReportFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>False (and one line on the error stream) when the file cannot be written.</summary>
    public static bool Write(string path, World world, int frames)
    {
        try
        {
            var report = SessionReport.Capture(world, frames);
            var json = JsonSerializer.Serialize(report.Values, Options);
            var full = Path.GetFullPath(path);
            var temp = full + ".tmp";
            File.WriteAllText(temp, json + Environment.NewLine);
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"nightrail: the report could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Refuses a report path whose folder does not exist, before the run starts.</summary>
    public static string? Check(string path)
    {
        string? folder;
        try { folder = Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"--report {path}: {e.Message}"; }
        if (Directory.Exists(path)) return $"--report {path}: is a folder; name a file";
        return folder is null || Directory.Exists(folder) ? null : $"--report {path}: the folder {folder} does not exist";
    }
}

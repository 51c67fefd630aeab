using System.Text.Json;

namespace Nightrail.Desktop.Tests;

/// <summary>A committed input script of the game's tests, played headless with a report.</summary>
public static class CommittedScript
{
    /// <summary>The script's path, found above the test's build folder.</summary>
    public static string Find(string folder, string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "Nightrail.Game.Tests", folder, name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"{name} not found above {AppContext.BaseDirectory}");
    }

    /// <summary>Plays the script headless with fresh settings and returns the run's report; a failed run fails the test.</summary>
    public static JsonElement PlayForReport(string script, params string[] extra)
    {
        var folder = Directory.CreateTempSubdirectory("nightrail-script-").FullName;
        try
        {
            var report = Path.Combine(folder, "report.json");
            string[] args = ["--headless", .. extra, "--settings", Path.Combine(folder, "settings.json"), "--input-script", script, "--report", report];
            var run = DesktopProcess.Run(new Dictionary<string, string?>(), args);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

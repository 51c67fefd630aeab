using System.Text.Json;

namespace Nightrail.Desktop.Tests;

/// <summary>The committed turret script, played headless on the night map with the developer keys.</summary>
public class TurretScriptTests
{
    private static string ScriptPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "Nightrail.Game.Tests", "train", "turret-night-map.txt");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("turret-night-map.txt not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_scripted_turret_run_fires_until_the_gun_overheats_clicks_dry_twice_and_leaves_it_free()
    {
        var folder = Directory.CreateTempSubdirectory("nightrail-turret-").FullName;
        try
        {
            var report = Path.Combine(folder, "report.json");
            // The script's swings are measured at a turret sensitivity of 3 (a fresh game's pause menu would store 0.4).
            File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "version": 1, "floats": { "sensibilidadTurret": 3 } }""");
            var run = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--dev", "--seed", "42",
                "--settings", Path.Combine(folder, "settings.json"), "--input-script", ScriptPath(), "--report", report);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            var turret = r.GetProperty("turret");
            Assert.Equal("", turret.GetProperty("user").GetString());
            Assert.False(turret.GetProperty("manned").GetBoolean());
            Assert.False(turret.GetProperty("hot").GetBoolean());
            // About nine seconds of fire to the overheat, then a two-second burst at the wall.
            Assert.InRange(turret.GetProperty("shots").GetInt32(), 80, 110);
            Assert.Equal(turret.GetProperty("shots").GetInt32(), turret.GetProperty("hits").GetInt32());
            Assert.Equal(2, turret.GetProperty("fails").GetInt32());
            // The monster was hit (its wounds count up to its life, then it is hurt and starts again).
            Assert.Contains("setDamageEnemy", run.Output + run.Errors);
            Assert.False(r.GetProperty("health").GetProperty("dead").GetBoolean());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

/*
 * Plays committed train scripts in the headless executable and checks what the session report says
 * of upgrades and paint. Each test names a script and a frame limit; Play finds the script, runs
 * it with a fixed seed and window size in a throwaway folder, and returns the report.
 */
using System.Text.Json;

namespace Nightrail.Desktop.Tests;

/// <summary>The committed train scripts, played headless on the night map with the developer keys.</summary>
public class UpgradeScriptTests
{
    private static string ScriptPath(string name)
    {
        // Looks in each folder from the test binaries up to the root, and throws with the name if
        // none holds the script.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "Nightrail.Game.Tests", "train", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(name + " not found above " + AppContext.BaseDirectory);
    }

    private static JsonElement Play(string script, int frames)
    {
        var folder = Directory.CreateTempSubdirectory("nightrail-upgrade-").FullName;
        try
        {
            var report = Path.Combine(folder, "report.json");
            // The script clicks at window pixels of a 1280×720 window.
            var run = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--dev", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--seed", "42", "--width", "1280", "--height", "720", "--settings", Path.Combine(folder, "settings.json"), "--input-script", ScriptPath(script), "--report", report);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            // Clone detaches the element from its document, and the text is read in full before
            // the finally block deletes the folder, so callers can use the result freely.
            return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_scripted_upgrade_picks_up_scrap_opens_the_panel_and_spends_it_on_the_train_s_health()
    {
        var u = Play("upgrade-night-map.txt", 480).GetProperty("upgrades");
        // Single fails the test if track 1 is missing or listed twice.
        var health = u.GetProperty("tracks").EnumerateArray().Single(t => t.GetProperty("id").GetInt32() == 1);
        Assert.Equal(1, health.GetProperty("pieces").GetInt32());
        // Compared to four decimals, since the value is a float that went through JSON text.
        Assert.Equal(0.1f, u.GetProperty("health").GetSingle(), 4);
        Assert.True(u.GetProperty("open").GetBoolean());
        // Nothing is left over: the scrap picked up was spent on the one piece.
        Assert.Equal(0, u.GetProperty("scrap").GetInt32());
    }

    [Fact]
    public void The_scripted_paint_records_the_next_colour_and_the_train_wears_it()
    {
        var train = Play("paint-night-map.txt", 240).GetProperty("train");
        Assert.Equal("red", train.GetProperty("colour").GetString());
    }
}

/*
 * Drives the main menu of the executable with scripted clicks and reads the outcome from its
 * report, its settings file or its exit code. Click writes the script lines for one press at a
 * screen position. The first test makes two runs that share a settings file: one opens the
 * settings page, the next starts an offline game. The other test ends a run with the quit button.
 * Each test gets its own temporary folder, because xUnit creates a new instance of the class per
 * test.
 */
using System.Text.Json;

namespace Nightrail.Desktop.Tests;

/// <summary>The main menu in the executable: worked by clicks, reported, its settings kept in the file.</summary>
public class MenuRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightrail-menu-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Click(0.5, 960, 686) moves the pointer at 0.5 s, presses at 0.55 and releases at 0.65, so
    /// the pointer is on the button before the press. The invariant format keeps the decimal point
    /// in cultures that write a comma, which the script could not read as a number.
    /// </summary>
    private static string Click(double at, int x, int y) =>
        FormattableString.Invariant($"{at} mouse move {x} {y}\n{at + 0.05} mouse down left\n{at + 0.15} mouse up left\n");

    [Fact]
    public void The_menu_opens_its_settings_page_stores_the_first_start_s_defaults_and_plays_offline_from_its_button()
    {
        var settings = Path.Combine(folder, "settings.json");
        var report = Path.Combine(folder, "report.json");
        // Headless the screen is 1920×1080, the canvas's own size: SETTINGS is at (960, 686).
        var script = Path.Combine(folder, "settings.txt");
        File.WriteAllText(script, Click(0.5, 960, 686));
        // No settings file exists yet in the new folder, so the values reported below are the
        // defaults of a first start.
        var run = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--menu", "--frames", "90", "--settings", settings,
            "--input-script", script, "--report", report);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        using (var json = JsonDocument.Parse(File.ReadAllText(report)))
        {
            var root = json.RootElement;
            Assert.Equal("menu", root.GetProperty("scene").GetString());
            // The scene stays "menu" while the separate "menu" property names the panel on show.
            Assert.Equal("settings", root.GetProperty("menu").GetString());
            var values = root.GetProperty("settings").GetProperty("values");
            Assert.Equal(4f, values.GetProperty("sensibilidad").GetSingle());
            Assert.Equal(0, values.GetProperty("fps").GetInt32());
            Assert.Equal(0, root.GetProperty("settings").GetProperty("language").GetInt32());
        }
        // The report shows the values in memory; this line checks that the defaults also reached
        // the file.
        Assert.Contains("\"sensibilidadTurret\": 4", File.ReadAllText(settings));

        // PLAY OFFLINE is at (960, 350): through the loading screen (it goes on by itself here) to the game scene, with no panel on show.
        File.WriteAllText(script, Click(0.5, 960, 350));
        // The script and the report are overwritten, so the first report had to be read before
        // this run. It gets 240 frames instead of 90 because it must also pass the loading screen.
        run = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--menu", "--frames", "240", "--settings", settings,
            "--input-script", script, "--report", report);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        using var played = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("game", played.RootElement.GetProperty("scene").GetString());
        Assert.Equal(JsonValueKind.Null, played.RootElement.GetProperty("menu").ValueKind);
    }

    [Fact]
    public void The_quit_button_ends_the_run()
    {
        var script = Path.Combine(folder, "quit.txt");
        // QUIT is the sixth button, at (960, 910).
        File.WriteAllText(script, Click(0.5, 960, 910));
        // The click comes at 0.5 s, long before 100000 frames have passed, so the button and not
        // the frame limit is meant to end the run. No report is asked for; the exit code is what
        // gets checked.
        var run = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--menu", "--frames", "100000",
            "--settings", Path.Combine(folder, "settings.json"), "--input-script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
    }
}

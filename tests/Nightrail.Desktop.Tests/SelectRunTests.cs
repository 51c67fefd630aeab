/*
 * Checks that choices made on the character screen survive into a later run of the executable. The
 * first run opens the screen with --select, clicks through it by script and reports the selection;
 * the second starts a plain game and reports the train. The two processes share only the settings
 * file, so the order matters.
 */
using System.Text.Json;

namespace Nightrail.Desktop.Tests;

/// <summary>The character screen in the executable: clicked through with --select, and the choices in the next game.</summary>
public class SelectRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightrail-select-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Choices_clicked_on_the_character_screen_are_kept_and_paint_the_next_games_train()
    {
        var settings = Path.Combine(folder, "settings.json");
        // Headless the screen is 1920×1080: Mechanic, the green swatch, then DONE.
        var script = Path.Combine(folder, "clicks.txt");
        // Each click is a move, a press and a release 0.1 s apart, so the pointer is in place
        // before the button goes down. There is no quit line: the 100 frames end the run, shortly
        // after the last release at 1.3 s.
        File.WriteAllText(script, "0.3 mouse move 535 830\n0.4 mouse down left\n0.5 mouse up left\n" +
            "0.7 mouse move 1520 830\n0.8 mouse down left\n0.9 mouse up left\n" +
            "1.1 mouse move 960 1020\n1.2 mouse down left\n1.3 mouse up left\n");
        var chosen = Path.Combine(folder, "chosen.json");
        var pick = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--select", "--frames", "100", "--settings", settings,
            "--input-script", script, "--report", chosen);
        Assert.True(pick.ExitCode == 0, $"exit {pick.ExitCode}\n{pick.Output}\n{pick.Errors}");
        using (var report = JsonDocument.Parse(File.ReadAllText(chosen)))
        {
            var selection = report.RootElement.GetProperty("selection");
            // A closed screen shows that the click on DONE landed.
            Assert.False(selection.GetProperty("open").GetBoolean());
            Assert.Equal("Mechanic", selection.GetProperty("character").GetString());
            Assert.Equal("green", selection.GetProperty("colour").GetString());
            // No click touches the enemy, so this is the value that stands without a choice.
            Assert.Equal("gorvan", selection.GetProperty("enemy").GetString());
        }

        var played = Path.Combine(folder, "played.json");
        // Neither --select nor a script is given here, so the character and colour can only come
        // from the saved settings.
        var play = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--frames", "30", "--settings", settings, "--report", played);
        Assert.True(play.ExitCode == 0, $"exit {play.ExitCode}\n{play.Output}\n{play.Errors}");
        Assert.Contains("avatar Mechanic spawned", play.Output);
        using var game = JsonDocument.Parse(File.ReadAllText(played));
        Assert.Equal("green", game.RootElement.GetProperty("train").GetProperty("colour").GetString());
    }
}

/*
 * Runs the game's executable with --headless and judges it by exit code, printed text and the
 * files it leaves behind. Most tests point --settings and --report into a temporary folder, let
 * the process end, then read the results. One run has no frame limit and is stopped by a signal
 * instead.
 */
namespace Nightrail.Desktop.Tests;

/// <summary>The executable without a window: boot, game scene, spawn report, and what it does with a bad settings file.</summary>
public class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so theory rows do not see one another's
    /// settings or .bad files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("nightrail-headless-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The rows are an empty file, JSON cut off in the middle, and text that starts with control
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"idioma\":")]
    [InlineData("\u0000\u0001 not json")]
    public void A_corrupt_settings_file_is_kept_aside_and_the_game_starts_with_defaults(string content)
    {
        var settings = Path.Combine(folder, "settings.json");
        File.WriteAllText(settings, content);
        var run = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--frames", "30", "--settings", settings, "--seed", "2");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("avatar Conductor spawned at (28.00, 0.00, -153.00) in slot 1 as \"unknow\"", run.Output);
        // The rejected text must survive unchanged under the added .bad suffix, so a player can
        // still recover it.
        Assert.Equal(content, File.ReadAllText(settings + ".bad"));
        // Exactly one error line may name the kept file; other error lines are tolerated.
        Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("settings.json.bad"));
    }

    [Fact]
    public void A_run_without_an_end_stops_cleanly_when_told_to_and_writes_its_report()
    {
        var report = Path.Combine(folder, "stopped.json");
        // Without --frames the game runs until told to stop. Disposal kills it if an assertion
        // fails first, before the folder is deleted.
        using var game = DesktopProcess.Start("--headless", "--play", "offline", "--settings", Path.Combine(folder, "settings.json"),
            "--report", report);
        // False also means the game ended early, not only that 90 seconds passed.
        Assert.True(game.WaitForOutput("spawned", TimeSpan.FromSeconds(90)), "the game never spawned its player");
        // Sends SIGTERM through libc, then waits for the exit, so the report is read only after
        // the process has ended.
        var run = game.Terminate();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(json.RootElement.GetProperty("frames").GetInt32() > 0);
    }

    [Fact]
    public void The_layout_editor_option_opens_the_layout_screen_instead_of_the_game()
    {
        var report = Path.Combine(folder, "layout.json");
        var run = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--layout-editor", "--frames", "20",
            "--settings", Path.Combine(folder, "settings.json"), "--report", report);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("layout", json.RootElement.GetProperty("scene").GetString());
        // The spawn line marks a started game, so its absence shows the layout screen replaced it.
        Assert.DoesNotContain("spawned", run.Output);
    }

    [Fact]
    public void A_bad_option_is_refused_with_a_message()
    {
        // CommandLineErrorTests pins the exact message for these same arguments; here any non-zero
        // code and either stream will do.
        var run = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--frames", "-3");
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("--frames", run.Errors + run.Output);
    }
}

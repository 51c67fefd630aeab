using System.Diagnostics;

namespace Nightrail.Desktop.Tests;

/// <summary>F12 in the window: one picture per press, in the user's data folder, and nothing in the current folder.</summary>
[Collection(XServer.Collection)]
public class ScreenshotKeyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightrail-f12-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowKeysFact]
    public void Each_press_of_F12_saves_one_picture_in_the_data_folder_and_names_it()
    {
        var xdotool = XServer.FindOnPath("xdotool")!;
        var data = Path.Combine(folder, "data");
        var here = Path.Combine(folder, "here");
        Directory.CreateDirectory(here);
        using var game = DesktopProcess.Start(
            new Dictionary<string, string?> { ["DISPLAY"] = XServer.Display, ["XDG_DATA_HOME"] = data, ["PWD"] = here },
            "--play", "offline", "--frames", "900", "--settings", Path.Combine(folder, "settings.json"));
        Assert.True(Press(xdotool, "search --sync --name Nightrail windowfocus"), "the window did not appear");
        // The first frame bakes the map's navigation (over a second in a debug build, far more on a busy
        // machine); presses made during it would reach the game in one poll.
        Assert.True(game.WaitForOutput("navigation: ", TimeSpan.FromSeconds(90)), "the game never said its map was ready");
        Thread.Sleep(1000);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Press(xdotool, "key F12"));
            Thread.Sleep(400);
        }
        Assert.True(Press(xdotool, "key ctrl+F12"));
        var run = game.Finish();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");

        var saved = Directory.GetFiles(Path.Combine(data, "nightrail", "screenshots"), "*.png");
        Assert.Equal(4, saved.Length);
        foreach (var file in saved) Assert.Contains($"screenshot saved to {file}", run.Output);
        Assert.Empty(Directory.GetFileSystemEntries(here));
    }

    private static bool Press(string xdotool, string args)
    {
        var start = new ProcessStartInfo(xdotool, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = XServer.Display;
        using var p = Process.Start(start)!;
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) p.Kill();
        return p.HasExited && p.ExitCode == 0;
    }
}

using Nightrail.Game;

namespace Nightrail.Desktop.Tests;

/// <summary>
/// Starts the real executable in a window for a few hundred frames and reads its last frame: the
/// night map seen from the first start point, at the avatar's eye, with the greeting lines in the message panel.
/// </summary>
[Collection(XServer.Collection)]
public class WindowSmokeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightrail-smoke-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static int Distance((int r, int g, int b) a, (int r, int g, int b) b) =>
        Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    private static (int r, int g, int b) Byte(Engine.Color c) => ((int)(c.r * 255), (int)(c.g * 255), (int)(c.b * 255));

    [WindowFact]
    public void The_game_runs_in_a_window_and_its_last_frame_shows_sky_lit_ground_and_the_message_panel()
    {
        var shot = Path.Combine(folder, "last frame.png");
        var run = DesktopProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = XServer.Display },
            "--play", "offline", "--frames", "240", "--screenshot", shot, "--settings", Path.Combine(folder, "settings.json"), "--seed", "3");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("screenshot saved", run.Output);

        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        var colours = new HashSet<(int, int, int)>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4) colours.Add(png[x, y]);
        Assert.True(colours.Count > 200, $"the frame is nearly uniform: {colours.Count} colours");

        // The sky above the houses, right of the message panel and above the moon, is the fog colour
        // (a little darker under the vignette).
        var fog = Byte(PlaceholderNightSet.FogColour);
        int skyPixels = 0, skyMatches = 0;
        for (int y = 10; y < 70; y += 2)
            for (int x = 860; x < 1220; x += 4)
            {
                skyPixels++;
                if (Distance(png[x, y], fog) <= 24) skyMatches++;
            }
        Assert.True(skyMatches > skyPixels * 0.9, $"{skyMatches} of {skyPixels} sky pixels are near the fog colour {fog}; one is {png[1000, 40]}");

        // The lower part of the picture is lit ground, road and track: clearly not the sky colour.
        int lowPixels = 0, lit = 0;
        for (int y = 470; y < 720; y += 3)
            for (int x = 0; x < 1280; x += 3)
            {
                lowPixels++;
                if (Distance(png[x, y], fog) > 30) lit++;
            }
        Assert.True(lit > lowPixels * 0.4, $"only {lit} of {lowPixels} pixels below the horizon look lit");

        // The panel's line: the name in cyan, the greeting (in the player's language, one line) in orange.
        int orange = 0, cyan = 0;
        for (int y = 25; y < 200; y++)
            for (int x = 40; x < 800; x++)
            {
                var (r, g, b) = png[x, y];
                if (r > 180 && g is > 100 and < 215 && b < 90) orange++;
                if (r < 90 && g > 170 && b > 170) cyan++;
            }
        Assert.True(orange > 600, $"{orange} orange text pixels in the message panel");
        Assert.True(cyan > 150, $"{cyan} cyan text pixels in the message panel");
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_with_an_error()
    {
        var run = DesktopProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--settings", Path.Combine(folder, "settings.json"));
        Assert.NotEqual(0, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void A_display_that_names_no_X_server_is_reported_like_a_missing_one()
    {
        var run = DesktopProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = ":99999", ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--settings", Path.Combine(folder, "settings.json"));
        Assert.True(run.ExitCode == 3, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var line = Assert.Single(run.ErrorLines);
        Assert.Equal("nightrail: no display to open a window on (DISPLAY=:99999 cannot be opened); run with --headless to play without a window", line);
    }

    [WindowFact]
    public void A_window_that_cannot_get_online_shows_why_and_exits_with_an_error()
    {
        var shot = Path.Combine(folder, "offline.png");
        var run = DesktopProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = XServer.Display },
            "--server", "127.0.0.1:1", "--frames", "600", "--screenshot", shot, "--settings", Path.Combine(folder, "settings.json"));
        Assert.True(run.ExitCode == 6, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("error: online: could not go online: no room service answered at 127.0.0.1:1 (ServerUnreachable)", run.Errors);

        // The cause is written in orange across the middle of the otherwise dark start-up screen.
        var png = PngImage.Load(shot);
        int orange = 0, lit = 0;
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png[x, y];
                if (r + g + b < 60) continue;
                lit++;
                if (r > 180 && g is > 100 and < 215 && b < 90 && y > png.Height * 0.35 && y < png.Height * 0.65) orange++;
            }
        Assert.True(orange > 300, $"{orange} orange text pixels in the middle of the screen");
        Assert.True(lit < png.Width * png.Height / 4 / 10, $"{lit} lit pixels: the screen should be dark apart from the text");
    }
}

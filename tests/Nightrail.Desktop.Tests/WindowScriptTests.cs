/*
 * Plays a timed script in a real window on the test display and checks the walk, the turn and the
 * jump in the session report. The collection keeps it from running alongside the other window
 * tests.
 */
using System.Text.Json;

namespace Nightrail.Desktop.Tests;

/// <summary>An input script played in the window: the same events reach the game through the window's input.</summary>
[Collection(XServer.Collection)]
public class WindowScriptTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightrail-window-script-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void A_script_walks_turns_and_jumps_in_the_window_and_the_report_says_so()
    {
        var script = Path.Combine(folder, "play.txt");
        // The steps do not overlap: W is up before the drag starts, and the drag ends before the
        // jump. The last second lets the jump finish before the quit, which alone ends the run, as
        // no frame limit is passed.
        File.WriteAllText(script, string.Join('\n',
            "0.5 key down W", "2.5 key up W",
            "2.6 mouse move 900 360", "2.7 mouse down left", "2.8 mouse move 1000 360", "2.9 mouse move 1100 360", "3.0 mouse up left",
            "3.4 key down SPACE", "3.45 key up SPACE",
            "4.5 quit"));
        var report = Path.Combine(folder, "report.json");
        var run = DesktopProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = XServer.Display },
            "--play", "offline", "--input-script", script, "--report", report, "--settings", Path.Combine(folder, "settings.json"), "--seed", "3");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var player = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("player");
        var p = player.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        var start = player.GetProperty("start").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // The walk came first, along the start facing; the turn after it.
        float facing = player.GetProperty("startYaw").GetSingle() * MathF.PI / 180f;
        // The final yaw would be wrong here: after a 60 degree turn, a 4 m walk would measure only
        // 2 m. The height is left out, so the jump does not matter.
        float along = (p[0] - start[0]) * MathF.Sin(facing) + (p[2] - start[2]) * MathF.Cos(facing);
        Assert.True(along > 3f, $"walked {along} m from the start");
        float turned = player.GetProperty("yaw").GetSingle() - player.GetProperty("startYaw").GetSingle();
        // Wraps into (-180, 180]: 190 becomes -170, while 180 stays.
        turned -= 360f * MathF.Ceiling((turned - 180f) / 360f);
        Assert.InRange(turned, 10f, 120f);
        Assert.Equal(1, player.GetProperty("jumps").GetInt32());
    }
}

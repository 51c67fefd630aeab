/*
 * Runs the desktop executable headless with timed input scripts and checks the JSON session report
 * it leaves behind. In the first class the gameplay tests go through RunScript, which writes the
 * script into the test's own temporary folder, demands exit code 0 and hands back the report's
 * root. The refusal tests start the process directly instead, because they expect exit code 1. The
 * second class searches upwards from the test binaries for a committed script, and creates and
 * deletes its folder inside the test.
 */
using System.Text.Json;

namespace Nightrail.Desktop.Tests;

/// <summary>Scripted headless runs of the executable, read back through their session reports.</summary>
public class ScriptedRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the fixed file names below cannot
    /// collide between tests.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("nightrail-script-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private JsonElement RunScript(string script, params string[] extra)
    {
        var path = Path.Combine(folder, "script.txt");
        File.WriteAllText(path, script);
        var report = Path.Combine(folder, "report.json");
        // The frame count is only a ceiling, since the scripts passed here end with their own
        // quit. The settings path lies in the fresh folder, so a run does not pick up a
        // developer's settings.
        var args = new List<string> { "--headless", "--frames", "1200", "--settings", Path.Combine(folder, "settings.json"), "--seed", "3", "--input-script", path, "--report", report };
        args.AddRange(extra);
        var run = DesktopProcess.Run(new Dictionary<string, string?>(), args.ToArray());
        // Checked before the report is read, so a failed run shows its own output rather than a
        // missing-file exception.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // The document is deliberately left undisposed: the returned element reads from it, and
        // disposing it here would make every later GetProperty throw.
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    private static float[] Position(JsonElement r) => Vector(r.GetProperty("player").GetProperty("position"));

    private static float[] Vector(JsonElement e) => e.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    /// <summary>Degrees turned from the slot's start facing, in (-180, 180].</summary>
    private static float Turned(JsonElement player)
    {
        float d = player.GetProperty("yaw").GetSingle() - player.GetProperty("startYaw").GetSingle();
        // Subtracts whole turns: 10 to 350 degrees gives d = 340, Ceiling(160 / 360) = 1, so -20.
        // At the edges 180 stays 180 and -180 becomes 180, as the half-open range requires.
        return d - 360f * MathF.Ceiling((d - 180f) / 360f);
    }

    [Fact]
    public void Holding_W_for_two_seconds_walks_the_avatar_more_than_three_metres_along_its_forward()
    {
        var r = RunScript("0.2 key down W\n2.2 key up W\n2.6 quit\n");
        Assert.Equal("game", r.GetProperty("scene").GetString());
        // Quitting at 2.6 s is about 156 frames at 60 a second, far from the limit of 1200.
        Assert.InRange(r.GetProperty("frames").GetInt32(), 150, 170); // stopped by the script's quit
        var p = Position(r);
        var start = Vector(r.GetProperty("player").GetProperty("start"));
        float yaw = r.GetProperty("player").GetProperty("yaw").GetSingle() * MathF.PI / 180f;
        // Projects the horizontal movement on the facing, where yaw 0 looks along +Z and yaw 90
        // along +X. Sideways drift adds nothing and walking backwards counts negative. The final
        // yaw serves because this script never turns the view.
        float along = (p[0] - start[0]) * MathF.Sin(yaw) + (p[2] - start[2]) * MathF.Cos(yaw);
        Assert.True(along >= 3f, $"walked {along} m");
        Assert.True(r.GetProperty("player").GetProperty("grounded").GetBoolean());
        // The key is released 0.4 s before the quit, which leaves time for the walking state to
        // end.
        Assert.Equal("Reposo", r.GetProperty("player").GetProperty("state").GetString());
    }

    [Fact]
    public void A_jump_and_then_a_crouch_leave_a_counted_jump_and_a_crouched_player()
    {
        // C is down for only 0.05 s and the run ends almost a second later, so the crouch must
        // outlast the key's release.
        var r = RunScript("0.3 key down SPACE\n0.35 key up SPACE\n1.5 key down C\n1.55 key up C\n2.5 quit\n");
        var player = r.GetProperty("player");
        Assert.True(player.GetProperty("jumps").GetInt32() >= 1);
        Assert.True(player.GetProperty("crouched").GetBoolean());
        Assert.Equal("ReposoAgachado", player.GetProperty("state").GetString());
        Assert.False(player.GetProperty("running").GetBoolean());
    }

    [Fact]
    public void The_pad_walks_the_avatar_forward_with_its_left_stick_and_jumps_with_A()
    {
        // LeftY at -1 is forward. An axis keeps its value until the next event, so the script has
        // to set it back to 0 to stop the walk.
        var r = RunScript("0.2 pad axis LeftY -1\n2.2 pad axis LeftY 0\n2.4 pad down A\n2.42 pad up A\n3.2 quit\n");
        var player = r.GetProperty("player");
        var p = Position(r);
        var start = Vector(player.GetProperty("start"));
        float yaw = player.GetProperty("yaw").GetSingle() * MathF.PI / 180f;
        float along = (p[0] - start[0]) * MathF.Sin(yaw) + (p[2] - start[2]) * MathF.Cos(yaw);
        Assert.True(along >= 3f, $"walked {along} m");
        Assert.Equal(1, player.GetProperty("jumps").GetInt32());
        var pad = r.GetProperty("gamepad");
        Assert.True(pad.GetProperty("connected").GetBoolean());
        Assert.False(pad.GetProperty("touchControlsShown").GetBoolean());
        // Only the A button counts as a press; the two stick events do not.
        Assert.Equal(1, pad.GetProperty("presses").GetInt32());
        Assert.Equal("A", pad.GetProperty("bindings").GetProperty("pad.jump").GetString());
    }

    [Fact]
    public void The_report_lists_the_interactables_and_the_sounds_played_and_still_sounding()
    {
        // The quit at 3.3 s is tied to the door sound, which starts between 3 and 3.1 s: any
        // earlier and it might not have started, much later and it would have finished.
        var r = RunScript("0.3 key down SPACE\n0.35 key up SPACE\n3.3 quit\n");
        Assert.Equal(JsonValueKind.Object, r.GetProperty("interactables").ValueKind);
        var sounds = r.GetProperty("sounds");
        var played = sounds.GetProperty("played").EnumerateArray().ToList();
        var jump = played.First(p => p.GetProperty("clip").GetString()!.StartsWith("jump male"));
        Assert.Equal("global", jump.GetProperty("template").GetString());
        // The jump is compared in unscaled time, to be matched with the script's 0.3 s, while the
        // door below is checked in game time.
        Assert.InRange(jump.GetProperty("unscaledTime").GetSingle(), 0.3f, 0.4f);
        // Single also fails the test if a second door sound was started.
        var door = played.Single(p => p.GetProperty("clip").GetString()!.StartsWith("door close"));
        Assert.InRange(door.GetProperty("time").GetSingle(), 3f, 3.1f);
        // The door (0.85 s long) still sounds when the run ends, beside the locomotive's engine loop; the jump voice is long gone.
        Assert.Equal(2, sounds.GetProperty("alive").GetInt32());
        var objects = sounds.GetProperty("objects").EnumerateArray().ToList();
        var alive = objects.Single(o => o.GetProperty("clip").GetString()!.StartsWith("door close"));
        Assert.True(alive.GetProperty("playing").GetBoolean());
        Assert.Contains(objects, o => o.GetProperty("clip").GetString() == "engine");
    }

    [Fact]
    public void A_right_half_drag_with_the_mouse_turns_the_view()
    {
        // The pointer moves into the right half of the 1920-pixel screen before the button goes
        // down, so only the 200 pixels from 1300 to 1500 are dragged. A positive result means a
        // turn towards larger yaw.
        var r = RunScript("0.5 mouse move 1300 500\n0.6 mouse down left\n0.7 mouse move 1400 500\n0.8 mouse move 1500 500\n0.9 mouse up left\n1.8 quit\n");
        Assert.InRange(Turned(r.GetProperty("player")), 10f, 90f);
    }

    [Fact]
    public void A_script_with_bad_lines_refuses_to_start_and_names_each_line()
    {
        var path = Path.Combine(folder, "bad.txt");
        // The first line is valid and the other two are wrong in different ways, so the checks
        // below hold only if reading goes on past the first error and counts lines from 1.
        File.WriteAllText(path, "0 key down W\n1 key down NOPE\n2 touch down 1 x 3\n");
        var report = Path.Combine(folder, "never.json");
        var run = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--frames", "10", "--input-script", path, "--report", report);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("line 2: no key is named NOPE", run.Errors);
        Assert.Contains("line 3: X and Y must be numbers", run.Errors);
        // No avatar spawned and no report written: the refusal came before the game began.
        Assert.DoesNotContain("spawned", run.Output);
        Assert.False(File.Exists(report));
    }

    [Theory]
    [InlineData("missing-script")]
    [InlineData("report-in-missing-folder")]
    public void A_missing_script_or_report_folder_refuses_to_start(string what)
    {
        var script = Path.Combine(folder, "s.txt");
        File.WriteAllText(script, "1 quit\n");
        // Each case breaks one thing only. The script in the second case is valid, so the missing
        // folder alone can cause the refusal.
        var args = what == "missing-script"
            ? new[] { "--headless", "--input-script", Path.Combine(folder, "nope.txt") }
            : new[] { "--headless", "--input-script", script, "--report", Path.Combine(folder, "no", "such", "r.json") };
        var run = DesktopProcess.Run(new Dictionary<string, string?>(), args);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(what == "missing-script" ? "cannot be read" : "does not exist", run.Errors);
    }
}

/// <summary>The committed work-loop script, played headless on the night map with the developer keys.</summary>
public class PowerMissionScriptTests
{
    private static string ScriptPath()
    {
        // Climbs from the test binaries to the first ancestor that holds the script, so the depth
        // of the build output folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "Nightrail.Game.Tests", "workloop", "power-mission-night-map.txt");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("power-mission-night-map.txt not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_scripted_power_mission_fills_the_tank_starts_the_generator_pulls_the_lever_and_opens_a_door()
    {
        var folder = Directory.CreateTempSubdirectory("nightrail-power-").FullName;
        try
        {
            var report = Path.Combine(folder, "report.json");
            var run = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--dev", "--frames", "1500", "--seed", "42",
                "--settings", Path.Combine(folder, "settings.json"), "--input-script", ScriptPath(), "--report", report);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            // Single requires the map to report exactly one generator, and the same goes for the
            // lever below.
            var tank = r.GetProperty("generators").EnumerateObject().Single().Value;
            // Compared as a pair so that a failure shows the fuel and the switch together.
            Assert.Equal((60, true), (tank.GetProperty("fuel").GetInt32(), tank.GetProperty("on").GetBoolean()));
            Assert.True(r.GetProperty("levers").EnumerateObject().Single().Value.GetProperty("on").GetBoolean());
            Assert.True(r.GetProperty("missions").GetProperty("power").GetProperty("complete").GetBoolean());
            Assert.Equal(0, r.GetProperty("inventory").GetProperty("1").GetInt32());
            // One open door is enough; which one is not checked.
            Assert.Contains(r.GetProperty("doors").EnumerateObject(), d => d.Value.GetProperty("open").GetBoolean());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

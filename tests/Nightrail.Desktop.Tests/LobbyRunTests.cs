/*
 * Runs the executable twice without a window and judges it by the JSON report it writes. The first
 * run opens the lobby and touches nothing, so it must still be in the menu scene with no room. The
 * second is driven by a script of clicks and must end in the game scene as the only player of a
 * room. Both use one port and one settings file in a temporary folder that Dispose deletes.
 */
using System.Text.Json;

namespace Nightrail.Desktop.Tests;

/// <summary>The lobby in the executable: opened with --lobby, worked by clicks, into a room of its own.</summary>
public class LobbyRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightrail-lobby-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_lobby_run_reports_no_room_until_it_connects_and_then_clicks_its_way_into_a_quick_match()
    {
        // The port is picked at run time so that the test does not depend on a fixed one being
        // free; the invariant culture keeps its digits plain for the command line.
        var port = OnlineRunTests.FreeUdpPort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var settings = Path.Combine(folder, "settings.json");

        var idle = Path.Combine(folder, "idle.json");
        var stay = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--lobby", "--port", port, "--frames", "30", "--settings", settings, "--report", idle);
        // Assert.True with a message is used so that a failure shows the process's own output and
        // errors, which a bare comparison of exit codes would not.
        Assert.True(stay.ExitCode == 0, $"exit {stay.ExitCode}\n{stay.Output}\n{stay.Errors}");
        using (var report = JsonDocument.Parse(File.ReadAllText(idle)))
        {
            Assert.Equal("menu", report.RootElement.GetProperty("scene").GetString());
            var room = report.RootElement.GetProperty("room");
            // Without a connection the room object is still in the report, but its name is null
            // and its player list is empty.
            Assert.Equal(JsonValueKind.Null, room.GetProperty("name").ValueKind);
            Assert.Equal(0, room.GetProperty("players").GetArrayLength());
        }

        // Headless the screen is 1920×1080: the connect button, then (once connected) the quick-match button.
        var script = Path.Combine(folder, "clicks.txt");
        // The first click is released at 0.7 s and the second pressed at 3.1 s; the gap gives the
        // connection time to finish, since the quick-match button is there only afterwards.
        File.WriteAllText(script, "0.5 mouse move 960 700\n0.6 mouse down left\n0.7 mouse up left\n3.0 mouse move 660 300\n3.1 mouse down left\n3.2 mouse up left\n");
        var played = Path.Combine(folder, "played.json");
        var run = DesktopProcess.Run(new Dictionary<string, string?>(), "--headless", "--lobby", "--name", "Ana", "--port", port, "--frames", "420",
            "--settings", settings, "--input-script", script, "--report", played);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        using var after = JsonDocument.Parse(File.ReadAllText(played));
        Assert.Equal("game", after.RootElement.GetProperty("scene").GetString());
        var joined = after.RootElement.GetProperty("room");
        var player = Assert.Single(joined.GetProperty("players").EnumerateArray().ToArray());
        // The nickname is the given name with three digits added, so the test matches a pattern
        // and later compares the master with the nickname actually reported.
        Assert.Matches("^Ana[0-9]{3}$", player.GetProperty("nickname").GetString());
        Assert.Equal((1, 1), (player.GetProperty("actor").GetInt32(), player.GetProperty("slot").GetInt32()));
        // The only player in the room must also be its master.
        Assert.Equal(player.GetProperty("nickname").GetString(), joined.GetProperty("master").GetString());
        Assert.True(joined.GetProperty("open").GetBoolean());
        Assert.Equal(0, joined.GetProperty("properties").GetProperty("TG").GetInt32());
    }
}

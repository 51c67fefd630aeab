/*
 * Runs one short session, in which Ana creates a room and Bea joins, leaves and disconnects, and
 * then reads the lines the server logged. The Log callback collects the lines, and the checks run
 * after Shutdown because the summary is written last.
 */
using Nightrail.Net.Server;
using Nightrail.Net.Tests.Support;

namespace Nightrail.Net.Tests.Rooms;

/// <summary>What an operator reads at the default level: each player's arrival, room moves and departure with its cause.</summary>
public class ServerLogTests
{
    [Fact]
    public void Players_comings_and_goings_are_logged_at_info_and_shutdown_leaves_a_summary()
    {
        var lines = new List<string>();
        // Lines below Info are dropped here, so the checks prove that the messages are visible
        // without more detailed logging.
        var world = new TestWorld(new RoomServerOptions { Log = (level, line) => { if (level >= NetLogLevel.Info) lines.Add(line); } });
        world.CreateRoom("Ana100", "r");
        var b = world.JoinRoom("Bea200", "r");
        b.Client.LeaveRoom();
        world.Steps(3);
        b.Client.Disconnect();
        world.Steps(3);
        // Ana is still connected, which is why her departure carries ServerShutdown as its cause.
        world.Server.Shutdown();

        Assert.Contains(lines, l => l.Contains("Ana100") && l.Contains("connected from"));
        Assert.Contains(lines, l => l.Contains("room r created"));
        Assert.Contains(lines, l => l.Contains("Bea200") && l.Contains("joined (2/"));
        Assert.Contains(lines, l => l.Contains("Bea200") && l.Contains("left the room"));
        Assert.Contains(lines, l => l.Contains("Bea200") && l.Contains("disconnected"));
        Assert.Contains(lines, l => l.Contains("Ana100") && l.Contains("ServerShutdown"));
        var summary = lines[^1];
        Assert.StartsWith("server stopped after", summary);
        Assert.Contains("2 players connected (peak 2)", summary);
        // Creating a room counts as joining it: Ana's entry and Bea's make two joins.
        Assert.Contains("1 rooms created, 2 room joins", summary);
    }
}

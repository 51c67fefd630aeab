/*
 * Exercises how a member whose connection was lost gets its place back by presenting its name and
 * the token it held. DroppedInClosedRoom builds the usual starting point: three players, a loaded
 * scene, a closed room, and B gone from it. Rejoin then plays the returning game, as a fresh
 * client that hands over a name and token, and the tests read the outcome from that client, from
 * the members who stayed and from the server's ticket count. The tests share no state, since a new
 * TestWorld is built for each run. ExpiryWatcher records what a remaining member is told about a
 * leaver.
 */
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Tests.Support;

namespace Nightrail.Net.Tests.Rooms;

/// <summary>A player whose connection is lost may take its place back, closed room or not; nobody else may.</summary>
public class RejoinTests
{
    /// <summary>A, B, C in "r", the scene loaded, the room closed as a running match's is; then B's connection is lost.</summary>
    private static (TestWorld World, TestClient A, TestClient C, string Nick, string Token) DroppedInClosedRoom(RoomServerOptions? options = null)
    {
        // The order matters: the scene load and the property are in place before the drop, so
        // whatever the returning client shows of them must have been kept for it. The five steps
        // after closing the room let that change settle before B goes.
        var (world, a, b, c) = Worlds.ThreePlayers(new TestWorld(options));
        a.Client.LoadScene(1);
        world.Steps(5);
        b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Weapon"] = 2 });
        a.Client.Room!.IsOpen = false;
        world.Steps(5);
        // Name and token are read while B is still connected, because a later rejoin has only
        // these two to present.
        var nick = b.Client.LocalPlayer.NickName;
        var token = b.Client.RejoinToken;
        Assert.NotEqual("", token);
        world.Clients.Remove(b);
        b.Transport.Disconnect(default);
        world.Steps(5);
        return (world, a, c, nick, token);
    }

    private static TestClient Rejoin(TestWorld world, string nick, string token, string room = "r")
    {
        // The returning game is a new client on a new connection. Waiting for the state to leave
        // Joining covers success and refusal alike, so callers must check InRoom themselves. The
        // five extra steps give the other members time to hear of the entry.
        var back = world.Connect(nick);
        back.Client.RejoinRoom(room, nick, token);
        world.RunUntil(() => back.Client.State != Client.ClientState.Joining);
        world.Steps(5);
        return back;
    }

    [Fact]
    public void The_dropped_player_comes_back_into_its_place_with_its_name_and_properties()
    {
        var (world, a, c, nick, token) = DroppedInClosedRoom();
        Assert.Equal(1, world.Server.RejoinTicketCount);
        Assert.Contains("left 2", a.Events);
        var left = a.Client.PlayerList.Select(p => p.ActorNumber).ToArray();
        // B was actor 2, so its number is left as a gap and C stays 3 instead of moving up.
        Assert.Equal([1, 3], left);

        // Marks the end of the log so far, since B's first entry also happened before this point
        // and must not satisfy the check for "entered 2" below.
        var mark = world.Log.Count;
        var back = Rejoin(world, nick, token);

        Assert.True(back.Client.InRoom);
        Assert.Equal(2, back.ActorNumber);
        Assert.Equal(nick, back.Client.LocalPlayer.NickName);
        Assert.True(back.Client.LocalPlayer.Rejoined);
        // The new client did not set Weapon itself, so the 2 can only come from what was stored
        // before the drop.
        Assert.Equal(2, back.Client.LocalPlayer.CustomProperties["Weapon"]);
        // The count falls from 1 to 0: the ticket is used up by the successful return.
        Assert.Equal(0, world.Server.RejoinTicketCount);
        // Every client lists the members in the same order as before the drop, so the slots that follow it agree.
        foreach (var viewer in new[] { a, back, c })
            Assert.Equal([1, 2, 3], viewer.Client.PlayerList.Select(p => p.ActorNumber));
        Assert.True(a.Client.Room!.GetPlayer(2)!.Rejoined);
        Assert.Contains("A100: entered 2", world.Since(mark));
        Assert.Contains(back.Events, e => e == "load scene 1");
        // A new token came with the new entry: the old one is spent.
        Assert.NotEqual(token, back.Client.RejoinToken);
    }

    [Fact]
    public void The_others_learn_that_the_leaver_may_come_back_and_when_its_time_ran_out()
    {
        // The window is cut to two seconds so that the steps below can outlast it. The first five
        // steps must stay inside it, as the empty expiry list shows.
        var world = new TestWorld(new RoomServerOptions { RejoinWindow = TimeSpan.FromSeconds(2) });
        var (_, a, b, _) = Worlds.ThreePlayers(world);
        var expired = new List<string>();
        var watcher = new ExpiryWatcher(a, expired);
        b.Transport.Disconnect(default);
        world.Steps(5);
        // Single also checks that one departure was reported, not several.
        var departed = watcher.Left.Single();
        Assert.True(departed.MayRejoin);
        Assert.Empty(expired);

        world.Steps(230);
        // Expiry is reported by name, and the ticket goes with it.
        Assert.Equal(["B200"], expired);
        Assert.Equal(0, world.Server.RejoinTicketCount);
    }

    /// <summary>
    /// Each case spoils one thing only. The wait is turned into steps of 100 ms, so 121 seconds
    /// become 1210 steps, and 0 means that no time passes. The late case presents the right name
    /// and token, which leaves the elapsed time as the only ground for refusal.
    /// </summary>
    [Theory]
    [InlineData("wrong token", 0)]
    [InlineData("other name", 0)]
    [InlineData("too late", 121)]
    public void A_rejoin_without_the_live_ticket_is_refused_and_a_closed_room_stays_closed(string what, int waitSeconds)
    {
        var (world, _, _, nick, token) = DroppedInClosedRoom();
        world.StepLength = TimeSpan.FromMilliseconds(100);
        world.Steps(waitSeconds * 10);
        // The wrong token keeps the length of the real one, so its content and not its size is
        // what fails.
        var (askNick, askToken) = what switch
        {
            "wrong token" => (nick, new string('0', token.Length)),
            "other name" => ("C300", token),
            _ => (nick, token),
        };

        var intruder = Rejoin(world, askNick, askToken);
        Assert.False(intruder.Client.InRoom);
        Assert.Contains(intruder.Events, e => e == "rejoin failed NoRejoinTicket");
        // Nor does an ordinary join get in while the match runs.
        intruder.Client.JoinRoom("r");
        world.Steps(5);
        Assert.False(intruder.Client.InRoom);
        Assert.Equal(JoinFailure.GameClosed, intruder.Failures[^1]);
    }

    [Fact]
    public void The_ticket_cannot_be_spent_twice_and_its_name_stays_reserved_meanwhile()
    {
        var (world, a, _, nick, token) = DroppedInClosedRoom();
        // While B may come back, a newcomer named like B gets another number.
        a.Client.Room!.IsOpen = true;
        // The reopened room has to reach the server before the namesake asks to join, or that join
        // would be refused as GameClosed.
        world.Steps(3);
        var namesake = world.JoinRoom(nick, "r");
        Assert.NotEqual(nick, namesake.Client.LocalPlayer.NickName);

        var back = Rejoin(world, nick, token);
        Assert.True(back.Client.InRoom);
        // The same pair is presented again while the room is open, so a closed room cannot be the
        // reason for this refusal.
        var again = Rejoin(world, nick, token);
        Assert.False(again.Client.InRoom);
    }

    [Fact]
    public void A_game_restarted_before_its_old_connection_timed_out_takes_the_place_over()
    {
        var (world, a, b, c) = Worlds.ThreePlayers();
        a.Client.LoadScene(1);
        world.Steps(5);
        var (nick, token) = (b.Client.LocalPlayer.NickName, b.Client.RejoinToken);
        // The old game is gone without a word; the server has not noticed yet.
        world.Clients.Remove(b);
        // B's transport was not disconnected, so the server still counts actor 2 as present when
        // the rejoin arrives.
        var back = Rejoin(world, nick, token);

        Assert.True(back.Client.InRoom);
        Assert.Equal(2, back.ActorNumber);
        Assert.Equal([1, 2, 3], a.Client.PlayerList.Select(p => p.ActorNumber));
        // Three and not four: the old connection is replaced, not kept beside the new one. A still
        // sees "left 2", because the takeover is a departure followed by an entry.
        Assert.Equal(3, world.Server.PlayerCount);
        Assert.Contains("left 2", a.Events);
        // Someone holding only the name gets nothing from a member who is still there.
        var intruder = Rejoin(world, "C300", token);
        Assert.False(intruder.Client.InRoom);
        Assert.Contains(c, world.Clients);
        Assert.Equal(3, c.Client.PlayerList.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_room_or_quitting_leaves_no_ticket(bool leaveRoom)
    {
        var (world, a, b, _) = Worlds.ThreePlayers();
        var watcher = new ExpiryWatcher(a, []);
        // Both are deliberate exits, one keeping the connection and one ending it. Neither may
        // leave a ticket, and the others are told that the leaver cannot return.
        if (leaveRoom) b.Client.LeaveRoom();
        else b.Client.Disconnect();
        world.Steps(5);
        Assert.Equal(0, world.Server.RejoinTicketCount);
        Assert.False(watcher.Left.Single().MayRejoin);
    }

    private sealed class ExpiryWatcher
    {
        public ExpiryWatcher(TestClient client, List<string> expired)
        {
            // Both callbacks are assigned, not added, so a second watcher on the same client would
            // displace this one. Left is already set here, because property initialisers run
            // before the constructor body.
            client.DuringPlayerLeft = Left.Add;
            client.RejoinExpired = expired.Add;
        }

        public List<Client.NetPlayer> Left { get; } = [];
    }
}

/*
 * Checks how players find and enter rooms: by name, by quick match and through the lobby list. The
 * World helpers create or join and return the client, whose Failures hold the reasons for any
 * refusal. Where a test calls the client directly, the request is only answered in the steps that
 * follow, which is what lets two joins be under way together. Changes to a room also need steps
 * before a later join or list can depend on them.
 */
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Tests.Support;

namespace Nightrail.Net.Tests.Rooms;

public class MatchmakingTests
{
    /// <summary>
    /// Builds new options and a new property table at each use, so a change made in one test cannot
    /// reach another.
    /// </summary>
    private static RoomOptions QuickMatch => new() { MaxPlayers = 4, IsVisible = true, CustomProperties = new PropertyTable { ["G"] = 0, ["R"] = 1, ["TG"] = 0 } };

    [Fact]
    public void A_room_of_two_refuses_a_third_player()
    {
        var world = new TestWorld();
        world.CreateRoom("A100", "duo", new RoomOptions { MaxPlayers = 2 });
        world.JoinRoom("B200", "duo");
        var c = world.JoinRoom("C300", "duo");
        Assert.Equal([JoinFailure.GameFull], c.Failures);
        Assert.False(c.Client.InRoom);
        Assert.True(c.Client.IsConnected); // a refused join leaves the player on the master server, free to retry
    }

    [Fact]
    public void Two_joiners_racing_for_the_last_place_cannot_overfill_the_room()
    {
        var world = new TestWorld();
        world.CreateRoom("A100", "duo", new RoomOptions { MaxPlayers = 2 });
        var b = world.Connect("B200");
        var c = world.Connect("C300");
        // Both requests go out before any step, so neither client knows of the other and only the
        // server can settle who gets the place. B asked first and gets in.
        b.Client.JoinRoom("duo");
        c.Client.JoinRoom("duo");
        world.Steps(5);
        Assert.True(b.Client.InRoom);
        Assert.Equal([JoinFailure.GameFull], c.Failures);
        Assert.Equal(2, b.Client.Room!.PlayerCount);
    }

    /// <summary>
    /// The room called closed exists in both rows. The second row asks for a name nobody created,
    /// so the two causes cannot be confused.
    /// </summary>
    [Theory]
    [InlineData("closed", JoinFailure.GameClosed)]
    [InlineData("missing", JoinFailure.GameDoesNotExist)]
    public void Joining_by_name_reports_why_it_failed(string roomName, JoinFailure expected)
    {
        var world = new TestWorld();
        var a = world.CreateRoom("A100", "closed");
        a.Client.Room!.IsOpen = false;
        world.Steps(2);
        var b = world.JoinRoom("B200", roomName);
        Assert.Equal([expected], b.Failures);
        Assert.Contains($"join failed {expected}", b.Events);
    }

    [Fact]
    public void Creating_a_taken_name_fails_and_a_bad_name_is_refused()
    {
        var world = new TestWorld();
        world.CreateRoom("A100", "taken");
        var b = world.CreateRoom("B200", "taken");
        // The line break in the name is what makes it invalid.
        var c = world.CreateRoom("C300", "bad\nname");
        Assert.Equal([JoinFailure.GameIdAlreadyExists], b.Failures);
        Assert.Equal([JoinFailure.InvalidRoomName], c.Failures);
        Assert.Contains("create failed GameIdAlreadyExists", b.Events);
    }

    [Fact]
    public void A_private_room_is_found_by_name_but_not_by_quick_match()
    {
        var world = new TestWorld();
        world.CreateRoom("A100", "secret", new RoomOptions { MaxPlayers = 4, IsVisible = false });
        var quick = world.Connect("B200");
        quick.Client.JoinRandomOrCreateRoom(QuickMatch);
        world.Steps(5);
        // The only other room is hidden, so quick match finds nothing to join and falls back to
        // creating a room of its own.
        Assert.NotEqual("secret", quick.Client.Room!.Name);
        Assert.Contains("created room", quick.Events);

        var byName = world.JoinRoom("C300", "secret");
        Assert.Equal("secret", byName.Client.Room!.Name);
    }

    [Fact]
    public void Quick_match_joins_the_oldest_open_visible_room_with_space()
    {
        var world = new TestWorld();
        // The first three rooms are older than the right one, and each is ruled out for one
        // reason: full with its creator alone, closed, or hidden. Both second and third would do,
        // so the choice between them shows that age decides.
        world.CreateRoom("A100", "full", new RoomOptions { MaxPlayers = 1 });
        world.CreateRoom("B200", "closed").Client.Room!.IsOpen = false;
        world.CreateRoom("C300", "hidden", new RoomOptions { IsVisible = false });
        world.CreateRoom("D400", "second");
        world.CreateRoom("E500", "third");
        // Closing a room is a message like any other. Without these steps the quick match could
        // run before the server knew of it.
        world.Steps(2);

        var quick = world.Connect("F600");
        quick.Client.JoinRandomOrCreateRoom(QuickMatch);
        world.Steps(5);
        Assert.Equal("second", quick.Client.Room!.Name);
        Assert.DoesNotContain("created room", quick.Events);
    }

    [Fact]
    public void Quick_match_players_share_the_first_ones_room_and_its_properties()
    {
        var world = new TestWorld();
        var a = world.Connect("A100");
        // No room exists yet, so A creates one from these options.
        a.Client.JoinRandomOrCreateRoom(QuickMatch);
        world.Steps(5);
        var b = world.Connect("B200");
        // Replaces the whole table, so B's request carries neither G nor TG. When B later reads 0
        // for both, the values can only have come from the room A made.
        b.Client.JoinRandomOrCreateRoom(QuickMatch with { CustomProperties = new PropertyTable { ["R"] = 0 } });
        world.Steps(5);
        Assert.Equal(a.Client.Room!.Name, b.Client.Room!.Name);
        Assert.Equal(0, b.Client.Room.CustomProperties["G"]);
        Assert.Equal(1, b.Client.Room.CustomProperties["R"]); // the creator's values, not the joiner's
        Assert.Equal(0, b.Client.Room.CustomProperties["TG"]);
    }

    [Fact]
    public void Players_are_listed_in_join_order_with_rising_actor_numbers_on_every_client()
    {
        var world = new TestWorld();
        var a = world.CreateRoom("A100", "r");
        var b = world.JoinRoom("B200", "r");
        var c = world.JoinRoom("C300", "r");
        // Frees actor number 2 before D joins. D must still get 4: numbers are not handed out
        // again, and so the list stays in join order.
        b.Client.LeaveRoom();
        world.Steps(3);
        var d = world.JoinRoom("D400", "r");
        foreach (var client in new[] { a, c, d })
        {
            Assert.Equal(["A100", "C300", "D400"], client.Client.PlayerList.Select(p => p.NickName));
            Assert.Equal([1, 3, 4], client.Client.PlayerList.Select(p => p.ActorNumber));
            // Each client marks exactly one player as local, whichever client is looking.
            Assert.Equal(1, client.Client.PlayerList.Count(p => p.IsLocal));
        }
        Assert.True(d.Client.LocalPlayer.IsLocal);
        Assert.Equal(4, d.Client.LocalPlayer.ActorNumber);
        Assert.Contains("left room", b.Events);
        Assert.False(b.Client.InRoom);
    }

    [Fact]
    public void The_lobby_lists_visible_rooms_and_follows_their_changes()
    {
        var world = new TestWorld();
        var watcher = world.Connect("W100");
        // The watcher enters the lobby before any room exists, so the rooms it lists later must
        // have come as updates.
        watcher.Client.JoinLobby();
        world.Steps(2);
        Assert.True(watcher.Client.InLobby);
        var a = world.CreateRoom("A100", "open");
        world.CreateRoom("B200", "hidden", new RoomOptions { IsVisible = false });
        world.Steps(2);
        Assert.Equal(["open"], watcher.Client.RoomList.Select(r => r.Name));
        a.Client.Room!.IsOpen = false;
        world.Steps(2);
        // A closed room stays in the list and is only shown as closed, unlike a hidden one, which
        // is not listed.
        Assert.False(watcher.Client.RoomList.Single().IsOpen);

        // A player in the lobby can still ask to join, and the closed room refuses it as it would
        // anyone else.
        watcher.Client.JoinRoom("open");
        world.Steps(3);
        Assert.Equal([JoinFailure.GameClosed], watcher.Failures);
        watcher.Client.LeaveLobby();
        world.Steps(2);
        Assert.False(watcher.Client.InLobby);
    }
}

/*
 * Tests room servers that know of each other only through a shared Redis directory. Each test
 * builds a NodeWorld with nodes named a, b and so on, connects clients to chosen nodes, and runs
 * the world until a condition holds, because lists and counts reach the other nodes with a delay.
 * A client that asks one node for a room held by another is redirected, and RedirectsFollowed
 * shows that this took place. Waits therefore come before the assertions on anything that crosses
 * nodes.
 */
using Nightrail.Net.Client;
using Nightrail.Net.Protocol;
using Nightrail.Net.Tests.Support;

namespace Nightrail.Net.Tests.Nodes;

/// <summary>Nodes sharing one Redis directory: lists, joins and quick matches across nodes, and a node that dies.</summary>
[Collection(RedisCollection.Name)]
public class DirectoryTests(RedisServer redis)
{
    /// <summary>
    /// A new object on each use, so no two requests share one options instance.
    /// </summary>
    private static RoomOptions QuickMatch => new() { MaxPlayers = 4, IsVisible = true };

    /// <summary>
    /// Name and count must both match, so waiting on this also waits for the player count to reach
    /// the watching node.
    /// </summary>
    private static bool Lists(TestClient client, string room, int players) =>
        client.Client.RoomList.Any(r => r.Name == room && r.PlayerCount == players);

    private static void JoinRoom(NodeWorld world, TestClient client, string room)
    {
        client.Client.JoinRoom(room);
        // Waits for the end of the attempt and not for InRoom, because a refused join ends it too;
        // callers check which of the two it was.
        world.RunUntil(() => client.Client.State != ClientState.Joining);
    }

    [RedisFact]
    public void A_room_created_on_one_node_is_listed_on_the_others_and_a_join_there_is_sent_to_it()
    {
        using var world = new NodeWorld(redis, 3);
        var host = world.Connect("Ana", "a");
        host.Client.CreateRoom("alpha", new RoomOptions { MaxPlayers = 4 });
        world.RunUntil(() => host.Client.InRoom);
        var guest = world.Connect("Bruno", "b");
        var watcher = world.Connect("Clara", "c");
        guest.Client.JoinLobby();
        watcher.Client.JoinLobby();
        // Neither client is on the node where Ana connected, so what they see has come through the
        // directory.
        world.RunUntil(() => Lists(guest, "alpha", 1) && Lists(watcher, "alpha", 1));

        JoinRoom(world, guest, "alpha");
        Assert.True(guest.Client.InRoom);
        Assert.Equal("alpha", guest.Client.Room!.Name);
        Assert.Equal(1, guest.Client.RedirectsFollowed);
        // The game sees its join answered, not a second connection.
        Assert.Single(guest.Events, e => e.StartsWith("connected"));
        Assert.DoesNotContain(guest.Events, e => e.StartsWith("disconnected"));
        // The host learns of the guest through its own connection, which may lag behind the
        // guest's view of the join.
        world.RunUntil(() => host.Client.Room!.PlayerCount == 2);
        Assert.Equal(["Ana", "Bruno"], guest.Client.PlayerList.Select(p => p.NickName).Order());
        // The count of 2 has to travel through the directory again before the third node shows it.
        world.RunUntil(() => Lists(watcher, "alpha", 2));
    }

    [RedisFact]
    public void Lobby_lists_cut_at_their_length_show_the_same_rooms_in_the_same_order_on_every_node()
    {
        // Five rooms against a limit of 3, so each node has to leave two out, and both must choose
        // the same two.
        using var world = new NodeWorld(redis, 2, options: new Server.RoomServerOptions { MaxRoomListEntries = 3 });
        for (var i = 0; i < 5; i++)
        {
            var host = world.Connect($"H{i}", i % 2 == 0 ? "a" : "b");
            host.Client.CreateRoom($"room{i}");
            // Waiting for each room before making the next fixes the order of creation as room0 to
            // room4.
            world.RunUntil(() => host.Client.InRoom);
        }
        var onA = world.Connect("Ana", "a");
        var onB = world.Connect("Bruno", "b");
        onA.Client.JoinLobby();
        onB.Client.JoinLobby();
        string View(TestClient c) => string.Join(",", c.Client.RoomList.Select(r => r.Name));
        // Equal views alone would be met by two empty lists at the start, hence the count as well.
        world.RunUntil(() => onA.Client.RoomList.Count == 3 && View(onA) == View(onB));
        // The rooms came from alternating clients, so this also shows the cut list is not made up
        // of one node's rooms only.
        Assert.Equal("room0,room1,room2", View(onA));
    }

    [RedisFact]
    public void Names_are_unique_across_nodes_and_an_unknown_room_is_refused()
    {
        using var world = new NodeWorld(redis, 2);
        var host = world.Connect("Ana", "a");
        host.Client.CreateRoom("alpha");
        world.RunUntil(() => host.Client.InRoom);
        var other = world.Connect("Bruno", "b");
        other.Client.CreateRoom("alpha");
        // The create is expected to fail, so the wait is for the attempt to end, not for InRoom,
        // which would time out.
        world.RunUntil(() => other.Client.State != ClientState.Joining);
        Assert.Equal([JoinFailure.GameIdAlreadyExists], other.Failures);

        JoinRoom(world, other, "nowhere");
        // Failures accumulate in order, so the first refusal is still at the front.
        Assert.Equal([JoinFailure.GameIdAlreadyExists, JoinFailure.GameDoesNotExist], other.Failures);
        // A refused create or join costs the request only; the connection stays up.
        Assert.True(other.Client.IsConnected);
    }

    [RedisFact]
    public void Quick_matches_from_both_nodes_fill_one_room_before_a_second_opens()
    {
        using var world = new NodeWorld(redis, 2);
        var players = new List<TestClient>();
        for (var i = 0; i < 6; i++)
        {
            var player = world.Connect($"P{i}", i % 2 == 0 ? "a" : "b");
            player.Client.JoinRandomOrCreateRoom(QuickMatch);
            // Each player is in before the next one asks, so the rooms fill strictly in turn: P0
            // to P3 in the first, P4 and P5 in the second.
            world.RunUntil(() => player.Client.InRoom);
            players.Add(player);
        }
        var first = players[0].Client.Room!.Name;
        Assert.All(players.Take(4), p => Assert.Equal(first, p.Client.Room!.Name));
        // The first room is full at MaxPlayers = 4, so the fifth player has to get another.
        Assert.NotEqual(first, players[4].Client.Room!.Name);
        Assert.Equal(players[4].Client.Room!.Name, players[5].Client.Room!.Name);
        world.RunUntil(() => players[0].Client.Room!.PlayerCount == 4);
        // The first room's four players came in two by each node; whichever node holds it, at
        // least two of them had to be redirected.
        Assert.True(players.Sum(p => p.Client.RedirectsFollowed) >= 2);
    }

    [RedisFact]
    public void Simultaneous_quick_matches_on_different_nodes_land_in_one_room()
    {
        using var world = new NodeWorld(redis, 3);
        var players = new[] { world.Connect("Ana", "a"), world.Connect("Bruno", "b"), world.Connect("Clara", "c") };
        // All three requests go out before the world runs again, so no node has seen another's
        // room when they are made.
        foreach (var p in players) p.Client.JoinRandomOrCreateRoom(QuickMatch);
        world.RunUntil(() => players.All(p => p.Client.InRoom));
        // A single distinct name means the nodes agreed on one room and did not each open their
        // own.
        Assert.Single(players.Select(p => p.Client.Room!.Name).Distinct());
        world.RunUntil(() => players.All(p => p.Client.Room!.PlayerCount == 3));
    }

    [RedisFact]
    public void A_created_room_goes_to_the_least_loaded_node()
    {
        using var world = new NodeWorld(redis, 2);
        // Three connections on a and none on b make b the less loaded node.
        var busy = Enumerable.Range(0, 3).Select(i => world.Connect($"A{i}", "a")).ToArray();
        // The nodes report their load on their next refresh.
        world.RunFor(world.TimeToLive);
        var creator = busy[0];
        creator.Client.CreateRoom("placed");
        world.RunUntil(() => creator.Client.State != ClientState.Joining);
        Assert.True(creator.Client.InRoom);
        // The creator is connected to a while the room is placed on b, so creating it takes one
        // redirect.
        Assert.Equal(1, creator.Client.RedirectsFollowed);
        Assert.Equal(1, world.Nodes["b"].RoomCount);
        Assert.Equal(0, world.Nodes["a"].RoomCount);
    }

    [RedisFact]
    public void A_node_that_dies_leaves_the_lists_with_its_rooms_within_its_time_to_live_and_its_players_are_told_the_server_is_lost()
    {
        // A short time to live keeps the wait for the dead node's entries to expire small.
        using var world = new NodeWorld(redis, 2, TimeSpan.FromSeconds(1));
        var doomed = world.Connect("Ana", "a");
        doomed.Client.CreateRoom("doomed");
        var survivor = world.Connect("Bruno", "b");
        survivor.Client.CreateRoom("kept");
        world.RunUntil(() => doomed.Client.InRoom && survivor.Client.InRoom);
        var watcher = world.Connect("Clara", "b");
        watcher.Client.JoinLobby();
        // The doomed room must be seen in the list first, or its absence later would prove
        // nothing.
        world.RunUntil(() => Lists(watcher, "doomed", 1) && Lists(watcher, "kept", 1));

        world.Kill("a");
        // RunUntil returns how long the wait took. The limit of 10 s leaves ample room above the
        // time to live of 1 s.
        var gone = world.RunUntil(() => !watcher.Client.RoomList.Any(r => r.Name == "doomed"), seconds: 10);
        Assert.True(gone < TimeSpan.FromSeconds(10), $"the dead node's room stayed listed for {gone}");
        // Only the dead node's room may go; an emptied list would also have satisfied the wait
        // above.
        Assert.True(Lists(watcher, "kept", 1));
        // The client finds out about the loss through its own connection, not through the lobby
        // list, so this is a wait of its own.
        world.RunUntil(() => doomed.DisconnectedWith is not null);
        Assert.Equal(DisconnectCause.ConnectionLost, doomed.DisconnectedWith);
        Assert.True(doomed.DisconnectedWith!.Value.IsServerLost());
        Assert.True(survivor.Client.InRoom);

        // Quick match no longer offers the dead node's room either.
        var late = world.Connect("Dino", "b");
        late.Client.JoinRandomOrCreateRoom(QuickMatch);
        // Being in a room at all shows the request was not sent to the dead node and left hanging
        // there.
        world.RunUntil(() => late.Client.InRoom);
        Assert.NotEqual("doomed", late.Client.Room!.Name);
    }
}

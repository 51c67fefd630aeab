/*
 * Checks the state a room shares among its players: who is master, the custom properties of room
 * and players, and whether the room is open. Writes go through a client's Room or player objects,
 * and the other clients see them only after the world has been stepped. Each write test pairs an
 * allowed write with one from a client that lacks the right, then checks that the refused one left
 * no trace.
 */
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Tests.Support;

namespace Nightrail.Net.Tests.Rooms;

public class MasterAndPropertiesTests
{
    [Fact]
    public void When_the_master_leaves_the_lowest_actor_takes_over_before_the_departure_is_told()
    {
        var world = new TestWorld();
        var a = world.CreateRoom("A100", "r");
        var b = world.JoinRoom("B200", "r");
        var c = world.JoinRoom("C300", "r");
        var d = world.JoinRoom("D400", "r");
        // Filled from inside the player-left callback, so it holds what each host could read at
        // that moment. Reading the master after the steps would not show whether it was already
        // replaced when the callback ran.
        var masterDuringLeft = new Dictionary<string, (int Master, bool Self)>();
        foreach (var client in new[] { b, c, d })
            client.DuringPlayerLeft = _ => masterDuringLeft[client.Name] = (client.Client.MasterClient!.ActorNumber, client.Client.IsMasterClient);

        // Marks the end of the log so far, which keeps the joins out of the lines compared below.
        var mark = world.Log.Count;
        a.Client.LeaveRoom();
        world.Steps(3);

        foreach (var client in new[] { b, c, d })
        {
            var lines = world.Since(mark).Where(l => l.StartsWith(client.Name)).ToList();
            // The list is compared in order: the new master must be logged before the departure.
            // Actors 2, 3 and 4 remain, so 2 takes over.
            Assert.Equal([$"{client.Name}: master 2", $"{client.Name}: left 1"], lines);
            Assert.Equal(2, masterDuringLeft[client.Name].Master);
        }
        Assert.True(masterDuringLeft["B200"].Self);
        Assert.False(masterDuringLeft["C300"].Self);
    }

    [Fact]
    public void Room_properties_are_set_by_the_master_and_heard_by_everyone_including_it()
    {
        var world = new TestWorld();
        var a = world.CreateRoom("A100", "r", new RoomOptions { CustomProperties = new PropertyTable { ["G"] = 0 } });
        var b = world.JoinRoom("B200", "r");
        Assert.True(a.Client.Room!.SetCustomProperties(new PropertyTable { ["G"] = 1, ["ENE"] = 3 }));
        // The refusal is known at once from the return value, before any step. The value 1 read
        // for G at the end shows that the 5 was never applied.
        Assert.False(b.Client.Room!.SetCustomProperties(new PropertyTable { ["G"] = 5 }));
        world.Steps(3);
        Assert.Contains("room props ENE=3,G=1", a.Events);
        Assert.Contains("room props ENE=3,G=1", b.Events);
        Assert.Equal(1, b.Client.Room.CustomProperties["G"]);
        Assert.Equal(1, a.Client.Room.CustomProperties["G"]);
    }

    [Fact]
    public void Player_properties_reach_every_client_and_late_joiners_see_them()
    {
        var world = new TestWorld();
        var a = world.CreateRoom("A100", "r");
        var b = world.JoinRoom("B200", "r");
        Assert.True(b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Weapon"] = 2 }));
        // Player 1 is A, and B may not write another player's properties, though it could write
        // its own just above.
        Assert.False(b.Client.Room!.GetPlayer(1)!.SetCustomProperties(new PropertyTable { ["Weapon"] = 9 }));
        world.Steps(3);
        Assert.Contains("player 2 props Weapon=2", a.Events);
        Assert.Contains("player 2 props Weapon=2", b.Events);
        var c = world.JoinRoom("C300", "r");
        Assert.Equal(2, c.Client.Room!.GetPlayer(2)!.CustomProperties["Weapon"]);
        // The refused write would show up here, as C receives the players' properties on joining.
        Assert.False(c.Client.Room.GetPlayer(1)!.CustomProperties.ContainsKey("Weapon"));
    }

    [Fact]
    public void The_master_closes_and_reopens_the_room_and_only_the_master_can()
    {
        var world = new TestWorld();
        var a = world.CreateRoom("A100", "r");
        var b = world.JoinRoom("B200", "r");
        b.Client.Room!.IsOpen = false; // not the master: ignored
        world.Steps(2);
        Assert.True(a.Client.Room!.IsOpen);

        a.Client.Room.IsOpen = false;
        Assert.False(a.Client.Room.IsOpen); // the master sees its own write at once
        // The server has to learn of the closing before C tries to join, and B needs the same
        // steps to see it.
        world.Steps(2);
        Assert.False(b.Client.Room.IsOpen);
        Assert.Equal([JoinFailure.GameClosed], world.JoinRoom("C300", "r").Failures);

        a.Client.Room.IsOpen = true;
        world.Steps(2);
        Assert.True(world.JoinRoom("D400", "r").Client.InRoom);
    }
}

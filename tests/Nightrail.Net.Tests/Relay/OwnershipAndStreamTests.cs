/*
 * Checks who may write a networked view and how the owner's values reach other players, all in a
 * simulated world that moves only when a test steps it. The stream tests start from
 * AvatarStreaming, where A owns an avatar and B holds the copy. A's WriteView callback supplies
 * the values, and B collects what arrives in Received under the avatar's object id. Counts and
 * waits are worked out from steps of 10 ms, so a change to the step length or the default send
 * rate shifts the expected ranges.
 */
using System.Numerics;
using Nightrail.Net.Client;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Tests.Support;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Relay;

public class OwnershipAndStreamTests
{
    private const int Locomotive = 7;

    [Fact]
    public void Ownership_is_granted_at_once_told_to_all_replayed_to_joiners_and_returned_when_the_owner_leaves()
    {
        var (world, a, b, c) = Worlds.ThreePlayers();
        Assert.True(a.Client.GetSceneView(Locomotive).IsMine); // the room owns scene views; the master acts for it
        b.Client.GetSceneView(Locomotive).RequestOwnership();
        // No step has run since the request, so B counts itself as owner before any answer can
        // have come back. The steps that follow let the change reach the others.
        Assert.True(b.Client.GetSceneView(Locomotive).IsMine);
        world.Steps(3);
        foreach (var x in new[] { a, b, c })
        {
            // B joined second, so its actor number is 2.
            Assert.Equal(2, x.Client.GetSceneView(Locomotive).OwnerActor);
            Assert.Equal("B200", x.Client.GetSceneView(Locomotive).Owner!.NickName);
            Assert.Contains($"owner {Locomotive} 2", x.Events);
        }
        Assert.False(a.Client.GetSceneView(Locomotive).IsMine);

        // D was not in the room when ownership changed hands, so it can know the owner only from
        // what it is given on joining.
        var d = world.JoinRoom("D400", "r");
        Assert.Equal(2, d.Client.GetSceneView(Locomotive).OwnerActor);

        b.Client.LeaveRoom();
        world.Steps(3);
        // Owner 0 means the room itself. A reads the view as its own again because it is the
        // master, not because ownership passed to it by actor number.
        Assert.Equal(0, a.Client.GetSceneView(Locomotive).OwnerActor);
        Assert.True(a.Client.GetSceneView(Locomotive).IsMine);
    }

    /// <summary>
    /// Builds a room where A streams one avatar to B. The first streamed value is a counter raised
    /// at each write, so an x of 7 marks the seventh write and a test can tell skipped, repeated or
    /// stale values apart.
    /// </summary>
    private static (TestWorld World, TestClient A, TestClient B, NetworkObject Avatar) AvatarStreaming(LinkConditions? link = null,
        RoomServerOptions? options = null)
    {
        var world = new TestWorld(options);
        var a = world.CreateRoom("A100", "r");
        var b = world.JoinRoom("B200", "r");
        // Applied after both joins, and only to A's transport, so loss or delay cannot upset the
        // entry into the room.
        if (link is not null) a.Transport.Conditions = link;
        var avatar = a.Client.Instantiate("Character1", Vector3.Zero, Quaternion.Identity);
        var sent = 0;
        a.WriteView = _ => [new Vector3(++sent, 0, 0), 0.5f, true];
        avatar.Views[0].IsObserved = true;
        world.Steps(2);
        return (world, a, b, avatar);
    }

    [Fact]
    public void The_owner_streams_its_views_at_the_send_rate()
    {
        var (world, _, b, avatar) = AvatarStreaming();
        var copy = b.Client.FindView(avatar.ObjectId)!;
        copy.IsObserved = true; // observed on a copy too: only the owner writes
        b.WriteView = _ => throw new InvalidOperationException("a copy must not be asked to write");
        // Drops what arrived during set-up, so that only the second measured next is counted.
        b.Received.Clear();
        world.Steps(100); // one second of 10 ms steps

        var received = b.Received[avatar.ObjectId];
        // Ten sends a second over one second, with one more or less allowed for where the window
        // starts and ends.
        Assert.InRange(received.Count, 9, 11);
        Assert.Equal(0.5f, received[^1][1]);
        Assert.Equal(true, received[^1][2]);
    }

    [Fact]
    public void The_send_rate_can_be_changed()
    {
        // Relayed at once: with the stream tick a recipient gets the latest values once per tick (see StreamTickTests).
        var (world, a, b, avatar) = AvatarStreaming(options: new RoomServerOptions { StreamFlushInterval = TimeSpan.Zero });
        a.Client.SendRate = 20;
        b.Received.Clear();
        world.Steps(100);
        Assert.InRange(b.Received[avatar.ObjectId].Count, 19, 21);
    }

    [Fact]
    public void Over_a_lossy_reordering_link_values_never_go_back_in_time()
    {
        var (world, _, b, avatar) = AvatarStreaming(new LinkConditions
        {
            Latency = TimeSpan.FromMilliseconds(40), LossChance = 0.3, DuplicateChance = 0.2, ReorderJitter = TimeSpan.FromMilliseconds(150),
        });
        // Three seconds give about 30 sends. Loss alone takes roughly nine of them and late
        // packets are dropped too, hence a wide range that still stays below 30.
        world.Steps(300);
        var xs = b.Received[avatar.ObjectId].Select(v => ((Vector3)v[0]!).X).ToList();
        Assert.InRange(xs.Count, 5, 28);
        // Sorting and removing repeats leaves a list unchanged only if it was already strictly
        // rising: 1, 3, 2 would become 1, 2, 3, and 1, 2, 2 would become 1, 2.
        Assert.Equal(xs.Order().Distinct(), xs); // strictly rising: no stale or repeated packet got through
    }

    [Fact]
    public void A_stalled_host_gets_only_the_latest_values_once_it_dispatches_again()
    {
        var (world, _, b, avatar) = AvatarStreaming();
        b.Received.Clear();
        b.DispatchPaused = true;
        // Half a second passes, about five sends, while B takes nothing in. The single step after
        // the pause must then deliver one set of values, with the counter at 5 or more.
        world.Steps(50);
        b.DispatchPaused = false;
        world.Step();
        var values = Assert.Single(b.Received[avatar.ObjectId]);
        Assert.True(((Vector3)values[0]!).X >= 5);
    }

    [Fact]
    public void A_player_who_joins_while_an_avatar_stands_still_sees_where_it_stands_within_a_few_sends()
    {
        var (world, a, _, avatar) = AvatarStreaming();
        a.WriteView = _ => [new Vector3(42, 0, -7), 0.5f, true]; // then it stands still: only keys go
        world.Steps(200);
        var c = world.JoinRoom("C300", "r");
        world.Steps(40); // four sends
        var values = c.Received[avatar.ObjectId][^1];
        Assert.Equal(new Vector3(42, 0, -7), values[0]);
        Assert.Equal(0.5f, values[1]);
    }

    [Fact]
    public void Over_a_lossy_link_a_value_that_changed_once_still_arrives()
    {
        var (world, a, b, avatar) = AvatarStreaming(new LinkConditions { Latency = TimeSpan.FromMilliseconds(30), LossChance = 0.4 });
        // Gives B a second of the old values first, so the change has to replace something already
        // received.
        world.Steps(100);
        // All three values change together and then hold, so a lost packet is not made good by a
        // newer, different value.
        a.WriteView = _ => [new Vector3(3, 0, 0), -0.75f, false];
        world.Steps(150); // a second and a half: repeats and the next key
        var values = b.Received[avatar.ObjectId][^1];
        Assert.Equal(new Vector3(3, 0, 0), values[0]);
        Assert.Equal(-0.75f, values[1]);
        Assert.Equal(false, values[2]);
    }
}

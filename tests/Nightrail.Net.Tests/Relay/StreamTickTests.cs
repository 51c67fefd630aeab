using System.Runtime.CompilerServices;
using System.Numerics;
using Nightrail.Net.Client;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Tests.Support;

namespace Nightrail.Net.Tests.Relay;

/// <summary>The server holds each player's incoming streams for the stream tick and sends them together.</summary>
public class StreamTickTests
{
    private const int SceneView = 5;

    private sealed record Arrival(TimeSpan At, int View, float X);

    /// <summary>A and B each stream an avatar whose x counts the sends; C watches both.</summary>
    private static (TestWorld World, TestClient A, TestClient B, TestClient C, NetworkObject AvatarA, int ViewB) TwoStreamers(TimeSpan tick, StrongBox<bool>? latch = null)
    {
        var (world, a, b, c) = Worlds.ThreePlayers(new TestWorld(new RoomServerOptions { StreamFlushInterval = tick }));
        var avatars = new List<NetworkObject>();
        foreach (var streamer in new[] { a, b })
        {
            var sent = 0;
            streamer.WriteView = _ => [new Vector3(++sent, 0, 0), streamer == a && latch is { Value: true }];
            var avatar = streamer.Client.Instantiate("Character1", Vector3.Zero, Quaternion.Identity);
            avatar.Views[0].IsObserved = true;
            avatars.Add(avatar);
            world.Steps(3); // the two send out of step, as players do
        }
        world.Steps(20);
        c.Received.Clear();
        return (world, a, b, c, avatars[0], avatars[1].ObjectId);
    }

    private static List<Arrival> Watch(TestWorld world, TestClient watcher, int steps, params int[] views)
    {
        var arrivals = new List<Arrival>();
        var seen = views.ToDictionary(v => v, _ => 0);
        for (var i = 0; i < steps; i++)
        {
            world.Step();
            foreach (var view in views)
            {
                if (!watcher.Received.TryGetValue(view, out var values)) continue;
                for (; seen[view] < values.Count; seen[view]++)
                    arrivals.Add(new Arrival(world.Network.Clock(), view, ((Vector3)values[seen[view]][0]!).X));
            }
        }
        return arrivals;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(50)]
    public void Streams_arrive_together_on_the_tick_each_view_in_order_with_nothing_skipped(int sendRate)
    {
        var latch = new StrongBox<bool>();
        var (world, a, b, c, avatarA, viewB) = TwoStreamers(TimeSpan.FromMilliseconds(100), latch);
        var viewA = avatarA.ObjectId;
        a.Client.SendRate = sendRate;
        b.Client.SendRate = sendRate;
        var arrivals = Watch(world, c, 200, viewA, viewB);

        var batches = arrivals.GroupBy(x => x.At).ToList();
        Assert.InRange(batches.Count, 19, 21); // one delivery per tick over two seconds, both avatars in it
        // Both avatars in each, but around the times the tick may move (see below).
        Assert.InRange(batches.Count(batch => batch.Select(x => x.View).Distinct().Count() == 2), batches.Count - 3, batches.Count);
        // The room's tick keeps its pace, moving once or twice at most away from the moments its players send.
        var gaps = batches.Zip(batches.Skip(1), (x, y) => y.Key - x.Key).ToList();
        Assert.All(gaps, gap => Assert.InRange(gap, TimeSpan.FromMilliseconds(10), TimeSpan.FromMilliseconds(100)));
        Assert.InRange(gaps.Count(gap => gap != TimeSpan.FromMilliseconds(100)), 0, 2);
        foreach (var view in new[] { viewA, viewB })
        {
            // The receiver reads the latest of each tick's sends, in order, never back in time.
            var xs = arrivals.Where(x => x.View == view).Select(x => x.X).ToList();
            Assert.All(xs.Zip(xs.Skip(1), (x, y) => y - x), d => Assert.InRange(d, 1, sendRate / 10 + 1));
        }

        // A value that changes once travels in only a few sends; none of a tick's sends may be skipped, or it is lost.
        latch.Value = true;
        world.Steps(20); // a send, then a tick
        Assert.Equal(true, c.Received[viewA][^1][1]);
    }

    [Fact]
    public void A_zero_tick_relays_each_stream_message_at_once()
    {
        var (world, a, _, c, avatarA, _) = TwoStreamers(TimeSpan.Zero);
        var viewA = avatarA.ObjectId;
        a.Client.SendRate = 50;
        var arrivals = Watch(world, c, 100, viewA);
        Assert.InRange(arrivals.Count, 48, 52);
    }

    [Fact]
    public void Calls_are_never_held_for_the_tick_and_keep_their_order()
    {
        var (world, a, _, c, avatarA, _) = TwoStreamers(TimeSpan.FromMilliseconds(500));
        var viewA = avatarA.ObjectId;
        c.Calls.Clear();
        var streamed = 0;
        for (var i = 1; i <= 30; i++)
        {
            Assert.True(a.Client.Rpc(SceneView, "Ping", DeliveryTarget.ToOthers, i));
            world.Steps(2);
            Assert.Equal(i, c.Calls.Count); // within two steps, whatever the stream tick
            streamed += c.Received.GetValueOrDefault(viewA)?.Count ?? 0;
            c.Received.Clear();
        }
        Assert.Equal(Enumerable.Range(1, 30).Cast<object?>(), c.Calls.Select(call => call.Args[0]));
        Assert.InRange(streamed, 1, 2); // while the stream, over the same 600 ms, came once or twice: on the tick
    }

    [Fact]
    public void A_player_who_leaves_before_the_tick_gets_none_of_what_was_held_for_it()
    {
        var (world, _, _, _, _, _) = TwoStreamers(TimeSpan.FromMilliseconds(500));
        var raw = world.ConnectRaw("R400");
        raw.Send(new JoinRoomMessage("r"));
        world.Steps(60); // past a tick: the raw player receives the streams
        Assert.NotEmpty(raw.Of<ViewDataMessage>());
        raw.Received.Clear();
        world.Steps(20); // the streams of these 200 ms wait for the tick
        raw.Send(new SignalMessage(MessageKind.LeaveRoom));
        world.Steps(60);
        Assert.Contains(raw.Received, m => m.Kind == MessageKind.LeftRoom);
        Assert.Empty(raw.Of<ViewDataMessage>());
    }

    [Fact]
    public void A_held_stream_of_a_view_destroyed_before_the_tick_is_not_sent_after_the_destroy_notice()
    {
        var (world, a, _, _, avatarA, _) = TwoStreamers(TimeSpan.FromMilliseconds(500));
        var viewA = avatarA.ObjectId;
        var raw = world.ConnectRaw("R400");
        raw.Send(new JoinRoomMessage("r"));
        world.Steps(60);
        raw.Received.Clear();
        world.Steps(20);
        Assert.True(a.Client.Destroy(avatarA));
        world.Steps(60);
        var destroyed = raw.Received.FindIndex(m => m is DestroyMessage d && d.ObjectId == viewA);
        Assert.True(destroyed >= 0);
        Assert.DoesNotContain(raw.Received.Skip(destroyed), m => m is ViewDataMessage v && v.ViewId == viewA);
    }
}

/*
 * Checks how the train's position is shared between clients. The first theories test
 * `LocomotoraMultiplayer.Follow` alone, on a small closed loop where progress is a fraction from 0
 * to 1, and the next feeds the reading side through a stream link. One test then drives the train
 * offline and also measures its memory use. The last joins four clients and removes the driver,
 * requiring the next master to carry on from where the train was.
 */
using Nightrail.Game.Tests.online;
using Nightrail.Net.Client;
using Nightrail.Game.Tests.world;

namespace Nightrail.Game.Tests.train;

public class LocomotoraMultiplayerTests
{
    /// <summary>
    /// The four corners form a closed square, so progress 0 and 1 are the same place and a gap can
    /// be closed in either direction.
    /// </summary>
    private static SplineRouteFollower Follower(float at) =>
        new(new RailRoute([new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)])) { splineProgress = at };

    /// <summary>Signed shortest step from one fraction to the next on the loop.</summary>
    private static float Step(float from, float to)
    {
        float d = to - from;
        // Rounding takes off a whole lap when the plain difference exceeds half of one. From 0.98
        // to 0.02 it is -0.96, which rounds to -1 and gives +0.04.
        return d - MathF.Round(d);
    }

    [Theory]
    [InlineData(0.98f, 0.02f, 1)]   // across the route's end, forwards
    [InlineData(0.02f, 0.98f, -1)]  // across it, backwards
    [InlineData(0.30f, 0.60f, 1)]   // an ordinary gap ahead
    [InlineData(0.70f, 0.45f, -1)]  // and behind
    public void A_follower_closes_the_gap_the_short_way_round(float at, float received, int way)
    {
        var f = Follower(at);
        float gap = MathF.Abs(Step(at, received));
        float travelled = 0f;
        // At a tenth of the gap a frame, 120 frames leave about 0.000003 of it, well within the
        // four decimals compared below.
        for (int frame = 0; frame < 120; frame++)
        {
            float before = f.splineProgress;
            LocomotoraMultiplayer.Follow(f, received, 0.1f);
            float step = Step(before, f.splineProgress);
            // A zero step is allowed, since the movement may vanish in rounding once the follower
            // has arrived.
            Assert.True(step * way >= 0f, $"frame {frame}: stepped {step} from {before}");
            travelled += MathF.Abs(step);
        }
        Assert.Equal(received, f.splineProgress, 4);
        // Never more than the gap: the loop was not run the long way.
        Assert.InRange(travelled, gap - 1e-4f, gap + 1e-4f);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.25f)]
    public void Each_frame_takes_its_share_of_the_gap(float share)
    {
        var f = Follower(0.10f);
        for (int frame = 1; frame <= 20; frame++)
        {
            LocomotoraMultiplayer.Follow(f, 0.30f, share);
            // What remains shrinks by the same factor each frame. With a share of 0.25 the gap of
            // 0.20 becomes 0.15 after one frame and 0.1125 after two.
            Assert.Equal(0.20f * MathF.Pow(1f - share, frame), 0.30f - f.splineProgress, 4);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(7.5f)]
    public void A_share_of_one_or_more_jumps_straight_to_the_received_progress(float share)
    {
        var f = Follower(0.9f);
        // A share of 7.5 must not multiply the step, or the follower would overshoot. From 0.9 the
        // short way to 0.1 also crosses the route's end.
        LocomotoraMultiplayer.Follow(f, 0.1f, share);
        Assert.Equal(0.1f, f.splineProgress, 5);
    }

    /// <summary>
    /// The values are typed as objects so that 250f and 250 keep their different types, which is
    /// the point of the theory. The second number is the progress expected afterwards.
    /// </summary>
    public static TheoryData<object, float> Sends => new()
    {
        { 250f, 0.25f },    // progress × 1000
        { 980f, 0.98f },
        { 250, 0.5f },      // not a float: the last progress stays
        { true, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void A_reading_side_keeps_only_a_float_as_the_progress_divided_by_a_thousand(object sent, float kept)
    {
        using var w = new GameTestWorld();
        // Starting from 0.5, which neither float row produces, makes an untouched value easy to
        // tell from a received one.
        var sync = new GameObject("Locomotive").AddComponent<LocomotoraMultiplayer>(m => m.catchSplineProgress = 0.5f);
        var link = new ViewStreamLink();
        var write = link.BeginWrite();
        switch (sent)
        {
            case float f: write.WriteFloat(f); break;
            case int i: write.WriteInt(i); break;
            case bool b: write.WriteBool(b); break;
        }
        // The written bytes pass through the link and come back as a reading stream, so the
        // component sees the value as a remote client would.
        var read = link.Receive(link.EndWrite());
        Assert.NotNull(read);
        sync.OnSerializeView(read);
        Assert.Equal(kept, sync.catchSplineProgress, 5);
    }

    [Fact]
    public void Offline_the_component_goes_and_the_train_drives_by_its_own_speed_on_decks_that_carry()
    {
        using var w = MapFixtures.Build();
        var loco = w.Map.locomotive;
        // The component must have removed itself, or it could hold the train to a received
        // progress that never arrives offline.
        Assert.Null(loco.GetComponent<LocomotoraMultiplayer>());
        float before = loco.Progress;
        var headBefore = loco.cars[0].transform.position;
        // As the lever's action list will: by the operation's name.
        new SceneAction(loco, "StartEngine").Invoke();
        w.Step(120);
        Assert.True(loco.Speed > 1f);
        Assert.NotEqual(before, loco.Progress);
        // The kinematic bodies move with it, each physics step, and their decks can be stood on.
        var head = loco.cars[0].transform.position;
        Assert.True(Vector3.Distance(headBefore, head) > 1f);
        // The ray starts 5 above the leading car and is limited to the train's layer, so it cannot
        // report the ground or rails in place of the deck.
        Assert.True(Physics.Raycast(head + new Vector3(0, 5f, 0), -Vector3.UnitY, out var hit, 10f, 1 << Layers.Train));
        Assert.Equal(head.Y + TrainBuilder.DeckHeight, hit.point.Y, 2);

        // A running train costs no garbage a frame.
        w.Step(30);
        var where = new System.Text.StringBuilder();
        // Runs 120 frames and returns the bytes this thread allocated during them. The reading is
        // taken before the note is appended, so the test's own text is not counted. Log messages
        // are added because logging is a likely cause of a nonzero result.
        long Round()
        {
            long total = 0;
            int logged = w.Log.Entries.Count;
            for (int frame = 0; frame < 120; frame++)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                w.Step();
                long spent = GC.GetAllocatedBytesForCurrentThread() - allocated;
                if (spent > 0) where.Append($"frame {frame}: {spent} B; ");
                total += spent;
            }
            for (int i = logged; i < w.Log.Entries.Count; i++) where.Append($"log: {w.Log.Entries[i].Message}; ");
            return total;
        }
        // The runtime may recompile a hot loop on this thread mid-round; steady state is a whole round without a byte.
        long fewest = Round();
        // Up to 20 rounds in all, ending at the first clean one. Code that allocates steadily
        // shows up in each round and still fails.
        for (int attempt = 0; attempt < 19 && fewest > 0; attempt++)
        {
            where.Clear();
            fewest = Math.Min(fewest, Round());
        }
        // The message holds the notes of the last round, because the builder is cleared before
        // each retry.
        Assert.True(fewest == 0, $"{fewest} B a round: {where}");
    }

    [Fact]
    public void In_a_four_player_room_the_master_drives_and_when_it_leaves_the_next_drives_on_without_a_jump()
    {
        var bed = new OnlineTestbed();
        var peers = new[] { "Ana", "Bea", "Cid", "Dan" }.Select(n => bed.JoinAndSpawn(n)).ToList();
        SplineLocomotive Train(OnlineTestbed.Peer p) => p.In(() => GameMap.Current!.locomotive);
        // Followers trail the driver by the stream's delay and the smoothing: a few metres at top speed.
        void AssertFollows(OnlineTestbed.Peer driver, OnlineTestbed.Peer p)
        {
            // The wrapped difference in progress times the route's length gives metres, so two
            // trains on either side of the route's end still count as close.
            float metres = Step(Train(driver).Progress, Train(p).Progress) * Train(driver).follower.Route.Length;
            Assert.True(MathF.Abs(metres) < 5f, $"{p.Name} is {metres:0.00} m from {driver.Name}'s train");
        }
        // The lever starts the engine on every client.
        foreach (var p in peers) p.Do(() => Train(p).StartEngine());
        bed.Steps(300);

        var ana = peers[0];
        Assert.True(ana.Client.IsMasterClient);
        // `RecibirTransmision` separates the roles: false on the master, which drives, and true on
        // the others, which take their progress from the stream.
        Assert.False(Train(ana).follower.RecibirTransmision);
        Assert.True(Train(ana).Speed > 2f);
        foreach (var p in peers.Skip(1))
        {
            Assert.True(Train(p).follower.RecibirTransmision);
            // A follower's own speed stays at zero although its engine was started, since its
            // movement comes from the received progress.
            Assert.Equal(0f, Train(p).Speed);
            AssertFollows(ana, p);
        }

        bed.Leave(ana);
        peers.RemoveAt(0);
        // Taken before the first step after the departure, so a jump during the handover itself
        // would be measured.
        var last = peers.Select(p => Train(p).Progress).ToArray();
        float driven = 0f;
        for (int i = 0; i < 600; i++)
        {
            bed.Step();
            for (int k = 0; k < peers.Count; k++)
            {
                float now = Train(peers[k]).Progress;
                // Wrapped, so passing the route's end does not look like a jump of almost a whole
                // lap.
                float step = Step(last[k], now);
                // A metre and a half a frame at most, and never backwards by more than a few centimetres.
                float metres = step * Train(peers[k]).follower.Route.Length;
                Assert.True(metres < 1.5f && metres > -0.05f, $"{peers[k].Name} jumped {metres:0.000} m at step {i}");
                // Adds up the new driver's steps alone. Together with the speed check below it
                // shows that the train really went on and did not merely avoid jumping.
                if (k == 0) driven += step;
                last[k] = now;
            }
        }

        var bea = peers[0];
        Assert.True(bea.Client.IsMasterClient);
        Assert.False(Train(bea).follower.RecibirTransmision);
        Assert.True(Train(bea).Speed > 2f, $"the new master's train runs at {Train(bea).Speed}");
        Assert.True(driven > 0.02f, $"the train went {driven} of the loop under its new driver");
        foreach (var p in peers.Skip(1))
        {
            Assert.True(Train(p).follower.RecibirTransmision);
            // The remaining followers must now trail Bea, which shows that they take up the new
            // master's stream.
            AssertFollows(bea, p);
        }
    }
}

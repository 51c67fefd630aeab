/*
 * Runs a loopback room of four walkers for several send rates and stream ticks, and prints
 * bandwidth and playback quality for each pair. While Measure pumps the room, each Walker writes
 * its pose and records what it reads of the others; only afterwards does Playback run those
 * records through AvatarTimeline, frame by frame. Walkers and playback share one stopwatch and one
 * Pose function, so an owner's true position at any recorded moment can be recomputed instead of
 * stored.
 */
using System.Diagnostics;
using System.Numerics;
using Nightrail.Game;
using Nightrail.Net.Client;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;

namespace Nightrail.Bench.Net;

/// <summary>
/// The game's own avatar stream (<see cref="AvatarStream"/>: position, heading, walk blend and the send's moment) in
/// a room of four over real UDP on 127.0.0.1, each player walking a circle at 3 m/s on its own 60 fps frames: the
/// bits per second every peer receives per remote avatar (IPv6+UDP and LiteNetLib headers, acks and pings included)
/// at a send rate and the server's stream tick, and how the copies' playback (<see cref="AvatarTimeline"/>) moves
/// them frame by frame: the ripple of their per-frame movement, how often and how far it extrapolated, and how far
/// behind the owner it plays.
/// </summary>
public static class GameAvatarStreamCost
{
    private const int Players = 4;
    private const float WalkSpeed = 3f;
    private const float Radius = 20f;
    private static readonly TimeSpan Frame = LoopbackStreamRoom.Frame;

    /// <summary>Where a player who set off at <paramref name="phase"/> is after <paramref name="seconds"/>.</summary>
    private static (Vector3 Position, float Yaw) Pose(double seconds, float phase)
    {
        // Angle is distance over radius: 3 m/s on a 20 m circle is 0.15 rad/s, a lap in about 42
        // s. The yaw is the tangent: at angle 0 the player stands at z = 20 and moves towards +x,
        // hence the 90 degrees. It is not wrapped, so it keeps growing with time.
        var a = (float)(seconds * WalkSpeed / Radius) + phase;
        return (new Vector3(Radius * MathF.Sin(a), 1.25f, Radius * MathF.Cos(a)), a * 180f / MathF.PI + 90f);
    }

    public sealed record Row(int SendRate, int TickMs, double MessageBytes, double MinKbit, double MaxKbit, double Ripple,
        double ExtrapolatedShare, double MostExtrapolatedMs, double LagP50Ms, double LagP99Ms);

    public static void Report(TextWriter output, bool quick)
    {
        output.WriteLine("(d) the game's avatar stream (position, heading, walk blend, send time), a room of four over UDP on 127.0.0.1,");
        output.WriteLine($"    each player walking at {WalkSpeed} m/s on its own 60 fps frames; kbit/s per remote avatar as every peer received it,");
        output.WriteLine("    with 48 B of IPv6+UDP headers on each datagram it really got (LiteNetLib's headers, acks and pings included):");
        output.WriteLine($"    {"send rate / stream tick",-26} {"message B",10} {"kbit/s per remote avatar (each peer)",37} {"playback ripple",16} {"extrapolating",14} {"longest extrap.",16} {"lag p50/p99 ms",15}");
        var duration = TimeSpan.FromSeconds(quick ? 4 : 12);
        foreach (var (rate, tick) in new[] { (10, 100), (20, 50), (10, 0) })
        {
            var r = Measure(duration, rate, TimeSpan.FromMilliseconds(tick));
            var what = $"{rate}/s, " + (tick == 0 ? "none" : $"{tick} ms");
            output.WriteLine($"    {what,-26} {r.MessageBytes,10:0.0} {$"{r.MinKbit:0.00} to {r.MaxKbit:0.00}",37} {r.Ripple,16:0.000} {r.ExtrapolatedShare,14:0.0%} {r.MostExtrapolatedMs,13:0} ms {r.LagP50Ms,7:0}/{r.LagP99Ms,-7:0}");
        }
        output.WriteLine("    (ripple: spread of a copy's per-frame movement over its mean, 0 is perfectly even; lag: how far behind its owner the copy");
        output.WriteLine("     is drawn, in time at walking pace; extrapolating: frames in which the copy carried the motion past the newest send)");
    }

    /// <summary>
    /// At is the arrival on the shared stopwatch; Time is the send's moment in the one-byte form
    /// the stream carries, handed to the timeline unchanged.
    /// </summary>
    private sealed record Read(TimeSpan At, byte Time, Vector3 Position, float Yaw, float Blend);

    private sealed class Walker(Stopwatch clock, float phase) : RoomCallbacks
    {
        public Dictionary<int, List<Read>> Reads { get; } = [];
        public float Phase => phase;

        public override void OnSerializeView(NetView view, ViewStream stream)
        {
            var now = clock.Elapsed.TotalSeconds;
            if (stream.IsWriting)
            {
                // The pose is taken at the moment of the write, not from a send counter, so uneven
                // frames shift position and send time together and the two stay consistent.
                var (position, yaw) = Pose(now, phase);
                AvatarStream.Write(stream, position, yaw, 1f, (float)now);
                return;
            }
            // A failed read leaves no record. The others are appended in arrival order, which the
            // replay relies on.
            if (!AvatarStream.Read(stream, out var p, out var y, out var b, out var t)) return;
            if (!Reads.TryGetValue(view.OwnerActor, out var reads)) Reads[view.OwnerActor] = reads = [];
            reads.Add(new Read(clock.Elapsed, t, p, y, b));
        }
    }

    public static Row Measure(TimeSpan duration, int sendRate, TimeSpan streamTick)
    {
        var clock = Stopwatch.StartNew();
        var walkers = new Walker[Players];
        // Starting angles of 0, 1.3, 2.6 and 3.9 radians spread the players around the circle.
        for (var i = 0; i < Players; i++) walkers[i] = new Walker(clock, i * 1.3f);
        using var room = new LoopbackStreamRoom(streamTick, walkers, clock, sendRate, seed: 17);
        room.Meet("walk");
        var phaseOf = new Dictionary<int, float>();
        // Keyed by actor number because the reads are too; the numbers are looked up once the
        // players have met.
        for (var i = 0; i < Players; i++) phaseOf[room.Clients[i].LocalPlayer.ActorNumber] = walkers[i].Phase;
        room.StartStreams();
        // Clearing the reads and then taking the traffic counters as a baseline keeps joining and
        // stream start out of the figures.
        foreach (var w in walkers) w.Reads.Clear();
        var before = room.Transports.Select(t => t.Traffic).ToArray();
        var start = clock.Elapsed;
        room.PumpFor(duration);
        var seconds = (clock.Elapsed - start).TotalSeconds;
        var kbits = new double[Players];
        for (var i = 0; i < Players; i++)
        {
            var after = room.Transports[i].Traffic;
            var packets = (after.PacketsReceived - before[i].PacketsReceived) / seconds;
            // The IP and UDP headers are added per packet here: 100 packets a second add 4800 B/s,
            // or 12.8 kbit/s for each of the three remote avatars.
            var bytes = (after.BytesReceived - before[i].BytesReceived) / seconds + packets * AvatarStreamCost.Ipv6AndUdpHeaderBytes;
            kbits[i] = bytes * 8 / 1000 / (Players - 1);
        }
        var playback = new Playback();
        // All watchers feed one Playback: ripple is averaged over the replays, whereas lag and
        // extrapolation are pooled over all their frames.
        foreach (var w in walkers)
            foreach (var (actor, reads) in w.Reads) playback.Replay(reads, phaseOf[actor]);
        return new Row(sendRate, (int)streamTick.TotalMilliseconds, MessageBytes(sendRate), kbits.Min(), kbits.Max(), playback.Ripple,
            playback.ExtrapolatedShare, playback.MostExtrapolated * 1000, playback.Lag.At(0.5) / 1000, playback.Lag.At(0.99) / 1000);
    }

    /// <summary>The average ViewData message of the walk, header (kind, sender, view id) included.</summary>
    private static double MessageBytes(int sendRate)
    {
        // Needs no network: it encodes 60 simulated seconds, 600 ticks at 10 per second. Ticks
        // with an empty payload send nothing, so they count in neither the sum nor the divisor.
        var link = new ViewStreamLink();
        var writer = new WireWriter();
        long bytes = 0;
        var sends = 0;
        for (var tick = 1; tick <= 60 * sendRate; tick++)
        {
            var t = tick / (double)sendRate;
            var (position, yaw) = Pose(t, 0f);
            AvatarStream.Write(link.BeginWrite(), position, yaw, 1f, (float)t);
            var payload = link.EndWrite();
            if (payload.IsEmpty) continue;
            writer.Reset();
            ViewDataMessage.Write(writer, 2, 2001, payload);
            bytes += writer.Length;
            sends++;
        }
        return bytes / (double)sends;
    }

    /// <summary>Each remote avatar's reads played back through the game's timeline at 60 frames a second.</summary>
    private sealed class Playback
    {
        private readonly List<double> ripples = [];
        private int frames;
        private int extrapolating;

        public Percentiles Lag { get; } = new();
        public double MostExtrapolated { get; private set; }
        public double Ripple => ripples.Count == 0 ? double.NaN : ripples.Average();
        public double ExtrapolatedShare => frames == 0 ? 0 : extrapolating / (double)frames;

        public void Replay(List<Read> reads, float phase)
        {
            // Too short a recording is left out of every figure.
            if (reads.Count < 10) return;
            var timeline = new AvatarTimeline();
            var dt = (float)Frame.TotalSeconds;
            var next = 0;
            var steps = new List<double>();
            Vector3? last = null;
            // The first second settles the playback clock; it is not counted.
            var counted = reads[0].At + TimeSpan.FromSeconds(1);
            // Stops before the last read, so the end of the recording is not mistaken for a
            // stalled stream.
            for (var now = reads[0].At; now < reads[^1].At; now += Frame)
            {
                // Hands over only reads that had arrived by this frame, so the timeline knows no
                // more than a live copy would.
                for (; next < reads.Count && reads[next].At <= now; next++)
                {
                    var r = reads[next];
                    timeline.Add(r.Time, r.Position, r.Yaw, r.Blend, (float)r.At.TotalSeconds);
                }
                if (!timeline.Play(dt, out var pose)) continue;
                if (now < counted)
                {
                    // Remembered while settling, so the first counted frame already has a position
                    // to measure its step from.
                    last = pose.Position;
                    continue;
                }
                frames++;
                if (timeline.Extrapolated > 0f) extrapolating++;
                MostExtrapolated = Math.Max(MostExtrapolated, timeline.Extrapolated);
                if (last is { } l) steps.Add(Vector3.Distance(l, pose.Position));
                last = pose.Position;
                // Distance from the owner's true position over walking speed, in microseconds:
                // 0.45 m is 0.15 s, stored as 150000 and reported as 150 ms. Distance has no sign,
                // so a copy ahead of its owner also counts as lag.
                Lag.Add(Vector3.Distance(Pose(now.TotalSeconds, phase).Position, pose.Position) / WalkSpeed * 1e6);
            }
            if (steps.Count < 2) return;
            var mean = steps.Average();
            // Standard deviation over mean: an even walk steps 3/60 = 0.05 m a frame, and steps
            // alternating between 0.04 and 0.06 m give 0.01 / 0.05 = 0.2.
            ripples.Add(Math.Sqrt(steps.Sum(x => (x - mean) * (x - mean)) / steps.Count) / mean);
        }
    }
}

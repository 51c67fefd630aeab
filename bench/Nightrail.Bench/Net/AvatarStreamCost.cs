using System.Diagnostics;
using System.Numerics;
using Nightrail.Net.Client;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;

namespace Nightrail.Bench.Net;

/// <summary>
/// What one avatar's stream costs at the default send rate: the encoded messages over a minute of a walking,
/// turning player (the tagged-value format it replaced beside it), the bits per second a peer receives per
/// remote avatar and a sender sends per avatar with IPv6 and UDP headers, and a room of four over real UDP on
/// 127.0.0.1 at several stream ticks of the server: the datagrams and bytes one peer really sends and receives
/// (LiteNetLib's headers, acks and pings included), the stream's latency and how smoothly its copies glide.
/// </summary>
public static class AvatarStreamCost
{
    public const int Ipv4AndUdpHeaderBytes = 28;
    public const int Ipv6AndUdpHeaderBytes = 48;

    /// <summary>LiteNetLib's header on an unreliable sequenced packet: property, sequence number, channel.</summary>
    public const int SequencedHeaderBytes = 4;

    /// <summary>
    /// How messages share a datagram: in one transport packet, each with a 2-byte length (one 4-byte header for
    /// all), or as LiteNetLib's own merged packet (a 1-byte header, then each message with a 2-byte length and
    /// its own 4-byte header).
    /// </summary>
    public enum Sharing { OnePacket, LiteNetLibMerged }

    public const int SharedLengthBytes = 2;
    public const int MergedHeaderBytes = 1;

    public const int SendRate = 10;

    private const int Sender = 2;
    private const int ViewId = 2001;

    /// <summary>Average message bytes per send and sends per second, over 60 s of the walking pose.</summary>
    public sealed record Sizes(double LegacyMessageBytes, double MessageBytes, double SendsPerSecond, int LargestKeyBytes, int SmallestChangeBytes);

    public static Sizes MeasureSizes()
    {
        const int ticks = 60 * SendRate;
        var legacy = new WireWriter();
        var writer = new WireWriter();
        var link = new ViewStreamLink();
        long legacyBytes = 0, bytes = 0;
        int sends = 0, largestKey = 0, smallestChange = int.MaxValue;
        for (var tick = 1; tick <= ticks; tick++)
        {
            legacy.Reset();
            legacy.WriteByte((byte)MessageKind.ViewData);
            legacy.WriteInt(Sender);
            legacy.WriteInt(ViewId);
            legacy.WriteValues(AvatarPose.TaggedValues(tick));
            legacyBytes += legacy.Length;

            AvatarPose.Write(link.BeginWrite(), tick);
            var payload = link.EndWrite();
            if (payload.IsEmpty) continue;
            writer.Reset();
            ViewDataMessage.Write(writer, Sender, ViewId, payload);
            sends++;
            bytes += writer.Length;
            if ((payload[0] & 1) == 1) largestKey = Math.Max(largestKey, writer.Length);
            else smallestChange = Math.Min(smallestChange, writer.Length);
        }
        return new Sizes(legacyBytes / (double)ticks, bytes / (double)sends, sends / (ticks / (double)SendRate), largestKey, smallestChange);
    }

    /// <summary>Bytes per second of one avatar's messages when <paramref name="perDatagram"/> messages share each datagram.</summary>
    public static double WireBytesPerSecond(double messageBytes, double sendsPerSecond, int perDatagram, int ipUdpHeaderBytes,
        Sharing sharing = Sharing.OnePacket)
    {
        if (perDatagram == 1) return sendsPerSecond * (messageBytes + SequencedHeaderBytes + ipUdpHeaderBytes);
        var perMessage = sharing == Sharing.OnePacket ? SharedLengthBytes : SharedLengthBytes + SequencedHeaderBytes;
        var perDatagramHeader = ipUdpHeaderBytes + (sharing == Sharing.OnePacket ? SequencedHeaderBytes : MergedHeaderBytes);
        return sendsPerSecond * (messageBytes + perMessage + perDatagramHeader / (double)perDatagram);
    }

    public static void Report(TextWriter output, bool quick)
    {
        output.WriteLine($"(c) one avatar stream (position, rotation, 3 animator floats, 1 bool) at {SendRate} per second, a player walking and turning");
        var s = MeasureSizes();
        output.WriteLine($"  message: {s.MessageBytes:0.0} B average over {s.SendsPerSecond:0.0} sends/s (change packets from {s.SmallestChangeBytes} B, keys up to {s.LargestKeyBytes} B); " +
                         $"tagged values before: {s.LegacyMessageBytes:0.0} B every send");
        output.WriteLine($"  per avatar, IPv6+UDP headers (48 B) and LiteNetLib's headers included (a room of four: 3 remote avatars a tick){"",10}before                 after");
        void Line(string what, double before, double after) =>
            output.WriteLine($"    {what,-84} {before,6:0} B/s {before * 8 / 1000,4:0.0} kbit/s   {after,5:0} B/s {after * 8 / 1000,4:0.0} kbit/s");
        Line("received per remote avatar, one datagram per message", WireBytesPerSecond(s.LegacyMessageBytes, SendRate, 1, Ipv6AndUdpHeaderBytes),
            WireBytesPerSecond(s.MessageBytes, s.SendsPerSecond, 1, Ipv6AndUdpHeaderBytes));
        foreach (var k in new[] { 3, 4 })
            foreach (var sharing in new[] { Sharing.OnePacket, Sharing.LiteNetLibMerged })
                Line($"received per remote avatar, {k} avatars per datagram ({(sharing == Sharing.OnePacket ? "one packet, 2-byte lengths" : "LiteNetLib merged packet")})",
                    WireBytesPerSecond(s.LegacyMessageBytes, SendRate, k, Ipv6AndUdpHeaderBytes, sharing),
                    WireBytesPerSecond(s.MessageBytes, s.SendsPerSecond, k, Ipv6AndUdpHeaderBytes, sharing));
        Line("sender's uplink per avatar (its own stream, one datagram per message)", WireBytesPerSecond(s.LegacyMessageBytes, SendRate, 1, Ipv6AndUdpHeaderBytes),
            WireBytesPerSecond(s.MessageBytes, s.SendsPerSecond, 1, Ipv6AndUdpHeaderBytes));
        output.WriteLine($"    (headers alone at one datagram per message: {SendRate * (SequencedHeaderBytes + Ipv6AndUdpHeaderBytes) * 8 / 1000.0:0.00} kbit/s)");
        var duration = TimeSpan.FromSeconds(quick ? 4 : 12);
        output.WriteLine($"  measured over UDP on 127.0.0.1, a room of four players each streaming its avatar on its own 60 fps frames, {duration.TotalSeconds:0} s each");
        output.WriteLine("  (LiteNetLib's acks and pings included; kbit/s add 48 B of IPv6+UDP headers to each datagram the peer really sent or got):");
        output.WriteLine($"    {"stream tick",-26} {"received datagrams/s",20} {"kbit/s per remote avatar",25} {"uplink kbit/s",14} {"latency p50/p99 ms",19} {"arrival gap p99/max ms",23} {"gaps > 150 ms",14} {"glide ripple",13}");
        foreach (var tick in new[] { 0, 50, 100 })
        {
            var m = Measure(duration, TimeSpan.FromMilliseconds(tick));
            var what = tick == 0 ? "none (each message at once)" : $"{tick} ms";
            output.WriteLine($"    {what,-26} {m.DownPackets,20:0.0} {m.DownKbitPerRemoteAvatar,25:0.00} {m.UpKbit,14:0.00} {m.LatencyP50,9:0.0}/{m.LatencyP99,-9:0.0} {m.GapP99,11:0}/{m.GapMax,-11:0} {m.LongGaps,13:0.0%} {m.GlideRipple,13:0.00}");
        }
        output.WriteLine("    (latency: from the stream's write in the sender's frame to its read in the watcher's frame; glide ripple: spread of the");
        output.WriteLine("     copy's per-frame movement under the game's glide (follow rate 15/s) over its mean, lower is smoother)");
    }

    /// <summary>One room of four over real UDP: what a peer receives and sends, and how its copies of the others move.</summary>
    public sealed record StreamRun(double DownPackets, double DownKbitPerRemoteAvatar, double UpPackets, double UpKbit,
        double LatencyP50, double LatencyP99, double GapP99, double GapMax, double LongGaps, double GlideRipple);

    private const int Players = 4;
    private static readonly TimeSpan Frame = LoopbackStreamRoom.Frame;

    /// <summary>A player: writes the walking pose on its sends (noting when), and notes when and what it reads of the others.</summary>
    private sealed class Streamer(Stopwatch clock, Dictionary<int, Streamer> byActor) : RoomCallbacks
    {
        private int _tick;
        private readonly Dictionary<int, int> _lastTickRead = [];

        public List<TimeSpan> SentAt { get; } = [TimeSpan.Zero];

        /// <summary>Per remote actor: when each read came and which send it was.</summary>
        public Dictionary<int, List<(TimeSpan At, int Tick)>> Reads { get; } = [];

        public override void OnSerializeView(NetView view, ViewStream stream)
        {
            if (stream.IsWriting)
            {
                AvatarPose.Write(stream, ++_tick);
                SentAt.Add(clock.Elapsed);
                return;
            }
            var position = stream.ReadPosition();
            var last = _lastTickRead.GetValueOrDefault(view.OwnerActor);
            // Positions move a metre a send, so the nearest of the next sends names the one read.
            for (var t = last + 1; t <= last + 50; t++)
            {
                if (Vector3.Distance(AvatarPose.At(t).Position, position) > 0.01f) continue;
                _lastTickRead[view.OwnerActor] = t;
                if (!Reads.TryGetValue(view.OwnerActor, out var reads)) Reads[view.OwnerActor] = reads = [];
                reads.Add((clock.Elapsed, t));
                return;
            }
        }

        public TimeSpan SentTime(int actor, int tick) => byActor[actor].SentAt[tick];
    }

    public static StreamRun Measure(TimeSpan duration, TimeSpan streamTick)
    {
        var clock = Stopwatch.StartNew();
        var byActor = new Dictionary<int, Streamer>();
        var players = new Streamer[Players];
        for (var i = 0; i < Players; i++) players[i] = new Streamer(clock, byActor);
        using var room = new LoopbackStreamRoom(streamTick, players, clock, SendRate, seed: 11);
        var clients = room.Clients;
        var transports = room.Transports;
        room.Meet("stream");
        for (var i = 0; i < Players; i++) byActor[clients[i].LocalPlayer.ActorNumber] = players[i];
        room.StartStreams();

        var watcher = players[0];
        var watcherTransport = transports[0];
        watcher.Reads.Clear();
        var t0 = watcherTransport.Traffic;
        var start = clock.Elapsed;
        room.PumpFor(duration);
        var seconds = (clock.Elapsed - start).TotalSeconds;
        var t1 = watcherTransport.Traffic;

        var latency = new Percentiles();
        var gaps = new Percentiles();
        var ripple = new List<double>();
        var longGaps = 0;
        foreach (var (actor, reads) in watcher.Reads)
        {
            foreach (var (at, tick) in reads) latency.Add((at - watcher.SentTime(actor, tick)).TotalMilliseconds * 1000);
            for (var i = 1; i < reads.Count; i++)
            {
                var gap = reads[i].At - reads[i - 1].At;
                gaps.Add(gap.TotalMilliseconds * 1000);
                if (gap > TimeSpan.FromMilliseconds(150)) longGaps++;
            }
            ripple.Add(GlideRipple(reads));
        }
        var downPackets = (t1.PacketsReceived - t0.PacketsReceived) / seconds;
        var downBytes = (t1.BytesReceived - t0.BytesReceived) / seconds + downPackets * Ipv6AndUdpHeaderBytes;
        var upPackets = (t1.PacketsSent - t0.PacketsSent) / seconds;
        var upBytes = (t1.BytesSent - t0.BytesSent) / seconds + upPackets * Ipv6AndUdpHeaderBytes;
        return new StreamRun(downPackets, downBytes * 8 / 1000 / (Players - 1), upPackets, upBytes * 8 / 1000,
            latency.At(0.5) / 1000, latency.At(0.99) / 1000, gaps.At(0.99) / 1000, gaps.At(1) / 1000, longGaps / (double)Math.Max(1, gaps.Count), ripple.Average());
    }

    /// <summary>
    /// Replays the reads through the game's glide (a copy closes on the latest pose at 15 per second, frame by frame
    /// at 60 fps, as NetworkTransform does) and returns the spread of its per-frame movement over its mean.
    /// </summary>
    private static double GlideRipple(List<(TimeSpan At, int Tick)> reads)
    {
        if (reads.Count < 3) return double.NaN;
        const float followRate = 15f;
        var dt = (float)Frame.TotalSeconds;
        var t = 1f - MathF.Exp(-followRate * dt);
        var copy = AvatarPose.At(reads[0].Tick).Position;
        var next = 1;
        var target = copy;
        var steps = new List<double>();
        for (var now = reads[0].At; now < reads[^1].At; now += Frame)
        {
            while (next < reads.Count && reads[next].At <= now) target = AvatarPose.At(reads[next++].Tick).Position;
            var moved = Vector3.Lerp(copy, target, t);
            steps.Add(Vector3.Distance(copy, moved));
            copy = moved;
        }
        var mean = steps.Average();
        var spread = Math.Sqrt(steps.Sum(x => (x - mean) * (x - mean)) / steps.Count);
        return spread / mean;
    }
}

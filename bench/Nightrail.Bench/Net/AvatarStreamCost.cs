using System.Diagnostics;
using System.Numerics;
using Nightrail.Net.Client;
using Nightrail.Net.Codec;
using Nightrail.Net.Hosting;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// What one avatar's stream costs at the default send rate: the encoded messages over a minute of a walking,
/// turning player (the tagged-value format it replaced beside it), the bits per second a peer receives per
/// remote avatar and a sender sends per avatar with IPv6 and UDP headers, and the UDP bytes measured over
/// loopback (LiteNetLib's headers, acks and pings included).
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
        var (upPayload, upPackets, downPayload, downPackets) = Measure(TimeSpan.FromSeconds(quick ? 3 : 10));
        output.WriteLine($"  measured over UDP on loopback, one datagram per message (acks and pings included):");
        output.WriteLine($"    sender → server: {upPayload:0} B/s UDP payload in {upPackets:0.0} datagrams/s, {upPayload + upPackets * Ipv6AndUdpHeaderBytes:0} B/s " +
                         $"({(upPayload + upPackets * Ipv6AndUdpHeaderBytes) * 8 / 1000:0.0} kbit/s) with IPv6+UDP headers");
        output.WriteLine($"    server → one watcher: {downPayload:0} B/s UDP payload in {downPackets:0.0} datagrams/s, {downPayload + downPackets * Ipv6AndUdpHeaderBytes:0} B/s " +
                         $"({(downPayload + downPackets * Ipv6AndUdpHeaderBytes) * 8 / 1000:0.0} kbit/s) with IPv6+UDP headers");
    }

    private sealed class Streamer : RoomCallbacks
    {
        private int _tick;

        public override void OnSerializeView(NetView view, ViewStream stream)
        {
            if (stream.IsWriting) AvatarPose.Write(stream, ++_tick);
        }
    }

    /// <summary>UDP payload bytes and datagrams per second sent by the streaming client and received by one watcher.</summary>
    public static (double UpBytes, double UpPackets, double DownBytes, double DownPackets) Measure(TimeSpan duration)
    {
        using var host = RoomServiceHost.Start(new RoomServiceHostOptions { Port = 0, Room = new RoomServerOptions { Regions = ["eu"] } });
        var upTransport = new UdpClientTransport();
        var downTransport = new UdpClientTransport();
        using var a = new RoomClient(upTransport) { NickName = "Streamer", Callbacks = new Streamer() };
        using var b = new RoomClient(downTransport) { NickName = "Watcher" };
        var address = $"127.0.0.1:{host.RoomPort}";
        a.Connect(new ConnectSettings(address, "nightrail", "1.0"));
        b.Connect(new ConnectSettings(address, "nightrail", "1.0"));
        void Pump()
        {
            a.Service();
            b.Service();
            while (a.TryDispatchNext()) { }
            while (b.TryDispatchNext()) { }
            Thread.Sleep(1);
        }
        while (!(a.IsConnected && b.IsConnected)) Pump();
        a.CreateRoom("stream");
        while (!a.InRoom) Pump();
        b.JoinRoom("stream");
        while (!(b.InRoom && a.Room!.PlayerCount == 2)) Pump();
        a.Instantiate("Character1", Vector3.Zero, Quaternion.Identity).Views[0].IsObserved = true;
        for (var warm = Stopwatch.StartNew(); warm.Elapsed < TimeSpan.FromSeconds(1);) Pump();

        var up0 = upTransport.Traffic;
        var down0 = downTransport.Traffic;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration) Pump();
        var seconds = clock.Elapsed.TotalSeconds;
        var up = upTransport.Traffic;
        var down = downTransport.Traffic;
        return ((up.BytesSent - up0.BytesSent) / seconds, (up.PacketsSent - up0.PacketsSent) / seconds,
            (down.BytesReceived - down0.BytesReceived) / seconds, (down.PacketsReceived - down0.PacketsReceived) / seconds);
    }
}

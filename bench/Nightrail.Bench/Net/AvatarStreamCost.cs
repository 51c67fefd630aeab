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
/// What one avatar's stream costs: the encoded message, and the UDP bytes measured over loopback for a few
/// seconds of streaming at the default send rate (LiteNetLib's headers, acks and pings included).
/// </summary>
public static class AvatarStreamCost
{
    public const int UdpAndIpv4HeaderBytes = 28;

    public static int EncodedMessageBytes()
    {
        var writer = new WireWriter();
        MessageCodec.Encode(new ViewDataMessage(2, 2001, AvatarPose.Values(7)), writer);
        return writer.Length;
    }

    private sealed class Streamer : RoomCallbacks
    {
        private int _tick;

        public override void OnSerializeView(NetView view, ViewStream stream)
        {
            if (!stream.IsWriting) return;
            foreach (var v in AvatarPose.Values(++_tick)) stream.SendNext(v);
        }
    }

    /// <summary>Upstream bytes per second of the streaming client, and downstream bytes per second of one watcher.</summary>
    public static (double UpPayload, double UpWire, double DownPayload, double DownWire) Measure(TimeSpan duration)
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
        var upBytes = up.BytesSent - up0.BytesSent;
        var upPackets = up.PacketsSent - up0.PacketsSent;
        var downBytes = down.BytesReceived - down0.BytesReceived;
        var downPackets = down.PacketsReceived - down0.PacketsReceived;
        return (upBytes / seconds, (upBytes + upPackets * UdpAndIpv4HeaderBytes) / seconds,
            downBytes / seconds, (downBytes + downPackets * UdpAndIpv4HeaderBytes) / seconds);
    }
}

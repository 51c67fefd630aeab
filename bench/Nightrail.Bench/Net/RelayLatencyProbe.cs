/*
 * Measures how long a timestamp takes to cross loopback twice, once through a bare echo server and
 * once through the room relay. Run alternates the two and gathers each path's samples in its own
 * Percentiles. Both paths send one message, spin until it arrives and only then send the next, so
 * the figures show latency without queueing. The sender's timestamp travels in the message and is
 * compared on arrival within the same process, so no clocks need matching.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using LiteNetLib;
using Nightrail.Net.Client;
using Nightrail.Net.Hosting;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// Two-hop latency on loopback, in one run: a raw LiteNetLib echo (client → echo → client) against the room
/// relay (client A → room server → client B). Both paths cross the network twice, so the difference is what
/// the relay itself adds.
/// </summary>
public static class RelayLatencyProbe
{
    public static (Percentiles Echo, Percentiles Relay) Run(int samplesPerRound, int rounds)
    {
        var echo = new Percentiles();
        var relay = new Percentiles();
        // Interleaving the two paths spreads slow changes in machine load over both, rather than
        // loading them onto whichever would run last.
        for (var round = 0; round < rounds; round++)
        {
            MeasureEcho(samplesPerRound, echo);
            MeasureRelay(samplesPerRound, relay);
        }
        return (echo, relay);
    }

    /// <summary>
    /// Ticks are scaled by the timer's frequency: at 10,000,000 ticks per second, a difference of
    /// 500 ticks is 50 µs.
    /// </summary>
    private static double MicrosecondsSince(long timestamp) =>
        (Stopwatch.GetTimestamp() - timestamp) * 1_000_000.0 / Stopwatch.Frequency;

    private static void MeasureEcho(int samples, Percentiles into)
    {
        var serverEvents = new EventBasedNetListener();
        // UnsyncedEvents runs the handlers on the library's own thread, so the echo answers
        // without anyone polling the server.
        var server = new NetManager(serverEvents) { UnsyncedEvents = true, IPv6Enabled = false };
        serverEvents.ConnectionRequestEvent += r => r.AcceptIfKey("echo");
        serverEvents.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            peer.Send(reader.GetRemainingBytesSpan(), method);
            // Wakes the send logic at once; otherwise the reply would wait for the next periodic
            // update and that wait would count as latency.
            server.TriggerUpdate();
            reader.Recycle();
        };
        server.Start(0);

        var clientEvents = new EventBasedNetListener();
        // Without UnsyncedEvents the client's handlers run inside PollEvents, on this thread, so
        // the received counter needs no synchronisation.
        var client = new NetManager(clientEvents) { IPv6Enabled = false };
        var received = 0;
        clientEvents.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            into.Add(MicrosecondsSince(BinaryPrimitives.ReadInt64LittleEndian(reader.GetRemainingBytesSpan())));
            received++;
            reader.Recycle();
        };
        client.Start();
        var peer = client.Connect("127.0.0.1", server.LocalPort, "echo");
        SpinUntil(() => { client.PollEvents(); return peer.ConnectionState == ConnectionState.Connected; });
        var packet = new byte[48]; // about the size of a relayed call
        for (var i = 0; i < samples; i++)
        {
            // The buffer can be reused because the previous echo has already arrived; only its
            // first 8 bytes change between samples.
            BinaryPrimitives.WriteInt64LittleEndian(packet, Stopwatch.GetTimestamp());
            peer.Send(packet, DeliveryMethod.ReliableOrdered);
            client.TriggerUpdate();
            var want = i + 1;
            SpinUntil(() => { client.PollEvents(); return received >= want; });
        }
        client.Stop();
        server.Stop();
    }

    /// <summary>
    /// Counterpart of the echo handler: it reads the send time from the call's first argument,
    /// which must be a boxed long or the cast throws.
    /// </summary>
    private sealed class ProbeReceiver(Percentiles into) : RoomCallbacks
    {
        public int Received { get; private set; }

        public override void OnRpc(RpcCall call)
        {
            into.Add(MicrosecondsSince((long)call.Args[0]!));
            Received++;
        }
    }

    private static void MeasureRelay(int samples, Percentiles into)
    {
        // Samples follow each other far faster than a player sends, so the per-client rate limit is lifted here.
        var unlimited = new TrafficLimits { MessagesPerSecond = 1e9, MessageBurst = 1e9, BytesPerSecond = 1e12, ByteBurst = 1e12 };
        // Port 0 leaves the choice to the system, so the real port is read back from the host. The
        // using declarations dispose both clients before the host.
        using var host = RoomServiceHost.Start(new RoomServiceHostOptions { Port = 0, Room = new RoomServerOptions { Regions = ["eu"], Traffic = unlimited } });
        using var a = new RoomClient(new UdpClientTransport()) { NickName = "ProbeA" };
        using var b = new RoomClient(new UdpClientTransport()) { NickName = "ProbeB" };
        var receiver = new ProbeReceiver(into);
        b.Callbacks = receiver;
        var address = $"127.0.0.1:{host.RoomPort}";
        a.Connect(new ConnectSettings(address, "nightrail", "1.0"));
        b.Connect(new ConnectSettings(address, "nightrail", "1.0"));
        // Drives both clients during setup, since each handles its traffic only when serviced.
        void Pump()
        {
            a.Service();
            b.Service();
            while (a.TryDispatchNext()) { }
            while (b.TryDispatchNext()) { }
        }
        SpinUntil(() => { Pump(); return a.IsConnected && b.IsConnected; });
        a.CreateRoom("probe");
        SpinUntil(() => { Pump(); return a.InRoom; });
        b.JoinRoom("probe");
        // Waits for both views: b must be in the room and a must have seen it join, so that
        // ToOthers has a receiver from the first sample.
        SpinUntil(() => { Pump(); return b.InRoom && a.Room!.PlayerCount == 2; });
        for (var i = 0; i < samples; i++)
        {
            a.Rpc(5, "Probe", DeliveryTarget.ToOthers, Stopwatch.GetTimestamp());
            // Serviced here because the wait below drives only b, which keeps a's work out of the
            // polling loop.
            a.Service();
            var want = i + 1;
            SpinUntil(() => { b.Service(); while (b.TryDispatchNext()) { } return receiver.Received >= want; });
        }
    }

    /// <summary>
    /// Spins rather than sleeps, as a sleep's wake-up delay could exceed the latency being
    /// measured. Each wait has its own 10 second limit, so a lost peer ends the run with an
    /// exception.
    /// </summary>
    private static void SpinUntil(Func<bool> done)
    {
        var deadline = Stopwatch.StartNew();
        while (!done())
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("loopback peer did not answer");
            Thread.SpinWait(20);
        }
    }
}

/*
 * Covers two constructor settings of the UDP transports over real loopback sockets: whether the
 * client transport is updated by its caller, and how many connections the server transport takes.
 * The first test runs full room clients against a host, while the second works on bare transports
 * with counting listeners. Both hand their own Pump to PumpUntil, because nothing is delivered to
 * clients or listeners unless the test thread pumps them.
 */
using System.Diagnostics;
using Nightrail.Net.Client;
using Nightrail.Net.Hosting;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Tests.Support;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Udp;

/// <summary>The UDP transports' own settings on 127.0.0.1: the client's update modes and the connection cap.</summary>
public sealed class UdpTransportTests
{
    /// <summary>
    /// Tests the condition before pumping, so a state already reached returns at once. The 10
    /// seconds only limit a failing run.
    /// </summary>
    private static void PumpUntil(Func<bool> condition, Action pump)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("no answer over loopback");
            pump();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// One scenario for both modes, so the players must see the same behaviour whichever side
    /// drives the library.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clients_with_the_library_threads_or_updated_by_their_caller_play_together(bool manualUpdate)
    {
        using var host = RoomServiceHost.Start(new RoomServiceHostOptions { Port = 0, Room = new RoomServerOptions { Regions = ["eu"] } });
        var log = new List<string>();
        using var a = new RoomClient(new UdpClientTransport(manualUpdate: manualUpdate)) { NickName = "Ana512" };
        using var b = new RoomClient(new UdpClientTransport(manualUpdate: manualUpdate)) { NickName = "Leo733" };
        var ra = new TestClient("Ana512", a, transport: null, log);
        var rb = new TestClient("Leo733", b, transport: null, log);
        void Pump()
        {
            // Both clients are pumped in the same pass, since each step of the scenario needs
            // traffic from one to show up at the other.
            foreach (var c in new[] { a, b })
            {
                c.Service();
                while (c.TryDispatchNext()) { }
            }
        }
        var address = $"127.0.0.1:{host.RoomPort}";
        a.Connect(new ConnectSettings(address, "nightrail", "1.0"));
        b.Connect(new ConnectSettings(address, "nightrail", "1.0"));
        PumpUntil(() => a.IsConnected && b.IsConnected, Pump);
        a.CreateRoom("modes");
        PumpUntil(() => a.InRoom, Pump);
        b.JoinRoom("modes");
        // Waits until a counts two players as well, so the room is complete on both sides before
        // the calls start.
        PumpUntil(() => b.InRoom && a.Room!.PlayerCount == 2, Pump);

        // The loop counter travels as the argument, so the receiver can prove order as well as
        // number.
        for (var i = 0; i < 20; i++) a.Rpc(5, "Step", DeliveryTarget.ToOthers, i);
        PumpUntil(() => rb.Calls.Count == 20, Pump);
        // Comparing with 0 to 19 catches a lost, repeated or swapped call; the count alone would
        // miss a swap.
        Assert.Equal(Enumerable.Range(0, 20), rb.Calls.Select(c => (int)c.Args[0]!));
        // ToOthers must leave out the sender.
        Assert.Empty(ra.Calls);
    }

    /// <summary>
    /// Counts connects and disconnects and ignores data, which is enough to tell a refusal from a
    /// connection that was made and then lost.
    /// </summary>
    private sealed class Events : ITransportListener
    {
        public int Connected;
        public int Disconnected;

        public void OnConnected(int connectionId) => Connected++;

        public void OnReceived(int connectionId, ReadOnlySpan<byte> data, NetChannel channel) { }

        public void OnDisconnected(int connectionId, ReadOnlySpan<byte> farewell) => Disconnected++;
    }

    [Fact]
    public void A_server_transport_refuses_connections_past_its_cap()
    {
        using var server = new UdpServerTransport(0, maxConnections: 1);
        var serverEvents = new Events();
        using var first = new UdpClientTransport();
        using var second = new UdpClientTransport();
        var firstEvents = new Events();
        var secondEvents = new Events();
        void Pump()
        {
            server.Poll(serverEvents);
            first.Poll(firstEvents);
            second.Poll(secondEvents);
        }
        first.Connect($"127.0.0.1:{server.Port}");
        // The first client must hold the only slot before the second tries, or either of them
        // could win it.
        PumpUntil(() => firstEvents.Connected == 1 && serverEvents.Connected == 1, Pump);
        second.Connect($"127.0.0.1:{server.Port}");
        PumpUntil(() => secondEvents.Disconnected == 1, Pump);

        // A refused client gets OnDisconnected without a preceding OnConnected, and the first
        // connection stays in place.
        Assert.Equal(0, secondEvents.Connected);
        Assert.Equal(1, server.ConnectionCount);
    }
}

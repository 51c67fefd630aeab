/*
 * Checks the in-memory transport that stands in for a real network: latency, seeded loss and the
 * order of events around a disconnect. Link builds a connected pair, and a Recorder turns the
 * callbacks into text lines that the tests compare. Nothing is reported until a side is polled,
 * and delayed packets also need the virtual clock advanced first.
 */
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Transport;

public class InMemoryNetworkTests
{
    private sealed class Recorder : ITransportListener
    {
        public List<string> Lines { get; } = [];
        public void OnConnected(int connectionId) => Lines.Add($"connected {connectionId}");
        /// <summary>
        /// Logs the first byte only, which the tests use as a packet number, so a payload must not
        /// be empty.
        /// </summary>
        public void OnReceived(int connectionId, ReadOnlySpan<byte> data, NetChannel channel) => Lines.Add($"{channel} {data[0]}");
        public void OnDisconnected(int connectionId, ReadOnlySpan<byte> farewell) => Lines.Add($"gone {farewell.Length}");
    }

    private static (InMemoryNetwork Net, InMemoryServerTransport Server, InMemoryClientTransport Client, Recorder AtServer) Link(LinkConditions conditions, int seed = 1)
    {
        var net = new InMemoryNetwork(seed);
        var server = net.Listen("s");
        var client = net.CreateClient();
        // Set before Connect, so the connection itself is already subject to them; the Advance
        // below then lets it reach the server.
        client.Conditions = conditions;
        client.Connect("s");
        var atServer = new Recorder();
        net.Advance(conditions.Latency);
        server.Poll(atServer);
        return (net, server, client, atServer);
    }

    [Fact]
    public void Reliable_packets_arrive_in_order_after_the_latency_and_not_before()
    {
        // A loss chance of 0.9 would almost surely drop some of the five packets if it applied to
        // the reliable channel. The clock stops at 49 ms, one short of the latency, then at
        // exactly 50.
        var (net, server, client, atServer) = Link(new LinkConditions { Latency = TimeSpan.FromMilliseconds(50), LossChance = 0.9 });
        for (byte i = 0; i < 5; i++) client.Send([i], NetChannel.ReliableOrdered);
        net.Advance(TimeSpan.FromMilliseconds(49));
        server.Poll(atServer);
        Assert.Equal(["connected 1"], atServer.Lines);
        net.Advance(TimeSpan.FromMilliseconds(1));
        server.Poll(atServer);
        Assert.Equal(["connected 1", "ReliableOrdered 0", "ReliableOrdered 1", "ReliableOrdered 2", "ReliableOrdered 3", "ReliableOrdered 4"], atServer.Lines);
    }

    [Fact]
    public void The_same_seed_gives_the_same_losses_and_another_seed_other_ones()
    {
        List<string> Run(int seed)
        {
            var (net, server, client, atServer) = Link(new LinkConditions { LossChance = 0.5, ReorderJitter = TimeSpan.FromMilliseconds(30) }, seed);
            for (byte i = 0; i < 60; i++)
            {
                client.Send([i], NetChannel.UnreliableSequenced);
                net.Advance(TimeSpan.FromMilliseconds(5));
                server.Poll(atServer);
            }
            // Jitter can hold back the last packets past the loop, so one more second flushes
            // them.
            net.Advance(TimeSpan.FromSeconds(1));
            server.Poll(atServer);
            return atServer.Lines;
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
        // Of 60 packets about 30 survive the loss, and the list also holds the connected line; the
        // wide range leaves room for chance.
        Assert.InRange(Run(3).Count, 10, 50);
    }

    [Fact]
    public void A_server_side_disconnect_delivers_what_was_sent_before_it_then_the_farewell()
    {
        var (net, server, client, _) = Link(LinkConditions.Perfect);
        var atClient = new Recorder();
        // The client has not polled yet, so its single Poll must yield the connect, the packet and
        // the three-byte farewell in that order.
        server.Send(1, [9], NetChannel.ReliableOrdered);
        server.Disconnect(1, [1, 2, 3]);
        server.Send(1, [10], NetChannel.ReliableOrdered); // after the disconnect: never arrives
        client.Poll(atClient);
        Assert.Equal(["connected 0", "ReliableOrdered 9", "gone 3"], atClient.Lines);
        Assert.Equal(0, server.ConnectionCount);
    }
}

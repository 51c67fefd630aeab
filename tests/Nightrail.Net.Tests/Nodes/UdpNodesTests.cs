/*
 * Starts two complete service hosts on local UDP ports with one Redis directory between them, then
 * joins a room on one through the other. The hosts run by themselves after Start, but the clients
 * do not: PumpUntil services them and drains their callbacks until a condition holds. The metrics
 * and health pages are read over HTTP to check that the node holding the room counts both players.
 * Hosts and clients are collected in lists as they are made, so Dispose can close them even after
 * a failed assertion.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Nightrail.Net.Client;
using Nightrail.Net.Directory;
using Nightrail.Net.Hosting;
using Nightrail.Net.Tests.Support;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Nodes;

/// <summary>Two real service hosts on 127.0.0.1 sharing one Redis: a redirect over UDP, and what their metrics endpoint says.</summary>
[Collection(RedisCollection.Name)]
public sealed class UdpNodesTests(RedisServer redis) : IDisposable
{
    /// <summary>
    /// Shared by both hosts so they find each other, and unique per test instance so that entries
    /// left in Redis by other runs are not listed.
    /// </summary>
    private readonly string _prefix = $"udp{Guid.NewGuid():N}:";
    private readonly List<RoomServiceHost> _hosts = [];
    private readonly List<RoomClient> _clients = [];
    private readonly List<string> _log = [];

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port; the listener is closed on return so
    /// that the host can bind the number itself.
    /// </summary>
    private static int FreeTcpPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Asks over UDP, since UDP and TCP ports are separate and one being unused says nothing about
    /// the other.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    private RoomServiceHost Node(string id, int? metricsPort = null)
    {
        // The port has to be known before the host starts, because the public endpoint that
        // redirects point to must contain it.
        var port = FreeUdpPort();
        var host = RoomServiceHost.Start(new RoomServiceHostOptions
        {
            Port = port, ChatPort = 0, MetricsPort = metricsPort,
            Redis = new RedisDirectoryOptions
            {
                Address = $"redis://{redis.Address}", NodeId = id, PublicEndpoint = $"127.0.0.1:{port}", KeyPrefix = _prefix,
                TimeToLive = TimeSpan.FromSeconds(2), ListInterval = TimeSpan.FromMilliseconds(100),
            },
        });
        _hosts.Add(host);
        return host;
    }

    private (RoomClient Client, TestClient Recorder) Player(string nick, RoomServiceHost host)
    {
        var client = new RoomClient(new UdpClientTransport()) { NickName = nick };
        // The recorder is attached before Connect so that the first connected event is in its
        // list.
        var recorder = new TestClient(nick, client, transport: null, _log);
        _clients.Add(client);
        client.Connect(new ConnectSettings($"127.0.0.1:{host.RoomPort}", "nightrail", "1.0"));
        return (client, recorder);
    }

    /// <summary>
    /// Each round services every client made so far, so earlier players stay connected while a
    /// later one is waited for.
    /// </summary>
    private void PumpUntil(Func<bool> condition)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the nodes did not answer");
            foreach (var c in _clients)
            {
                c.Service();
                while (c.TryDispatchNext()) { }
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Blocks the test thread, so no client is serviced during the request; the timeout keeps that
    /// pause to 5 s at most.
    /// </summary>
    private static string Get(int port, string path)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        return http.GetStringAsync($"http://127.0.0.1:{port}{path}").GetAwaiter().GetResult();
    }

    /// <summary>
    /// Finds the one line made of the name, a space and a number, so "nightrail_players 2" gives 2.
    /// The space keeps longer names with the same beginning out, and Single throws if the figure is
    /// missing or appears twice. The invariant culture reads the decimal point the same way on
    /// every machine.
    /// </summary>
    private static double Metric(string text, string name) =>
        text.Split('\n').Where(l => l.StartsWith(name + " ", StringComparison.Ordinal)).Select(l => double.Parse(l[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture)).Single();

    [RedisFact]
    public void A_join_on_one_node_follows_the_redirect_over_udp_and_the_room_node_metrics_count_both_players()
    {
        var metricsPort = FreeTcpPort();
        // Only this node serves metrics, so the figures below are those of the node Ana connects
        // to.
        var a = Node("udp-a", metricsPort);
        var b = Node("udp-b");
        var (host, hostEvents) = Player("Ana", a);
        PumpUntil(() => host.IsConnected);
        host.CreateRoom("alpha");
        PumpUntil(() => host.InRoom);
        var (guest, guestEvents) = Player("Bruno", b);
        PumpUntil(() => guest.IsConnected);
        guest.JoinRoom("alpha");
        // The guest's own state and the host's view of the count arrive on different connections,
        // so both are waited for.
        PumpUntil(() => guest.InRoom && host.Room!.PlayerCount == 2);
        Assert.Equal(1, guest.RedirectsFollowed);
        // The redirect opens a second connection, but the game must see just the one it asked for.
        Assert.Single(guestEvents.Events, e => e.StartsWith("connected"));
        Assert.DoesNotContain(guestEvents.Events, e => e.StartsWith("disconnected"));

        // The figures are sampled once a second.
        string metrics = "";
        PumpUntil(() =>
        {
            metrics = Get(metricsPort, "/metrics");
            return Metric(metrics, "nightrail_players") == 2 && Metric(metrics, "nightrail_rooms") == 1;
        });
        Assert.Contains("nightrail_relay_tick_seconds_bucket", metrics);
        Assert.Contains("nightrail_disconnects_total", metrics);
        Assert.StartsWith("ok players 2 rooms 1", Get(metricsPort, "/health"));
        // Asked of b, while the room is counted on a: the entry has come through the directory.
        Assert.Equal(["alpha"], b.Directory.ListedRooms("us").Select(r => r.Name));
    }

    public void Dispose()
    {
        // Clients go first, while the hosts they are connected to are still running.
        foreach (var c in _clients) c.Dispose();
        foreach (var h in _hosts) h.Dispose();
    }
}

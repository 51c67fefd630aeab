/*
 * Plays whole sessions over loopback UDP against a real service host, covering rooms, calls,
 * properties, version refusal and chat. The test class holds the host and its clients; NewClient
 * starts a connection without waiting, and PumpUntil then services the registered clients until
 * the expected state shows. Because real datagrams arrive at their own pace, the tests wait for a
 * condition before they assert. The chat test pumps its own client, which is not in the shared
 * list.
 */
using System.Diagnostics;
using Nightrail.Net.Chat;
using Nightrail.Net.Client;
using Nightrail.Net.Codec;
using Nightrail.Net.Hosting;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Tests.Support;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Udp;

/// <summary>The real thing on 127.0.0.1: the service host on free ports, clients over LiteNetLib.</summary>
public sealed class UdpIntegrationTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so runs do not collide; the tests read the real
    /// ones from RoomPort and ChatPort.
    /// </summary>
    private readonly RoomServiceHost _host = RoomServiceHost.Start(new RoomServiceHostOptions
    {
        Port = 0,
        Room = new RoomServerOptions { Regions = ["eu", "us"] },
    });
    private readonly List<RoomClient> _clients = [];
    private readonly List<string> _log = [];

    public void Dispose()
    {
        // Clients go first, while the host they are connected to is still running.
        foreach (var c in _clients) c.Dispose();
        _host.Dispose();
    }

    private (RoomClient Client, TestClient Recorder) NewClient(string nick, string version = "1.0")
    {
        var client = new RoomClient(new UdpClientTransport()) { NickName = nick };
        // Attached before Connect, so it is in place for the first event.
        var recorder = new TestClient(nick, client, transport: null, _log);
        _clients.Add(client);
        client.Connect(new ConnectSettings($"127.0.0.1:{_host.RoomPort}", "nightrail", version));
        return (client, recorder);
    }

    /// <summary>Pumps every client until the condition holds; the deadline only bounds a broken run.</summary>
    private void PumpUntil(Func<bool> condition)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the server did not answer");
            foreach (var c in _clients)
            {
                c.Service();
                // Service only takes in traffic; callbacks run here, and stopping at one per pass
                // would let a burst lag behind.
                while (c.TryDispatchNext()) { }
            }
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Two_players_create_and_join_a_room_and_exchange_calls_and_properties()
    {
        var (a, ra) = NewClient("Ana512");
        var (b, rb) = NewClient("Leo733");
        PumpUntil(() => a.IsConnected && b.IsConnected);
        // The client named no region and got the first one in the host's list.
        Assert.Equal("eu", a.Region);

        a.CreateRoom("udp-room", new RoomOptions { MaxPlayers = 4, CustomProperties = new PropertyTable { ["G"] = 0 } });
        PumpUntil(() => a.InRoom);
        b.JoinRoom("udp-room");
        // Both views are needed: b may know it is in the room before a has heard of the second
        // player.
        PumpUntil(() => b.InRoom && a.Room!.PlayerCount == 2);
        Assert.Equal(0, b.Room!.CustomProperties["G"]);

        // ToAllViaServer includes the sender, which is why both recorders are expected to hold one
        // call.
        b.Rpc(5, "PickUpDataRpc", DeliveryTarget.ToAllViaServer, new[] { 1, 2 }, new object?[] { -1 });
        a.Room!.SetCustomProperties(new PropertyTable { ["G"] = 1 });
        PumpUntil(() => ra.Calls.Count == 1 && rb.Calls.Count == 1 && b.Room.CustomProperties["G"] is 1);
        // Actor numbers follow the order of entry: a created the room as 1 and b joined as 2.
        Assert.Equal(2, ra.Calls[0].SenderActor);
        // The array must keep its element type over the wire and not come back as a general object
        // array.
        Assert.IsType<int[]>(ra.Calls[0].Args[0]);

        a.Disconnect();
        // The two notices may come in separate datagrams: wait for the second before checking their order.
        PumpUntil(() => rb.Events.Contains("left 1"));
        // With actor 1 gone, b is the only player left to be master, and the master notice comes
        // before the leave notice.
        Assert.True(b.IsMasterClient);
        Assert.Equal(["master 2", "left 1"], rb.Events.TakeLast(2));
    }

    [Fact]
    public void A_version_mismatch_over_udp_arrives_as_its_cause()
    {
        var (_, recorder) = NewClient("Old100", version: "0.1");
        // Waits for the recorded cause, since a refused client never reaches a connected state.
        PumpUntil(() => recorder.DisconnectedWith is not null);
        Assert.Equal(DisconnectCause.VersionMismatch, recorder.DisconnectedWith);
    }

    [Fact]
    public void The_chat_service_answers_on_its_own_port()
    {
        var lines = new List<string>();
        using var chat = new ChatClient(new UdpClientTransport());
        chat.Callbacks = new LineCollector(lines);
        chat.Connect($"127.0.0.1:{_host.ChatPort}", "nightrail", "1.0", "Ana");
        var deadline = Stopwatch.StartNew();
        var subscribed = false;
        var published = false;
        // The deadline ends the loop without throwing; the assertion below then fails on an empty
        // list.
        while (lines.Count == 0 && deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            chat.Service();
            while (chat.TryDispatchNext()) { }
            // Subscribe and Publish return whether the request was accepted, so a false is tried
            // again on the next turn. Publishing waits for the accepted subscription, because the
            // line has to come back to this same client.
            if (chat.IsConnected && !subscribed) subscribed = chat.Subscribe("Ombrevalenet", 10);
            if (subscribed && !published) published = chat.Publish("Ombrevalenet", "hola");
            Thread.Sleep(1);
        }
        Assert.Equal(["Ana: hola"], lines);
    }

    private sealed class LineCollector(List<string> lines) : ChatCallbacks
    {
        public override void OnGetMessages(string channel, IReadOnlyList<ChatLine> batch) =>
            lines.AddRange(batch.Select(l => $"{l.Sender}: {l.Message}"));
    }
}

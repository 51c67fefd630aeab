/*
 * Checks the limits a server applies per source address, using simulated clients whose address the
 * test picks. Bare opens a connection and stays silent, while Player goes on to send a hello, so
 * the two helpers separate limits on waiting connections from limits on admitted ones. Each test
 * tightens the limit it is about and then looks at both sides: what the crowded address obtained,
 * and whether clients from elsewhere still got served.
 */
using System.Numerics;
using Nightrail.Net.Client;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Tests.Support;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Security;

/// <summary>
/// Limits per source address: connections that never say hello hold few slots and not for long, one address
/// opens connections at a bounded rate, and all its connections share one message budget, so reconnecting
/// buys a flooder nothing while players elsewhere carry on.
/// </summary>
public class AddressLimitTests
{
    /// <summary>
    /// The client is added to RawClients before it connects, so that the world knows it from the
    /// start. No hello follows, which leaves the connection pending.
    /// </summary>
    private static RawClient Bare(TestWorld world, string address)
    {
        var raw = new RawClient(world.Network.CreateClient(address), "bare");
        world.RawClients.Add(raw);
        raw.Connect(TestWorld.Address);
        return raw;
    }

    /// <summary>
    /// Two steps let the connection open before the hello goes out, and two more let the answer
    /// return. A refused connection gets no WelcomeMessage, so counting welcomes counts the
    /// admitted players.
    /// </summary>
    private static RawClient Player(TestWorld world, string address, string name)
    {
        var raw = Bare(world, address);
        world.Steps(2);
        raw.Send(new HelloMessage(MessageCodec.ProtocolVersion, TestWorld.AppId, TestWorld.Version, "", name));
        world.Steps(2);
        return raw;
    }

    [Fact]
    public void Bare_connections_are_bounded_per_address_and_in_total_and_expire_within_seconds()
    {
        // The numbers are chosen to meet: of ten connections from one address four are kept and
        // six refused, and two from a second address then bring the total to exactly 6.
        var world = new TestWorld(new RoomServerOptions { Admission = new AdmissionLimits { MaxPendingPerAddress = 4, MaxPending = 6 } });
        var flood = Enumerable.Range(0, 10).Select(_ => Bare(world, "6.6.6.6")).ToList();
        world.Steps(3);
        Assert.Equal(4, flood.Count(r => r.Connected && !r.Closed));
        Assert.All(flood.Where(r => !r.Connected), r => Assert.Equal(DisconnectCause.TooManyConnections, r.Farewell?.Cause));
        var more = Enumerable.Range(0, 2).Select(_ => Bare(world, "7.7.7.7")).ToList();
        world.Steps(3);
        Assert.All(more, r => Assert.True(r.Connected && !r.Closed));
        Assert.Equal(6, world.Server.PendingConnections);

        // Every slot without hello is taken: the longest-waiting one makes room for the newcomer, who says hello at once.
        var newcomer = world.Connect("Newcomer100");
        Assert.Equal(ClientState.ConnectedToMaster, newcomer.Client.State);
        // The first connected one in the list is the oldest. It is told HandshakeTimeout although
        // it was pushed out early to make room.
        Assert.Equal(DisconnectCause.HandshakeTimeout, flood.First(r => r.Connected).Farewell?.Cause);
        Assert.InRange(world.Server.PendingConnections, 0, 6);

        // The rest are let go within the handshake timeout.
        world.StepLength = TimeSpan.FromMilliseconds(100);
        // 25 steps of 100 ms are 2.5 seconds, which must exceed the time a connection may wait
        // without a hello.
        world.Steps(25);
        Assert.All(flood.Concat(more).Where(r => r.Connected), r => Assert.Equal(DisconnectCause.HandshakeTimeout, r.Farewell?.Cause));
        Assert.Equal(0, world.Server.PendingConnections);
        Assert.Equal(ClientState.ConnectedToMaster, newcomer.Client.State);
    }

    [Fact]
    public void Players_past_the_hello_keep_their_slots_whatever_the_bare_connections_do()
    {
        // Eight players get in under a pending limit of 2, so a connection must stop counting as
        // pending once its hello is accepted.
        var world = new TestWorld(new RoomServerOptions { Admission = new AdmissionLimits { MaxPending = 2 } });
        var players = Enumerable.Range(0, 8).Select(i => world.Connect($"P{i}00")).ToList();
        Bare(world, "6.6.6.6");
        Bare(world, "6.6.6.6");
        world.Steps(3);
        Assert.All(players, p => Assert.Equal(ClientState.ConnectedToMaster, p.Client.State));
        Assert.Equal(8, world.Server.PlayerCount);
    }

    [Fact]
    public void One_address_opens_connections_at_a_bounded_rate_and_others_are_not_affected()
    {
        // The pending limit is raised to 100 to keep it out of the way, so only the connect rate
        // can refuse here. A burst of 5 lets through five of the ten attempts.
        var world = new TestWorld(new RoomServerOptions
        {
            Admission = new AdmissionLimits { MaxPendingPerAddress = 100, ConnectBurst = 5, ConnectsPerSecond = 1 },
        });
        var churn = Enumerable.Range(0, 10).Select(i => Player(world, "6.6.6.6", $"C{i}00")).ToList();
        Assert.Equal(5, churn.Count(r => r.Of<WelcomeMessage>().Any()));
        Assert.Equal(ClientState.ConnectedToMaster, world.Connect("Other100").Client.State);

        // Two seconds at one connection per second earn two more, so two of the next three
        // succeed.
        world.Network.Advance(TimeSpan.FromSeconds(2));
        var again = Enumerable.Range(0, 3).Select(i => Player(world, "6.6.6.6", $"D{i}00")).ToList();
        Assert.Equal(2, again.Count(r => r.Of<WelcomeMessage>().Any()));
    }

    [Fact]
    public void A_reconnecting_flooder_shares_one_budget_and_the_room_next_door_carries_on()
    {
        // One connection may burst 100 messages, but the address as a whole only 150, so the
        // shared budget is what binds once the flooder reconnects.
        var world = new TestWorld(new RoomServerOptions
        {
            Traffic = new TrafficLimits { MessageBurst = 100, FloodDropLimit = 50, AddressMessageBurst = 150, AddressMessagesPerSecond = 50 },
        });
        var a = world.CreateRoom("A100", "r");
        var b = world.JoinRoom("B200", "r");
        var avatar = a.Client.Instantiate("Character1", Vector3.Zero, Quaternion.Identity).ObjectId;
        var neighbour = world.CreateRoom("N100", "next");
        var watcher = world.JoinRoom("W200", "next");
        world.Steps(3);

        for (var round = 0; round < 6; round++)
        {
            var flooder = Player(world, "6.6.6.6", $"F{round}00");
            flooder.Send(new JoinRoomMessage("r"));
            for (var i = 0; i < 200; i++) flooder.Send(new RpcMessage(0, avatar, "Spam", DeliveryTarget.ToOthers, [i]));
            // One tick per round is sent next door while the flood is under way. The check below
            // wants all six, in order, so a lost or delayed tick would show.
            neighbour.Client.Rpc(5, "Tick", DeliveryTarget.ToOthers, round);
            world.Steps(3);
            // Dropping the connection makes the next round start with a fresh allowance per
            // connection, which is the trick the address budget has to defeat.
            flooder.Transport.Disconnect(default);
        }
        world.Steps(3);

        // Six fresh connections with a burst of 100 each would have carried 600 calls; the address's 150 are all they got.
        Assert.InRange(b.Calls.Count(c => c.MethodName == "Spam"), 1, 160);
        Assert.Equal(Enumerable.Range(0, 6), watcher.Calls.Where(c => c.MethodName == "Tick").Select(c => (int)c.Args[0]!));
        Assert.True(world.Server.Stats.AddressThrottled > 0);
    }
}

/*
 * Checks that connections which never say hello cannot keep players out for long. Six bare
 * LiteNetLib managers connect to a real host that admits four pending connections per address; a
 * player is refused while those are held and gets in once the handshake timeout has cleared them.
 * The steps depend on that order and on real time, since the early player must try within the six
 * seconds. Waiting also does the pumping: the conditions given to Until poll the network
 * themselves.
 */
using System.Diagnostics;
using LiteNetLib;
using Nightrail.Net.Client;
using Nightrail.Net.Hosting;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Udp;

/// <summary>Bare connect requests over real UDP: they get a few short-lived slots and real players still get in.</summary>
public sealed class AdmissionUdpTests : IDisposable
{
    private readonly RoomServiceHost _host = RoomServiceHost.Start(new RoomServiceHostOptions
    {
        Port = 0,
        // A little longer than the default handshake timeout, so a busy test machine still sees the slots held first.
        Room = new RoomServerOptions { Regions = ["eu"], Admission = new AdmissionLimits { MaxPendingPerAddress = 4 }, HandshakeTimeout = TimeSpan.FromSeconds(6) },
    });
    private readonly List<NetManager> _bare = [];
    private readonly List<RoomClient> _players = [];

    public void Dispose()
    {
        foreach (var m in _bare) m.Stop();
        foreach (var p in _players) p.Dispose();
        _host.Dispose();
    }

    private static void Until(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) throw new TimeoutException("the server did not answer in time");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Connections_without_a_hello_are_capped_per_address_and_expire_so_a_player_gets_in()
    {
        var states = new List<Func<ConnectionState>>();
        for (var i = 0; i < 6; i++)
        {
            // The manager's own timeout of 20,000 ms is far longer than the host's 6-second
            // handshake timeout, so the later disconnect comes from the server and not from this
            // side.
            var manager = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false, DisconnectTimeout = 20_000 };
            manager.Start();
            var peer = manager.Connect("127.0.0.1", _host.RoomPort, UdpServerTransport.ConnectionKey);
            _bare.Add(manager);
            // Polls before reading the state. All stops at the first peer that does not match, so
            // later managers may get their turn only on a following pass.
            states.Add(() => { manager.PollEvents(); return peer.ConnectionState; });
        }
        Until(() => states.All(s => s() is ConnectionState.Connected or ConnectionState.Disconnected), TimeSpan.FromSeconds(5));
        // Six tried and the limit is four, so two must have been turned away.
        Assert.Equal(4, states.Count(s => s() == ConnectionState.Connected));

        // A player from the same address is told why it cannot come in yet.
        var refused = Play("Early123");
        Assert.Equal(ClientState.Disconnected, refused.Client.State);
        Assert.Equal(DisconnectCause.TooManyConnections, refused.Cause);

        // The server lets the silent ones go after its short handshake timeout.
        Until(() => states.All(s => s() == ConnectionState.Disconnected), TimeSpan.FromSeconds(20));

        // The expired connections no longer count against the address, so the same kind of attempt
        // that failed above now succeeds.
        Assert.Equal(ClientState.ConnectedToMaster, Play("Real123").Client.State);
    }

    /// <summary>
    /// Connects a full client and returns once it is either admitted or refused. Cause stays null
    /// when no disconnect was reported.
    /// </summary>
    private (RoomClient Client, DisconnectCause? Cause) Play(string nick)
    {
        var client = new RoomClient(new UdpClientTransport()) { NickName = nick };
        var callbacks = new CauseRecorder();
        // Assigned before Connect so that an early refusal is not missed.
        client.Callbacks = callbacks;
        _players.Add(client);
        client.Connect(new ConnectSettings($"127.0.0.1:{_host.RoomPort}", "nightrail", "1.0"));
        // The condition drives the client: Service handles the network, then the loop empties the
        // queue of pending callbacks, including the one that records the cause.
        Until(() => { client.Service(); while (client.TryDispatchNext()) { } return client.State is ClientState.ConnectedToMaster or ClientState.Disconnected; },
            TimeSpan.FromSeconds(5));
        return (client, callbacks.Cause);
    }

    private sealed class CauseRecorder : RoomCallbacks
    {
        public DisconnectCause? Cause { get; private set; }

        public override void OnDisconnected(DisconnectCause cause) => Cause = cause;
    }
}

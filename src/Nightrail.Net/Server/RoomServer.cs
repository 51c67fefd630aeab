/*
 * Drives the room service's connections, from the transport's callbacks through packet checks to
 * the request handlers. Service polls the transport, whose events reach OnConnected, OnReceived
 * and OnDisconnected through TransportEvents; the timed work follows and a flush ends the pass. A
 * peer's stage governs what it may do: it starts as AwaitingHello, OnHello makes it Ready, and
 * Drop or OnDisconnected makes it Closed. Handlers answer through Send or Refuse, and report bad
 * input through Malformed, which can end in Drop. Outgoing messages share one buffer, so encoded
 * bytes must be used before the next message is encoded.
 */
using System.Diagnostics;
using Nightrail.Net.Codec;
using Nightrail.Net.Directory;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Server;

/// <summary>
/// The authoritative room service. It is single-threaded: the host calls <see cref="Service"/> in a loop (the
/// standalone server, the game's embedded server) or between steps (tests). Every packet is checked against the
/// sender's limits, decoded without trusting it, and applied only if the sender may make that change; each
/// relayed message is stamped with the sender's actor number here.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly IServerTransport _transport;
    private readonly Func<TimeSpan> _clock;
    private readonly Dictionary<int, ServerPeer> _peers = [];
    private readonly Dictionary<string, RegionHost> _regions = new(StringComparer.Ordinal);
    private readonly TransportEvents _events;
    /// <summary>
    /// Reset and refilled for each message by Encode, Drop and RelayVoice. A span taken from it is
    /// good only until the next of these runs.
    /// </summary>
    private readonly WireWriter _writer = new(1024);
    private readonly WireWriter _scratch = new(1024);
    private readonly Random _random = new();
    private readonly ConnectionAdmission _admission;
    private readonly AddressBudget _addressBudget;
    /// <summary>
    /// Reused by each handshake sweep. Peers are gathered here first because Drop removes them from
    /// _peers, which the sweep is still enumerating.
    /// </summary>
    private readonly List<ServerPeer> _expired = [];
    private readonly IRoomDirectory _directory;
    private TimeSpan _lastHandshakeSweep;
    /// <summary>
    /// Makes Shutdown run once, since Dispose calls it again after a host that already did.
    /// </summary>
    private bool _shutDown;

    /// <summary>
    /// Options are checked before the admission is handed to the transport, so a rejected
    /// configuration leaves the transport without one. The clock has to be set before the
    /// admission, which is built with it.
    /// </summary>
    public RoomServer(IServerTransport transport, RoomServerOptions? options = null)
    {
        _transport = transport;
        Options = options ?? new RoomServerOptions();
        // Both ends are allowed: 1 and MaxListedPlayers pass, 0 throws.
        if (Options.MaxPlayersPerRoom is < 1 or > JoinedRoomMessage.MaxListedPlayers)
            throw new ArgumentException($"rooms hold 1 to {JoinedRoomMessage.MaxListedPlayers} players", nameof(options));
        // OnHello relies on this when it takes the first region for a client that asked for the
        // best one.
        if (Options.Regions.Count == 0) throw new ArgumentException("a server must host at least one region", nameof(options));
        foreach (var code in Options.Regions)
        {
            if (code.Length == 0 || !Regions.IsKnown(code)) throw new ArgumentException($"unknown region code \"{code}\"", nameof(options));
            // Assigning by key means a code listed twice still yields a single region host.
            _regions[code] = new RegionHost(code);
        }
        // Without a configured clock, time is the span since construction rather than the time of
        // day, so changes to the system clock do not disturb timeouts or ticks.
        var stopwatch = Stopwatch.StartNew();
        _clock = Options.Clock ?? (() => stopwatch.Elapsed);
        _events = new TransportEvents(this);
        // Both farewells are turned into bytes of their own here, once, and do not depend on the
        // shared _writer.
        _admission = new ConnectionAdmission(Options.Admission, _clock)
        {
            Refusal = MessageCodec.ToBytes(new FarewellMessage(DisconnectCause.TooManyConnections, "too many connections from this address; try again in a few seconds")),
            Eviction = MessageCodec.ToBytes(new FarewellMessage(DisconnectCause.HandshakeTimeout, "no hello while others waited for a place")),
        };
        _addressBudget = new AddressBudget(Options.Traffic);
        _directory = Options.Directory ?? new InProcessRoomDirectory();
        transport.UseAdmission(_admission);
    }

    public RoomServerOptions Options { get; }

    public ServerStats Stats { get; } = new();

    public string Endpoint => _transport.Endpoint;

    /// <summary>Clients past the hello.</summary>
    public int PlayerCount => _peers.Values.Count(p => p.Stage == PeerStage.Ready);

    public int RoomCount => _regions.Values.Sum(r => r.RoomCount);

    /// <summary>Connections that have not said hello yet, as the admission counts them; safe to read from any thread.</summary>
    public int PendingConnections => _admission.Pending;

    /// <summary>Connection requests refused for their address or for the bound on connections without hello.</summary>
    public long RefusedConnections => _admission.Refused;

    /// <summary>Connections without hello closed to make room for newcomers.</summary>
    public long EvictedConnections => _admission.Evicted;

    /// <summary>
    /// Read anew at each use, so a method that makes several comparisons takes one local copy to
    /// keep them consistent.
    /// </summary>
    private TimeSpan Now => _clock();

    /// <summary>Reads everything that has arrived, applies it, and sends the answers.</summary>
    public void Service()
    {
        _transport.Poll(_events);
        // Comes after the poll so that stream messages read in this pass can still join a tick
        // that is already due.
        FlushStreamsIfDue();
        SweepHandshakes();
        SweepTickets();
        PublishRoomLists();
        ReportLoadIfDue();
        // Last, so that what the handlers and the timed steps sent goes out in the same pass.
        _transport.Flush();
    }

    /// <summary>Lets every client go with the ServerShutdown cause and logs what the server did in its life.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        // Works on a copy because Drop removes each peer from _peers.
        foreach (var peer in _peers.Values.ToArray()) Drop(peer, DisconnectCause.ServerShutdown, "server is shutting down");
        // The host may not call Service again, so the farewells are flushed here.
        _transport.Flush();
        Log(NetLogLevel.Info, Stats.Summary(Now, _admission.Refused, _admission.Evicted));
    }

    /// <summary>Lets everyone go, takes this node out of its directory and closes the transport.</summary>
    public void Dispose()
    {
        Shutdown();
        // The server owns both objects: a directory passed in through the options is disposed too,
        // as is the transport given to the constructor.
        _directory.Dispose();
        _transport.Dispose();
    }

    private void Log(NetLogLevel level, string message) => Options.Log?.Invoke(level, message);

    private void OnConnected(int connectionId)
    {
        // The guard limits this one connection, while _addressBudget is charged by address across
        // connections. The connect time starts the wait for a hello.
        var peer = new ServerPeer(connectionId, new TrafficGuard(Options.Traffic, Now), Now) { Address = _transport.AddressOf(connectionId) };
        _peers[connectionId] = peer;
        Stats.ConnectionsOpened++;
        // Bare connections are what a connect flood is made of; players are logged once they say hello.
        Log(NetLogLevel.Debug, $"connection #{connectionId} opened from {peer.Address}");
    }

    private void OnDisconnected(int connectionId, ReadOnlySpan<byte> farewell)
    {
        // Drop has already removed the peers it closes, so a later event for one of them ends here
        // and it is not taken out of its room or counted twice.
        if (!_peers.Remove(connectionId, out var peer)) return;
        // Read before the stage becomes Closed, because the log level below depends on it.
        var wasPlayer = peer.Stage == PeerStage.Ready;
        peer.Stage = PeerStage.Closed;
        // A client that quits says so; any other end of the connection is a drop, and the player may come back.
        var quit = MessageCodec.TryDecode(farewell, Options.Codec, out var said, out _) && said is FarewellMessage { Cause: DisconnectCause.DisconnectByClient };
        // Must run before LeaveCurrentRoom, while the peer is still in the room its place is kept
        // in. A farewell that cannot be decoded counts as a drop, so it keeps a ticket as well.
        if (!quit) KeepTicket(peer);
        LeaveCurrentRoom(peer, dropped: !quit);
        LeaveLobby(peer);
        Stats.ClientsLeft++;
        Log(wasPlayer ? NetLogLevel.Info : NetLogLevel.Debug, $"{peer} disconnected: the client closed the connection or stopped answering");
    }

    private void OnReceived(int connectionId, ReadOnlySpan<byte> data)
    {
        // Packets still delivered after a drop find no peer here and are ignored.
        if (!_peers.TryGetValue(connectionId, out var peer) || peer.Stage == PeerStage.Closed) return;
        Stats.PacketsReceived++;
        var now = Now;
        // The cheap checks come first: size, then the connection's rate, then its address's, and
        // only what passes is decoded. An oversized packet is not put to the guard's Admit but
        // goes through Malformed, which counts a strike.
        if (data.Length > Options.Traffic.MaxPacketBytes)
        {
            Malformed(peer, $"oversized packet of {data.Length} bytes");
            return;
        }
        switch (peer.Guard.Admit(data.Length, now))
        {
            // This verdict loses only the packet; the sender stays connected and is not told.
            case TrafficVerdict.Drop:
                Stats.RateDropped++;
                return;
            case TrafficVerdict.Disconnect:
                Stats.RateDropped++;
                Drop(peer, peer.Guard.Cause, "kept sending faster than allowed");
                return;
        }
        // Only packets that the connection's own guard admitted get this far. When the address is
        // over its budget the packet is lost, and the guard decides whether this connection must
        // go as well.
        if (!_addressBudget.Admit(peer.Address, data.Length, now))
        {
            Stats.RateDropped++;
            Stats.AddressThrottled++;
            if (peer.Guard.Throttled(now) == TrafficVerdict.Disconnect)
                Drop(peer, peer.Guard.Cause, $"connections from {peer.Address} kept sending faster than allowed");
            return;
        }
        // Voice is the busiest traffic after the streams: relayed from the packet in place, with no message object.
        if (!data.IsEmpty && data[0] == (byte)MessageKind.VoiceFrame && peer.Stage == PeerStage.Ready)
        {
            // A voice frame sent before the hello misses this branch, goes on to the checks below
            // and ends as malformed.
            OnVoiceFrame(peer, data);
            return;
        }
        if (!MessageCodec.TryDecode(data, Options.Codec, out var message, out var error))
        {
            Malformed(peer, error ?? "unreadable packet");
            return;
        }
        if (!MessageKinds.IsClientRequest(message!.Kind))
        {
            Malformed(peer, $"{message.Kind} is not a request");
            return;
        }
        // The two sides must agree: a waiting peer may send only a hello, and a ready one anything
        // but. A ready peer sending a hello gives false != true and is reported as a second hello.
        if ((peer.Stage == PeerStage.AwaitingHello) != (message.Kind == MessageKind.Hello))
        {
            Malformed(peer, peer.Stage == PeerStage.AwaitingHello ? $"{message.Kind} before hello" : "second hello");
            return;
        }
        try
        {
            Handle(peer, message);
        }
        catch (Exception e)
        {
            // A fault while handling one client's request must not take the server or anyone else down.
            Stats.InternalErrors++;
            Log(NetLogLevel.Error, $"fault handling {message.Kind} from {peer}: {e}");
            // Does nothing if the handler had already closed the peer before it threw.
            Drop(peer, DisconnectCause.MalformedMessages, "request could not be handled");
        }
    }

    /// <summary>
    /// Some message classes serve several kinds, so those cases match on Kind as well as type:
    /// SignalMessage, for one, carries JoinLobby, LeaveLobby and LeaveRoom. A new kind on a shared
    /// class needs its own case, or it falls to the default and counts as malformed.
    /// </summary>
    private void Handle(ServerPeer peer, INetMessage message)
    {
        switch (message)
        {
            case HelloMessage hello: OnHello(peer, hello); break;
            case SignalMessage { Kind: MessageKind.JoinLobby }: JoinLobby(peer); break;
            case SignalMessage { Kind: MessageKind.LeaveLobby }: LeaveLobby(peer, answer: true); break;
            case SignalMessage { Kind: MessageKind.LeaveRoom }: OnLeaveRoom(peer); break;
            case CreateRoomMessage { Kind: MessageKind.CreateRoom } create: OnCreateRoom(peer, create); break;
            case CreateRoomMessage { Kind: MessageKind.JoinRandomOrCreate } random: OnJoinRandomOrCreate(peer, random); break;
            case JoinRoomMessage join: OnJoinRoom(peer, join); break;
            case RejoinRoomMessage rejoin: OnRejoinRoom(peer, rejoin); break;
            case PropertiesMessage { Kind: MessageKind.SetRoomProperties } props: OnSetRoomProperties(peer, props); break;
            case PropertiesMessage { Kind: MessageKind.SetPlayerProperties } props: OnSetPlayerProperties(peer, props); break;
            case RoomFlagsMessage flags: OnSetRoomFlags(peer, flags); break;
            case InstantiateMessage create: OnInstantiate(peer, create); break;
            case DestroyMessage destroy: OnDestroy(peer, destroy); break;
            case RpcMessage rpc: OnRpc(peer, rpc); break;
            case ViewDataMessage data: OnViewData(peer, data); break;
            case VoiceFrameMessage voice: RelayVoice(peer, voice.Sequence, voice.Payload); break;
            case OwnershipMessage ownership: OnRequestOwnership(peer, ownership); break;
            case SceneMessage { Kind: MessageKind.LoadScene } load: OnLoadScene(peer, load); break;
            case SceneMessage { Kind: MessageKind.SceneReady } ready: OnSceneReady(peer, ready); break;
            default: Malformed(peer, $"{message.Kind} is not a request"); break;
        }
    }

    /// <summary>
    /// The first failed check drops the peer with its own cause, and nothing is stored on the peer
    /// until all have passed. OnReceived lets a hello through only while the peer is AwaitingHello,
    /// so this succeeds at most once per connection.
    /// </summary>
    private void OnHello(ServerPeer peer, HelloMessage hello)
    {
        if (hello.ProtocolVersion != MessageCodec.ProtocolVersion)
        {
            Drop(peer, DisconnectCause.VersionMismatch, $"protocol {hello.ProtocolVersion}, server speaks {MessageCodec.ProtocolVersion}");
            return;
        }
        if (hello.AppId != Options.AppId)
        {
            Drop(peer, DisconnectCause.InvalidAppId, "unknown application id");
            return;
        }
        if (!Options.AppVersions.Contains(hello.AppVersion))
        {
            Drop(peer, DisconnectCause.VersionMismatch, $"version \"{hello.AppVersion}\" is not served here");
            return;
        }
        // The lookup uses the resolved code, and the welcome returns it, so a client that asked
        // for the best region learns which one it got.
        var regionCode = hello.Region == Regions.Best ? Options.Regions[0] : hello.Region;
        if (!_regions.TryGetValue(regionCode, out var region))
        {
            Drop(peer, DisconnectCause.InvalidRegion, $"region \"{hello.Region}\" is not served here");
            return;
        }
        if (!NameRules.IsValidNickName(hello.NickName))
        {
            Drop(peer, DisconnectCause.InvalidNickName, "nickname is empty, too long or has control characters");
            return;
        }
        // This peer is not Ready yet and so is not in the count. With a limit of 4096, a hello
        // that finds 4095 players is accepted and one that finds 4096 is refused.
        if (PlayerCount >= Options.MaxPlayersPerServer)
        {
            Drop(peer, DisconnectCause.MaxCcuReached, "server is full");
            return;
        }
        // Set before the peak is taken below, so that PlayerCount includes this player.
        peer.Stage = PeerStage.Ready;
        peer.NickName = hello.NickName;
        peer.Region = region;
        // From here the admission no longer counts the connection among those without a hello.
        _admission.Authenticated(peer.ConnectionId);
        Stats.PlayersConnected++;
        Stats.PeakPlayers = Math.Max(Stats.PeakPlayers, PlayerCount);
        Send(peer, new WelcomeMessage(region.Code));
        Log(NetLogLevel.Info, $"{peer} connected from {peer.Address} to region {region.Code}");
    }

    /// <summary>
    /// Spares a walk over the peers on each Service call, at the price of closing late: with a 2 s
    /// timeout, a silent connection may last about 2.25 s, plus the gap between Service calls.
    /// </summary>
    private static readonly TimeSpan HandshakeSweepInterval = TimeSpan.FromMilliseconds(250);

    private void SweepHandshakes()
    {
        var now = Now;
        if (now - _lastHandshakeSweep < HandshakeSweepInterval) return;
        _lastHandshakeSweep = now;
        _expired.Clear();
        foreach (var peer in _peers.Values)
        {
            if (peer.Stage == PeerStage.AwaitingHello && now - peer.ConnectedAt > Options.HandshakeTimeout) _expired.Add(peer);
        }
        foreach (var peer in _expired)
        {
            Stats.HandshakesTimedOut++;
            Drop(peer, DisconnectCause.HandshakeTimeout, "no hello in time");
        }
    }

    /// <summary>
    /// Counts a strike for a packet that is being discarded, and drops the peer once its guard says
    /// there were too many. The peer may be closed on return, so callers stop handling the packet.
    /// </summary>
    private void Malformed(ServerPeer peer, string why)
    {
        Stats.MalformedDropped++;
        Log(NetLogLevel.Debug, $"dropped packet from {peer}: {why}");
        if (peer.Guard.Strike(Now)) Drop(peer, peer.Guard.Cause, $"kept sending malformed packets ({why})");
    }

    /// <summary>
    /// For well-formed requests that cannot be granted: the client gets a notice and stays
    /// connected, with no strike against it.
    /// </summary>
    private void Refuse(ServerPeer peer, NoticeCode code, string text)
    {
        Stats.RequestsRefused++;
        Send(peer, new ServerNoticeMessage(code, text));
    }

    /// <summary>Disconnects a client with a cause it can read, after taking it out of its room.</summary>
    private void Drop(ServerPeer peer, DisconnectCause cause, string detail)
    {
        if (peer.Stage == PeerStage.Closed) return;
        var quiet = peer.Stage == PeerStage.AwaitingHello;
        Log(quiet ? NetLogLevel.Debug : NetLogLevel.Info, $"disconnecting {peer}: {cause} ({detail})");
        // Closed before leaving the room and lobby, so that SendRaw skips this peer for anything
        // sent meanwhile and a nested Drop returns at once.
        peer.Stage = PeerStage.Closed;
        _peers.Remove(peer.ConnectionId);
        LeaveCurrentRoom(peer);
        LeaveLobby(peer);
        Stats.ClientsDisconnected++;
        Stats.DisconnectsByCause[(byte)cause]++;
        // Encoded only after the peer has left, because messages sent on the way out may use the
        // same _writer. The farewell goes with the disconnect itself, since SendRaw refuses a
        // closed peer.
        _writer.Reset();
        MessageCodec.Encode(new FarewellMessage(cause, detail), _writer);
        _transport.Disconnect(peer.ConnectionId, _writer.WrittenSpan);
    }

    /// <summary>
    /// The result points into _writer. One encoding can be sent to many peers with SendRaw, but
    /// bytes kept for later must be copied before the next message is encoded.
    /// </summary>
    private ReadOnlySpan<byte> Encode(INetMessage message)
    {
        _writer.Reset();
        MessageCodec.Encode(message, _writer);
        return _writer.WrittenSpan;
    }

    private void Send(ServerPeer peer, INetMessage message, NetChannel channel = NetChannel.ReliableOrdered) =>
        SendRaw(peer, Encode(message), channel);

    /// <summary>
    /// Skips closed peers silently and leaves them out of the sent count, so callers that loop over
    /// members need no check of their own.
    /// </summary>
    private void SendRaw(ServerPeer peer, ReadOnlySpan<byte> packet, NetChannel channel = NetChannel.ReliableOrdered)
    {
        if (peer.Stage == PeerStage.Closed) return;
        Stats.PacketsSent++;
        _transport.Send(peer.ConnectionId, packet, channel);
    }

    /// <summary>
    /// Keeps the transport callbacks off the server's public surface. The channel a packet came on
    /// is not passed along, so it has no influence on how the packet is handled.
    /// </summary>
    private sealed class TransportEvents(RoomServer server) : ITransportListener
    {
        public void OnConnected(int connectionId) => server.OnConnected(connectionId);

        public void OnReceived(int connectionId, ReadOnlySpan<byte> data, NetChannel channel) => server.OnReceived(connectionId, data);

        public void OnDisconnected(int connectionId, ReadOnlySpan<byte> farewell) => server.OnDisconnected(connectionId, farewell);
    }
}

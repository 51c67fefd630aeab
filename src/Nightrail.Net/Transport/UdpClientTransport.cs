using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Nightrail.Net.Transport;

/// <summary>
/// Connects over UDP through LiteNetLib; events are delivered by <see cref="Poll"/> on the caller's thread.
/// By default the library runs its own receive and send threads. With <paramref name="manualUpdate"/> it runs none:
/// Poll reads the socket and <see cref="Flush"/> sends, both on the caller's thread, so thousands of clients
/// (a load test, a bot host) can share a few threads. A manual client must then be serviced at least every few
/// frames or its connection times out.
/// </summary>
public sealed class UdpClientTransport : IClientTransport
{
    private readonly NetManager _manager;
    private readonly string _connectionKey;
    private readonly bool _manualUpdate;
    private readonly NetLogger? _log;
    private readonly Stopwatch _sinceUpdate = new();
    private IDisposable _logRoute;
    private ITransportListener? _listener;
    private NetPeer? _peer;
    private bool _closedLocally;
    private NetPeer? _current;

    private readonly IPAddress _localAddress;

    /// <param name="localAddress">Where the socket binds; load tests give each simulated player a loopback address of its own.</param>
    public UdpClientTransport(string connectionKey = UdpServerTransport.ConnectionKey, bool manualUpdate = false, NetLogger? log = null,
        IPAddress? localAddress = null)
    {
        _localAddress = localAddress ?? IPAddress.Any;
        _connectionKey = connectionKey;
        _manualUpdate = manualUpdate;
        _log = log;
        _logRoute = LiteNetLogBridge.Attach(null, "client");  // installs the bridge; the real route comes with Connect
        var events = new EventBasedNetListener();
        events.PeerConnectedEvent += peer =>
        {
            _peer = peer;
            _listener?.OnConnected(0);
        };
        events.NetworkReceiveEvent += (_, reader, _, method) =>
        {
            _listener?.OnReceived(0, reader.GetRemainingBytesSpan(), UdpServerTransport.ChannelOf(method));
            reader.Recycle();
        };
        events.PeerDisconnectedEvent += (peer, info) =>
        {
            // A connection left for another (a redirect) reports its end after the next one has started.
            if (peer != _current) return;
            _peer = null;
            _current = null;
            if (_closedLocally) return;
            var farewell = info.AdditionalData is { AvailableBytes: > 0 } data ? data.GetRemainingBytesSpan() : default;
            _listener?.OnDisconnected(0, farewell);
        };
        events.NetworkErrorEvent += (endPoint, error) => _log?.Invoke(NetLogLevel.Warning, $"client network error {error} with {endPoint}");
        _manager = new NetManager(events) { AutoRecycle = false, IPv6Enabled = false, DisconnectTimeout = 10_000, EnableStatistics = true };
    }

    /// <summary>UDP payload bytes and datagrams this client has sent and received, LiteNetLib's own traffic included.</summary>
    public (long BytesSent, long PacketsSent, long BytesReceived, long PacketsReceived) Traffic =>
        (_manager.Statistics.BytesSent, _manager.Statistics.PacketsSent, _manager.Statistics.BytesReceived, _manager.Statistics.PacketsReceived);

    public void Connect(string address)
    {
        var (host, port) = UdpAddress.Parse(address);
        if (!_manager.IsRunning)
        {
            var started = _manualUpdate ? _manager.StartInManualMode(_localAddress, IPAddress.IPv6Any, 0) : _manager.Start(_localAddress, IPAddress.IPv6Any, 0);
            if (!started) _log?.Invoke(NetLogLevel.Error, "could not open a UDP socket to connect from");
            _sinceUpdate.Restart();
        }
        _logRoute.Dispose();
        _logRoute = LiteNetLogBridge.Attach(_log, $"client of {address}");
        _closedLocally = false;
        _current = _manager.Connect(host, port, _connectionKey);
    }

    public void Poll(ITransportListener listener)
    {
        _listener = listener;
        _manager.PollEvents();
    }

    public void Send(ReadOnlySpan<byte> data, NetChannel channel) => _peer?.Send(data, UdpServerTransport.MethodOf(channel));

    public void Disconnect(ReadOnlySpan<byte> farewell)
    {
        _closedLocally = true;
        if (_current is { } peer) _manager.DisconnectPeer(peer, farewell.ToArray());
        _peer = null;
        _current = null;
    }

    public void Flush()
    {
        if (!_manualUpdate)
        {
            _manager.TriggerUpdate();
            return;
        }
        if (!_manager.IsRunning) return;
        var elapsed = (float)_sinceUpdate.Elapsed.TotalMilliseconds;
        _sinceUpdate.Restart();
        _manager.ManualUpdate(elapsed);
    }

    public void Dispose()
    {
        Disconnect(default);
        if (_manualUpdate && _manager.IsRunning) _manager.ManualUpdate(0);
        _manager.Stop(true);
        _logRoute.Dispose();
    }
}

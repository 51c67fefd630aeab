using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Nightrail.Net.Transport;

/// <summary>
/// Listens on UDP through LiteNetLib. The library's receive thread copies each event into a queue and wakes the
/// service loop through a <see cref="TrafficSignal"/>; the loop's <see cref="Flush"/> asks the library's send
/// thread for one pass over the connections, so a busy loop that flushes once per tick costs one pass per tick
/// whatever the number of packets. Native sockets are used where the library has them (Linux, Windows).
/// </summary>
public sealed class UdpServerTransport : IServerTransport
{
    /// <summary>The handshake key both ends present unless configured otherwise.</summary>
    public const string ConnectionKey = "nightrail-room-service";

    /// <summary>Connections one transport accepts unless told otherwise: a thousand rooms of four and some to spare.</summary>
    public const int DefaultMaxConnections = 4608;

    private readonly NetManager _manager;
    private readonly ConcurrentQueue<UdpEvent> _events = new();
    private readonly ConcurrentDictionary<int, NetPeer> _peers = new();
    private readonly TrafficSignal _signal;
    private readonly bool _ownsSignal;
    private readonly int _maxConnections;
    private readonly string _connectionKey;
    private readonly NetLogger? _log;
    private readonly IDisposable _logRoute;
    private int _nextConnectionId;
    private ConnectionAdmission? _admission;
    // Set by sends and arrivals (acks to send); a flush with nothing new spares the library a pass over every
    // connection, which matters when a service loop flushes a quiet transport next to a busy one.
    private int _dirty;

    /// <param name="signal">Shared by the transports one loop serves, so traffic on any of them wakes it; null for one of its own.</param>
    public UdpServerTransport(int port, int maxConnections = DefaultMaxConnections, string connectionKey = ConnectionKey,
        NetLogger? log = null, TrafficSignal? signal = null)
    {
        if (maxConnections <= 0) throw new ArgumentOutOfRangeException(nameof(maxConnections), "at least one connection");
        _maxConnections = maxConnections;
        _connectionKey = connectionKey;
        _log = log;
        _ownsSignal = signal is null;
        _signal = signal ?? new TrafficSignal();
        // A taken port is reported by the exception below, not by the library's own stack trace on the console.
        LiteNetLogBridge.Install();
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            if (peer.Tag is int id) Push(UdpEvent.Copy(UdpEventKind.Data, id, reader.GetRemainingBytesSpan(), ChannelOf(method)));
            reader.Recycle();
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peer.Tag is not int id || !_peers.TryRemove(id, out _)) return;
            _admission?.Closed(id);
            var farewell = info.AdditionalData is { AvailableBytes: > 0 } data ? data.GetRemainingBytesSpan() : default;
            Push(UdpEvent.Copy(UdpEventKind.Disconnected, id, farewell, NetChannel.ReliableOrdered));
        };
        listener.NetworkErrorEvent += (endPoint, error) => _log?.Invoke(NetLogLevel.Warning, $"{Endpoint}: network error {error} with {endPoint}");
        _manager = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = false,
            IPv6Enabled = false,
            DisconnectTimeout = 10_000,
            UseNativeSockets = true,
            EnableStatistics = true,
        };
        if (!_manager.Start(IPAddress.Any, IPAddress.IPv6Any, port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        _logRoute = LiteNetLogBridge.Attach(log, Endpoint);
    }

    public int Port => _manager.LocalPort;

    /// <summary>UDP payload bytes the service has sent and received, the network library's own traffic included; safe to read from any thread.</summary>
    public (long BytesSent, long BytesReceived) Traffic => (_manager.Statistics.BytesSent, _manager.Statistics.BytesReceived);

    public string Endpoint => $"udp://0.0.0.0:{Port}";

    /// <summary>Connections open now (after the library's handshake).</summary>
    public int ConnectionCount => _peers.Count;

    internal static NetChannel ChannelOf(DeliveryMethod method) =>
        method is DeliveryMethod.Sequenced or DeliveryMethod.Unreliable ? NetChannel.UnreliableSequenced : NetChannel.ReliableOrdered;

    internal static DeliveryMethod MethodOf(NetChannel channel) =>
        channel == NetChannel.UnreliableSequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;

    /// <summary>Who may connect: every admission rule for a new connection lives here, on the library's receive thread.</summary>
    private void OnConnectionRequest(ConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address.ToString();
        if (_peers.Count >= _maxConnections) request.Reject();
        else if (_admission?.TryAdmit(address) == false) request.Reject(_admission.Refusal);
        else if (request.AcceptIfKey(_connectionKey) is null) _admission?.Cancel(address);
    }

    private void OnPeerConnected(NetPeer peer)
    {
        var id = Interlocked.Increment(ref _nextConnectionId);
        peer.Tag = id;
        _peers[id] = peer;
        _admission?.Opened(id, peer.Address.ToString());
        Push(new UdpEvent(UdpEventKind.Connected, id, null, 0, NetChannel.ReliableOrdered));
    }

    private void Push(UdpEvent e)
    {
        _events.Enqueue(e);
        Volatile.Write(ref _dirty, 1);
        _signal.Notify();
    }

    public void Poll(ITransportListener listener)
    {
        while (_events.TryDequeue(out var e))
        {
            try
            {
                switch (e.Kind)
                {
                    case UdpEventKind.Connected: listener.OnConnected(e.ConnectionId); break;
                    case UdpEventKind.Data: listener.OnReceived(e.ConnectionId, e.Span, e.Channel); break;
                    case UdpEventKind.Disconnected: listener.OnDisconnected(e.ConnectionId, e.Span); break;
                }
            }
            finally
            {
                e.Return();
            }
        }
    }

    public void Send(int connectionId, ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (!_peers.TryGetValue(connectionId, out var peer)) return;
        peer.Send(data, MethodOf(channel));
        _dirty = 1;
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> farewell)
    {
        if (!_peers.TryRemove(connectionId, out var peer)) return;
        _admission?.Closed(connectionId);
        // Reliable packets still queued for this peer go out first; the disconnect packet carries the cause.
        _manager.TriggerUpdate();
        _manager.DisconnectPeer(peer, farewell.ToArray());
    }

    public string AddressOf(int connectionId) => _peers.TryGetValue(connectionId, out var peer) ? peer.Address.ToString() : string.Empty;

    public void UseAdmission(ConnectionAdmission admission)
    {
        _admission = admission;
        admission.Evict = id =>
        {
            if (!_peers.TryRemove(id, out var peer)) return;
            _manager.DisconnectPeer(peer, admission.Eviction);
            Push(new UdpEvent(UdpEventKind.Disconnected, id, null, 0, NetChannel.ReliableOrdered));
        };
    }

    public void Flush()
    {
        if (Interlocked.Exchange(ref _dirty, 0) == 1) _manager.TriggerUpdate();
    }

    public void WaitForTraffic(TimeSpan timeout) => _signal.Wait(timeout);

    public void Dispose()
    {
        _manager.Stop(true);
        _logRoute.Dispose();
        if (_ownsSignal) _signal.Dispose();
    }
}

internal enum UdpEventKind : byte { Connected, Data, Disconnected }

/// <summary>An event copied off LiteNetLib's thread into a pooled buffer.</summary>
internal readonly record struct UdpEvent(UdpEventKind Kind, int ConnectionId, byte[]? Buffer, int Length, NetChannel Channel)
{
    public ReadOnlySpan<byte> Span => Buffer is null ? default : Buffer.AsSpan(0, Length);

    public static UdpEvent Copy(UdpEventKind kind, int connectionId, ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (data.IsEmpty) return new UdpEvent(kind, connectionId, null, 0, channel);
        var buffer = ArrayPool<byte>.Shared.Rent(data.Length);
        data.CopyTo(buffer);
        return new UdpEvent(kind, connectionId, buffer, data.Length, channel);
    }

    public void Return()
    {
        if (Buffer is not null) ArrayPool<byte>.Shared.Return(Buffer);
    }
}

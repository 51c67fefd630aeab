using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Nightrail.Net.Transport;

/// <summary>
/// Listens on UDP through LiteNetLib. LiteNetLib's own threads receive; they copy each event into a queue and wake
/// the server loop, so a waiting loop reacts within microseconds instead of at its next poll tick.
/// </summary>
public sealed class UdpServerTransport : IServerTransport
{
    /// <summary>The handshake key both ends present unless configured otherwise.</summary>
    public const string ConnectionKey = "nightrail-room-service";

    private readonly NetManager _manager;
    private readonly ConcurrentQueue<UdpEvent> _events = new();
    private readonly ConcurrentDictionary<int, NetPeer> _peers = new();
    private readonly SemaphoreSlim _traffic = new(0);
    private readonly int _maxConnections;
    private int _nextConnectionId;
    private ConnectionAdmission? _admission;

    public UdpServerTransport(int port, int maxConnections = 4096, string connectionKey = ConnectionKey)
    {
        LiteNetLogSilencer.Install();
        _maxConnections = maxConnections;
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request =>
        {
            var address = request.RemoteEndPoint.Address.ToString();
            if (_peers.Count >= _maxConnections) request.Reject();
            else if (_admission?.TryAdmit(address) == false) request.Reject(_admission.Refusal);
            else if (request.AcceptIfKey(connectionKey) is null) _admission?.Cancel(address);
        };
        listener.PeerConnectedEvent += peer =>
        {
            var id = Interlocked.Increment(ref _nextConnectionId);
            peer.Tag = id;
            _peers[id] = peer;
            _admission?.Opened(id, peer.Address.ToString());
            Push(new UdpEvent(UdpEventKind.Connected, id, null, 0, NetChannel.ReliableOrdered));
        };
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
        listener.NetworkErrorEvent += (_, _) => { };
        _manager = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = false,
            IPv6Enabled = false,
            DisconnectTimeout = 10_000,
        };
        if (!_manager.Start(IPAddress.Any, IPAddress.IPv6Any, port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
    }

    public int Port => _manager.LocalPort;

    public string Endpoint => $"udp://0.0.0.0:{Port}";

    internal static NetChannel ChannelOf(DeliveryMethod method) =>
        method is DeliveryMethod.Sequenced or DeliveryMethod.Unreliable ? NetChannel.UnreliableSequenced : NetChannel.ReliableOrdered;

    internal static DeliveryMethod MethodOf(NetChannel channel) =>
        channel == NetChannel.UnreliableSequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;

    private void Push(UdpEvent e)
    {
        _events.Enqueue(e);
        _traffic.Release();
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
        if (_peers.TryGetValue(connectionId, out var peer)) peer.Send(data, MethodOf(channel));
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> farewell)
    {
        if (!_peers.TryRemove(connectionId, out var peer)) return;
        _admission?.Closed(connectionId);
        // Reliable packets still queued for this peer go out first; the disconnect packet carries the cause.
        _manager.TriggerUpdate();
        _manager.DisconnectPeer(peer, farewell.ToArray());
    }

    public void Flush() => _manager.TriggerUpdate();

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

    public void WaitForTraffic(TimeSpan timeout)
    {
        if (_traffic.Wait(timeout))
        {
            // One wake-up is enough for everything queued so far; Poll drains the whole queue.
            while (_traffic.CurrentCount > 0 && _traffic.Wait(0)) { }
        }
    }

    public void Dispose()
    {
        _manager.Stop(true);
        _traffic.Dispose();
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

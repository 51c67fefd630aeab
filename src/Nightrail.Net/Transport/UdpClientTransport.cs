using System.Net;
using LiteNetLib;

namespace Nightrail.Net.Transport;

/// <summary>Connects over UDP through LiteNetLib; events are delivered by <see cref="Poll"/> on the caller's thread.</summary>
public sealed class UdpClientTransport : IClientTransport
{
    private readonly NetManager _manager;
    private readonly string _connectionKey;
    private ITransportListener? _listener;
    private NetPeer? _peer;
    private bool _closedLocally;

    private readonly IPAddress _localAddress;

    /// <param name="localAddress">Where the socket binds; load tests give each simulated player a loopback address of its own.</param>
    public UdpClientTransport(string connectionKey = UdpServerTransport.ConnectionKey, IPAddress? localAddress = null)
    {
        _localAddress = localAddress ?? IPAddress.Any;
        LiteNetLogSilencer.Install();
        _connectionKey = connectionKey;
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
        events.PeerDisconnectedEvent += (_, info) =>
        {
            _peer = null;
            if (_closedLocally) return;
            var farewell = info.AdditionalData is { AvailableBytes: > 0 } data ? data.GetRemainingBytesSpan() : default;
            _listener?.OnDisconnected(0, farewell);
        };
        events.NetworkErrorEvent += (_, _) => { };
        _manager = new NetManager(events) { AutoRecycle = false, IPv6Enabled = false, DisconnectTimeout = 10_000, EnableStatistics = true };
    }

    /// <summary>UDP payload bytes and datagrams this client has sent and received, LiteNetLib's own traffic included.</summary>
    public (long BytesSent, long PacketsSent, long BytesReceived, long PacketsReceived) Traffic =>
        (_manager.Statistics.BytesSent, _manager.Statistics.PacketsSent, _manager.Statistics.BytesReceived, _manager.Statistics.PacketsReceived);

    public void Connect(string address)
    {
        var (host, port) = UdpAddress.Parse(address);
        if (!_manager.IsRunning) _manager.Start(_localAddress, IPAddress.IPv6Any, 0);
        _closedLocally = false;
        _manager.Connect(host, port, _connectionKey);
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
        if (_peer is { } peer) _manager.DisconnectPeer(peer, farewell.ToArray());
        _peer = null;
    }

    public void Flush() => _manager.TriggerUpdate();

    public void Dispose()
    {
        Disconnect(default);
        _manager.Stop(true);
    }
}

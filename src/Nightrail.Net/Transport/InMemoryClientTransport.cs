/*
 * Plays the client end of a simulated link, driven by the network's virtual clock. Connect opens
 * the link, Send and Disconnect queue packets towards the server, and Poll turns the packets that
 * are due into listener calls. The link is held from a successful Connect until either side
 * disconnects; without it, sending and disconnecting do nothing.
 */
namespace Nightrail.Net.Transport;

public sealed class InMemoryClientTransport : IClientTransport
{
    private readonly InMemoryNetwork _network;
    private readonly List<InFlightPacket> _due = [];
    private InMemoryLink? _link;
    private bool _connectFailed;

    internal InMemoryClientTransport(InMemoryNetwork network, string sourceAddress)
    {
        _network = network;
        SourceAddress = sourceAddress;
    }

    /// <summary>The address the server sees this client come from; clients that share one count as one source.</summary>
    public string SourceAddress { get; }

    /// <summary>This client's link conditions (both directions); null uses the network's default.</summary>
    public LinkConditions? Conditions { get; set; }

    public void Connect(string address)
    {
        if (_link is not null) throw new InvalidOperationException("already connected");
        // Null when no server listens at the address; the next Poll reports that as a disconnect.
        _link = _network.Open(address, this);
        _connectFailed = _link is null;
    }

    public void Poll(ITransportListener listener)
    {
        if (_connectFailed)
        {
            // Cleared before the callback, so the failure is reported once and the listener may
            // call Connect again from it.
            _connectFailed = false;
            listener.OnDisconnected(0, default);
            return;
        }
        if (_link is null) return;
        // TakeDue appends, so packets left from the last Poll would be delivered twice.
        _due.Clear();
        _link.ToClient.TakeDue(_network.Now, _due);
        foreach (var packet in _due)
        {
            switch (packet.Kind)
            {
                case InFlightKind.Accept:
                    listener.OnConnected(0);
                    break;
                case InFlightKind.Data:
                    listener.OnReceived(0, packet.Data, packet.Channel);
                    break;
                case InFlightKind.Disconnect:
                    // Dropped first, so the listener can reconnect from the callback.
                    _link = null;
                    listener.OnDisconnected(0, packet.Data);
                    return;
            }
        }
    }

    public void Send(ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (_link is not null) _network.Send(_link, _link.ToServer, InFlightKind.Data, data, channel);
    }

    public void Disconnect(ReadOnlySpan<byte> farewell)
    {
        if (_link is null) return;
        // Sent reliably, so the farewell is exempt from simulated loss and cannot overtake earlier
        // reliable packets.
        _network.Send(_link, _link.ToServer, InFlightKind.Disconnect, farewell, NetChannel.ReliableOrdered);
        _link = null;
    }

    public void Flush() { }

    public void Dispose() => Disconnect(default);
}

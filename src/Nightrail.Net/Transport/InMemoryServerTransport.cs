/*
 * Simulates the server end of a network inside one process, with InMemoryNetwork supplying the
 * clock and carrying the packets. A client joins through Adopt, which only creates its link; the
 * listener first hears of it when Poll handles that link's Connect packet. Poll drives all
 * listener callbacks and applies the optional admission rules, while Send and Disconnect put
 * packets on the link towards the client. Membership in _links is what makes an id live: once it
 * is removed, sends to it and its remaining packets are ignored.
 */
namespace Nightrail.Net.Transport;

public sealed class InMemoryServerTransport : IServerTransport
{
    private readonly InMemoryNetwork _network;
    private readonly SortedDictionary<int, InMemoryLink> _links = [];
    private readonly List<InFlightPacket> _due = [];
    private readonly List<(InMemoryLink Link, InFlightPacket Packet)> _events = [];
    private int _nextConnectionId = 1;
    private ConnectionAdmission? _admission;
    /// <summary>
    /// Ids that the Evict callback has already removed from _links but the listener has not yet
    /// been told about; Poll reports and clears them when it next admits a connection.
    /// </summary>
    private readonly List<int> _evicted = [];

    internal InMemoryServerTransport(InMemoryNetwork network, string address)
    {
        _network = network;
        Endpoint = address;
    }

    public string Endpoint { get; }

    public int ConnectionCount => _links.Count;

    /// <summary>
    /// Ids count up from 1 and are not reused. The link counts towards ConnectionCount from here
    /// on, before its Connect packet has been polled or admitted.
    /// </summary>
    internal InMemoryLink Adopt(InMemoryClientTransport client)
    {
        var link = new InMemoryLink(_nextConnectionId++, this, client);
        _links[link.ConnectionId] = link;
        return link;
    }

    public void Poll(ITransportListener listener)
    {
        // Gather every link's due packets first and deliver them in global send order, so that two clients
        // sending "at the same time" are seen in one definite order.
        _events.Clear();
        foreach (var link in _links.Values)
        {
            _due.Clear();
            link.ToServer.TakeDue(_network.Now, _due);
            foreach (var p in _due) _events.Add((link, p));
        }
        _events.Sort((a, b) => DeliveryOrder.Instance.Compare(a.Packet, b.Packet));
        foreach (var (link, packet) in _events)
        {
            // A link can vanish partway through the batch, by refusal, eviction, its own
            // Disconnect packet or a listener calling Disconnect. Its later packets are then
            // skipped, so no data follows the end of a connection.
            if (!_links.ContainsKey(link.ConnectionId)) continue;
            switch (packet.Kind)
            {
                case InFlightKind.Connect:
                    // Without admission rules the comparison is null == false, which is not true,
                    // so everyone is let in.
                    if (_admission?.TryAdmit(link.Client.SourceAddress) == false)
                    {
                        // The listener never saw this id, so it gets no OnDisconnected; only the
                        // client is told, with the refusal as payload.
                        _links.Remove(link.ConnectionId);
                        _network.Send(link, link.ToClient, InFlightKind.Disconnect, _admission.Refusal, NetChannel.ReliableOrdered);
                        break;
                    }
                    // Evicted connections are reported before the newcomer, so the listener sees
                    // the old one leave before OnConnected for the new one.
                    foreach (var id in _evicted) listener.OnDisconnected(id, default);
                    _evicted.Clear();
                    _admission?.Opened(link.ConnectionId, link.Client.SourceAddress);
                    _network.Send(link, link.ToClient, InFlightKind.Accept, default, NetChannel.ReliableOrdered);
                    listener.OnConnected(link.ConnectionId);
                    break;
                case InFlightKind.Data:
                    listener.OnReceived(link.ConnectionId, packet.Data, packet.Channel);
                    break;
                case InFlightKind.Disconnect:
                    // Removed before the callback, so a Send or Disconnect to this id from inside
                    // OnDisconnected does nothing.
                    _links.Remove(link.ConnectionId);
                    _admission?.Closed(link.ConnectionId);
                    listener.OnDisconnected(link.ConnectionId, packet.Data);
                    break;
            }
        }
    }

    public void Send(int connectionId, ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (_links.TryGetValue(connectionId, out var link))
            _network.Send(link, link.ToClient, InFlightKind.Data, data, channel);
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> farewell)
    {
        // An unknown or already closed id is a no-op. The listener is not called back for a
        // disconnect made on this side.
        if (!_links.Remove(connectionId, out var link)) return;
        _admission?.Closed(connectionId);
        _network.Send(link, link.ToClient, InFlightKind.Disconnect, farewell, NetChannel.ReliableOrdered);
    }

    public void Flush() { }

    public string AddressOf(int connectionId) => _links.TryGetValue(connectionId, out var link) ? link.Client.SourceAddress : string.Empty;

    public void UseAdmission(ConnectionAdmission admission)
    {
        _admission = admission;
        // The notice goes to the client at once, but the listener is only told later by Poll,
        // through _evicted.
        admission.Evict = id =>
        {
            if (!_links.Remove(id, out var link)) return;
            _network.Send(link, link.ToClient, InFlightKind.Disconnect, admission.Eviction, NetChannel.ReliableOrdered);
            _evicted.Add(id);
        };
    }

    public void WaitForTraffic(TimeSpan timeout) { }

    public void Dispose()
    {
        // Disconnect removes from _links, so the loop runs over a copy of the keys; changing the
        // dictionary while enumerating it would throw.
        foreach (var id in _links.Keys.ToArray()) Disconnect(id, default);
        _network.StopListening(this);
    }
}

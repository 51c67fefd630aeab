namespace Nightrail.Net.Transport;

/// <summary>
/// A whole network inside one process, for tests: a virtual clock the test advances, listening addresses, and
/// links whose latency, loss, duplication and reordering are set per client. Everything is driven by the callers'
/// Poll calls and one seeded random source, so a run repeats exactly.
/// </summary>
public sealed class InMemoryNetwork
{
    private readonly Random _random;
    private readonly Dictionary<string, InMemoryServerTransport> _servers = new(StringComparer.Ordinal);
    private long _sendSequence;
    private int _clientCount;

    public InMemoryNetwork(int seed = 1) => _random = new Random(seed);

    public TimeSpan Now { get; private set; }

    /// <summary>Hand this to servers and clients so they read the virtual clock.</summary>
    public Func<TimeSpan> Clock => () => Now;

    /// <summary>Conditions for clients that have none of their own.</summary>
    public LinkConditions DefaultConditions { get; set; } = LinkConditions.Perfect;

    public void Advance(TimeSpan elapsed)
    {
        if (elapsed < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(elapsed));
        Now += elapsed;
    }

    public InMemoryServerTransport Listen(string address)
    {
        if (_servers.ContainsKey(address)) throw new InvalidOperationException($"{address} is already listening");
        var server = new InMemoryServerTransport(this, address);
        _servers[address] = server;
        return server;
    }

    /// <summary>A client; without an address of its own it gets one that no other client has.</summary>
    public InMemoryClientTransport CreateClient(string? sourceAddress = null) => new(this, sourceAddress ?? $"10.0.{++_clientCount / 256}.{_clientCount % 256}");

    internal void StopListening(InMemoryServerTransport server) => _servers.Remove(server.Endpoint);

    internal InMemoryLink? Open(string address, InMemoryClientTransport client)
    {
        if (!_servers.TryGetValue(address, out var server)) return null;
        var link = server.Adopt(client);
        Send(link, link.ToServer, InFlightKind.Connect, default, NetChannel.ReliableOrdered);
        return link;
    }

    internal void Send(InMemoryLink link, InMemoryPipe pipe, InFlightKind kind, ReadOnlySpan<byte> data, NetChannel channel)
    {
        var conditions = link.Client.Conditions ?? DefaultConditions;
        var deliverAt = Now + conditions.Latency;
        if (kind != InFlightKind.Data || channel == NetChannel.ReliableOrdered)
        {
            pipe.AddReliable(new InFlightPacket(deliverAt, ++_sendSequence, kind, channel, data.ToArray()));
            return;
        }
        if (conditions.LossChance > 0 && _random.NextDouble() < conditions.LossChance) return;
        var copies = conditions.DuplicateChance > 0 && _random.NextDouble() < conditions.DuplicateChance ? 2 : 1;
        var bytes = data.ToArray();
        // A duplicate is the same datagram twice, so it keeps its sequence number and the receiver can spot it.
        var sequence = ++_sendSequence;
        for (var i = 0; i < copies; i++)
        {
            var jitter = conditions.ReorderJitter > TimeSpan.Zero
                ? TimeSpan.FromTicks((long)(_random.NextDouble() * conditions.ReorderJitter.Ticks))
                : TimeSpan.Zero;
            pipe.AddUnreliable(new InFlightPacket(deliverAt + jitter, sequence, kind, channel, bytes));
        }
    }
}

internal enum InFlightKind : byte { Connect, Accept, Data, Disconnect }

internal readonly record struct InFlightPacket(TimeSpan DeliverAt, long Sequence, InFlightKind Kind, NetChannel Channel, byte[] Data);

/// <summary>One direction of a link.</summary>
internal sealed class InMemoryPipe
{
    private readonly List<InFlightPacket> _packets = [];
    private TimeSpan _lastReliableAt;
    private long _newestUnreliableDelivered;

    public void AddReliable(InFlightPacket packet)
    {
        // Reliable packets never overtake each other, even when the latency setting drops in between.
        if (packet.DeliverAt < _lastReliableAt) packet = packet with { DeliverAt = _lastReliableAt };
        _lastReliableAt = packet.DeliverAt;
        _packets.Add(packet);
    }

    public void AddUnreliable(InFlightPacket packet) => _packets.Add(packet);

    public void TakeDue(TimeSpan now, List<InFlightPacket> due)
    {
        var start = due.Count;
        for (var i = 0; i < _packets.Count; i++)
        {
            if (_packets[i].DeliverAt <= now) due.Add(_packets[i]);
        }
        if (due.Count == start) return;
        _packets.RemoveAll(p => p.DeliverAt <= now);
        due.Sort(start, due.Count - start, DeliveryOrder.Instance);
        // Sequenced delivery: an unreliable packet older than one already delivered is dropped.
        for (var i = start; i < due.Count; i++)
        {
            var p = due[i];
            if (p.Kind != InFlightKind.Data || p.Channel != NetChannel.UnreliableSequenced) continue;
            if (p.Sequence <= _newestUnreliableDelivered) due.RemoveAt(i--);
            else _newestUnreliableDelivered = p.Sequence;
        }
    }
}

internal sealed class DeliveryOrder : IComparer<InFlightPacket>
{
    public static DeliveryOrder Instance { get; } = new();

    public int Compare(InFlightPacket a, InFlightPacket b)
    {
        var byTime = a.DeliverAt.CompareTo(b.DeliverAt);
        return byTime != 0 ? byTime : a.Sequence.CompareTo(b.Sequence);
    }
}

internal sealed class InMemoryLink(int connectionId, InMemoryServerTransport server, InMemoryClientTransport client)
{
    public int ConnectionId { get; } = connectionId;
    public InMemoryServerTransport Server { get; } = server;
    public InMemoryClientTransport Client { get; } = client;
    public InMemoryPipe ToServer { get; } = new();
    public InMemoryPipe ToClient { get; } = new();
}

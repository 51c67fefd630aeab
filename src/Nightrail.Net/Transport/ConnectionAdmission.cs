namespace Nightrail.Net.Transport;

/// <summary>
/// Decides, before a transport accepts a connection, whether the source address may open another one: it bounds
/// the connections that have not yet said hello (per address and in total) and the rate at which one address
/// opens connections, so a stream of bare connect requests can neither fill the server nor keep real players out:
/// when every slot without hello is taken, the one that has waited longest makes room for the newcomer, since a
/// real client says hello within a round trip and an idle one most likely never will.
/// The transport reports each connection's life here from its network thread; the server reports the hello from
/// its own, hence the lock.
/// </summary>
public sealed class ConnectionAdmission(AdmissionLimits limits, Func<TimeSpan> clock)
{
    private readonly object _gate = new();
    private readonly Dictionary<string, AddressState> _addresses = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Connection> _connections = [];
    private int _pending;
    private TimeSpan _lastPrune;

    public AdmissionLimits Limits { get; } = limits;

    /// <summary>What a refused client is told, in the service's own words; the transport sends it with the refusal.</summary>
    public byte[] Refusal { get; init; } = [];

    /// <summary>What a connection closed to make room for a newcomer is told.</summary>
    public byte[] Eviction { get; init; } = [];

    /// <summary>Closes a connection that has to make room; the transport sets it and reports the close to its listener.</summary>
    public Action<int>? Evict { get; set; }

    /// <summary>Connections closed to make room for newcomers since the start.</summary>
    public long Evicted { get; private set; }

    /// <summary>Connection requests refused since the start.</summary>
    public long Refused { get; private set; }

    public int Pending
    {
        get { lock (_gate) return _pending; }
    }

    /// <summary>
    /// Asked for each connection request. True reserves a slot without a hello for the address; the transport
    /// then calls <see cref="Opened"/> or, when it did not open the connection after all, <see cref="Cancel"/>.
    /// </summary>
    public bool TryAdmit(string address)
    {
        var evicted = 0;
        lock (_gate)
        {
            var now = clock();
            Prune(now);
            var state = StateOf(address, now);
            state.Refill(now, Limits);
            if (state.ConnectTokens < 1 || state.Pending >= Limits.MaxPendingPerAddress
                || (_pending >= Limits.MaxPending && (evicted = TakeOldestPending()) == 0))
            {
                Refused++;
                return false;
            }
            state.ConnectTokens -= 1;
            state.Pending++;
            _pending++;
        }
        // Outside the lock: the transport's close may report back here.
        if (evicted != 0) Evict?.Invoke(evicted);
        return true;
    }

    /// <summary>Forgets the longest-waiting connection without hello and frees its slot; 0 when there is none to take.</summary>
    private int TakeOldestPending()
    {
        if (Evict is null) return 0;
        var oldest = 0;
        var oldestAt = TimeSpan.MaxValue;
        foreach (var (id, c) in _connections)
        {
            if (!c.Authenticated && c.OpenedAt < oldestAt) (oldest, oldestAt) = (id, c.OpenedAt);
        }
        if (oldest == 0) return 0;
        Closed(oldest);
        Evicted++;
        return oldest;
    }

    public void Cancel(string address)
    {
        lock (_gate)
        {
            if (_addresses.TryGetValue(address, out var state)) Release(state);
        }
    }

    public void Opened(int connectionId, string address)
    {
        lock (_gate) _connections[connectionId] = new Connection(address, clock());
    }

    /// <summary>The connection completed the hello: it no longer takes one of the slots kept for newcomers.</summary>
    public void Authenticated(int connectionId)
    {
        lock (_gate)
        {
            if (!_connections.TryGetValue(connectionId, out var c) || c.Authenticated) return;
            c.Authenticated = true;
            if (_addresses.TryGetValue(c.Address, out var state)) Release(state);
        }
    }

    public void Closed(int connectionId)
    {
        lock (_gate)
        {
            if (!_connections.Remove(connectionId, out var c) || c.Authenticated) return;
            if (_addresses.TryGetValue(c.Address, out var state)) Release(state);
        }
    }

    private void Release(AddressState state)
    {
        if (state.Pending == 0) return;
        state.Pending--;
        _pending--;
    }

    private AddressState StateOf(string address, TimeSpan now)
    {
        if (!_addresses.TryGetValue(address, out var state))
            _addresses[address] = state = new AddressState(Limits.ConnectBurst, now);
        return state;
    }

    /// <summary>Forgets addresses whose buckets are full again and that hold no pending slot, so the table stays small.</summary>
    private void Prune(TimeSpan now)
    {
        if (now - _lastPrune < TimeSpan.FromSeconds(10)) return;
        _lastPrune = now;
        List<string>? idle = null;
        foreach (var (address, state) in _addresses)
        {
            state.Refill(now, Limits);
            if (state.Pending == 0 && state.ConnectTokens >= Limits.ConnectBurst) (idle ??= []).Add(address);
        }
        if (idle is not null) foreach (var address in idle) _addresses.Remove(address);
    }

    private sealed class Connection(string address, TimeSpan openedAt)
    {
        public string Address { get; } = address;
        public TimeSpan OpenedAt { get; } = openedAt;
        public bool Authenticated { get; set; }
    }

    private sealed class AddressState(double tokens, TimeSpan now)
    {
        public double ConnectTokens = tokens;
        public int Pending;
        private TimeSpan _lastRefill = now;

        public void Refill(TimeSpan now, AdmissionLimits limits)
        {
            var elapsed = (now - _lastRefill).TotalSeconds;
            if (elapsed <= 0) return;
            ConnectTokens = Math.Min(limits.ConnectBurst, ConnectTokens + elapsed * limits.ConnectsPerSecond);
            _lastRefill = now;
        }
    }
}

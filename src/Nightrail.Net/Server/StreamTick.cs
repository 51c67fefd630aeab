namespace Nightrail.Net.Server;

/// <summary>
/// One room's stream tick: the members holding streams for it, when they are due, and where in the interval the
/// room's streams arrive. Rooms keep ticks of their own, so a server's rooms do not all flush at one moment, and
/// each room places its tick away from its players' sends: a send that arrives right at the tick would go out
/// now with this tick or wait the whole next one, as its timing jitters, and its copies would stutter.
/// </summary>
internal sealed class StreamTick
{
    /// <summary>Ticks between moves, so that a room whose sends crowd the whole interval does not hop about.</summary>
    private const int MoveEvery = 10;

    /// <summary>Ticks without a stream message that end the room's streaming spell.</summary>
    private const int QuietTicksToStop = 3;

    private readonly List<TimeSpan> _arrivals = [];
    private int _ticksSinceMove = MoveEvery;
    private int _quietTicks;

    public TimeSpan Due { get; private set; }

    /// <summary>Members with streams held for this room's tick.</summary>
    public List<ServerPeer> Recipients { get; } = [];

    /// <summary>Set while the server's list of rooms to flush holds this one.</summary>
    public bool Listed { get; set; }

    /// <summary>
    /// Starts the room's ticks at its first stream message after a quiet spell, half an interval on, so that a
    /// sender at the room's send rate arrives in the middle between two ticks.
    /// </summary>
    public void Start(TimeSpan now, TimeSpan interval)
    {
        _arrivals.Clear();
        _quietTicks = 0;
        Due = now + interval / 2;
    }

    /// <summary>Notes a stream message's arrival.</summary>
    public void Arrived(TimeSpan now) => _arrivals.Add(now);

    /// <summary>
    /// Sets the next tick after a flush at <paramref name="now"/>; false when the room has been quiet long enough
    /// to stop ticking. When an arrival of this interval came within a fifth of an interval of the tick (either
    /// side), the tick moves into the middle of the widest gap between the arrivals, if that is clearly farther
    /// from them; otherwise it stays where it is, so a steady room keeps an even pace.
    /// </summary>
    public bool Advance(TimeSpan now, TimeSpan interval)
    {
        if (_arrivals.Count == 0 && ++_quietTicks >= QuietTicksToStop) return false;
        if (_arrivals.Count > 0) _quietTicks = 0;
        var next = Due + interval;
        ++_ticksSinceMove;
        // How long before this flush each message came, within one interval.
        for (var i = 0; i < _arrivals.Count; i++) _arrivals[i] = Wrap(now - _arrivals[i], interval);
        var closest = interval;
        foreach (var ahead in _arrivals)
            closest = TimeSpan.FromTicks(Math.Min(closest.Ticks, Math.Min(ahead.Ticks, (interval - ahead).Ticks)));
        if (_ticksSinceMove >= MoveEvery && _arrivals.Count > 0 && closest < interval / 5)
        {
            _arrivals.Sort();
            var best = TimeSpan.Zero;
            var middle = TimeSpan.Zero;
            for (var i = 0; i < _arrivals.Count; i++)
            {
                var from = _arrivals[i];
                var to = i + 1 < _arrivals.Count ? _arrivals[i + 1] : _arrivals[0] + interval;
                if (to - from <= best) continue;
                best = to - from;
                middle = from + best / 2;
            }
            // Sends that came `middle` before this flush will come that far before a tick placed `middle` earlier.
            if (best / 2 > closest + interval / 10)
            {
                next = now + interval - Wrap(middle, interval);
                _ticksSinceMove = 0;
            }
        }
        _arrivals.Clear();
        Due = next > now ? next : now + interval;
        return true;
    }

    private static TimeSpan Wrap(TimeSpan t, TimeSpan interval)
    {
        var r = TimeSpan.FromTicks(t.Ticks % interval.Ticks);
        return r < TimeSpan.Zero ? r + interval : r;
    }
}

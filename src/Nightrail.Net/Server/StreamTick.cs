namespace Nightrail.Net.Server;

/// <summary>
/// One room's stream tick: the members holding streams for it, when they are due, and where in the interval the
/// room's streams arrive. Rooms keep ticks of their own, so a server's rooms do not all flush at one moment, and
/// each room places its tick away from its players' sends: a send that arrives right at the tick would go out
/// now with this tick or wait the whole next one, as its timing jitters, and its copies would stutter.
/// </summary>
internal sealed class StreamTick
{
    private readonly List<TimeSpan> _ahead = [];
    private int _ticksSinceMove = MoveEvery;

    /// <summary>Ticks between moves, so that a room whose sends crowd the whole interval does not hop about.</summary>
    private const int MoveEvery = 10;

    public TimeSpan Due { get; private set; }

    /// <summary>Members with streams held for this room's tick.</summary>
    public List<ServerPeer> Recipients { get; } = [];

    /// <summary>Set while the server's list of rooms to flush holds this one.</summary>
    public bool Listed { get; set; }

    /// <summary>Starts a tick one interval after a quiet spell, so the first message is held like any other.</summary>
    public void Start(TimeSpan now, TimeSpan interval)
    {
        _ahead.Clear();
        Due = now + interval;
    }

    /// <summary>Notes a stream message's arrival, by how long before the tick it came.</summary>
    public void Arrived(TimeSpan now) => _ahead.Add(Due - now);

    /// <summary>
    /// Sets the next tick after a flush. When an arrival of this interval came within a fifth of an interval of the
    /// tick (either side), the tick moves into the middle of the widest gap between the arrivals, if that is
    /// clearly farther from them; otherwise it stays where it is, so a steady room keeps an even pace.
    /// </summary>
    public void Advance(TimeSpan now, TimeSpan interval)
    {
        var next = Due + interval;
        var closest = interval;
        foreach (var ahead in _ahead)
        {
            var a = Wrap(ahead, interval);
            closest = TimeSpan.FromTicks(Math.Min(closest.Ticks, Math.Min(a.Ticks, (interval - a).Ticks)));
        }
        if (++_ticksSinceMove >= MoveEvery && _ahead.Count > 0 && closest < interval / 5)
        {
            _ahead.Sort();
            var best = TimeSpan.Zero;
            var middle = TimeSpan.Zero;
            for (var i = 0; i < _ahead.Count; i++)
            {
                var from = Wrap(_ahead[i], interval);
                var to = i + 1 < _ahead.Count ? Wrap(_ahead[i + 1], interval) : Wrap(_ahead[0], interval) + interval;
                if (to - from <= best) continue;
                best = to - from;
                middle = from + best / 2;
            }
            // Sends that came `middle` before this tick will come that far before a tick placed `middle` earlier.
            if (best / 2 > closest + interval / 10)
            {
                next -= Wrap(middle, interval);
                _ticksSinceMove = 0;
            }
        }
        _ahead.Clear();
        Due = next > now ? next : now + interval;
    }

    private static TimeSpan Wrap(TimeSpan t, TimeSpan interval)
    {
        var r = TimeSpan.FromTicks(t.Ticks % interval.Ticks);
        return r < TimeSpan.Zero ? r + interval : r;
    }
}

/*
 * Turns the service's round times and running totals into Prometheus gauges, counters and a
 * histogram, kept in a registry of its own. The host loop calls ObserveRound after each round and
 * Sample about once a second, both on the service thread, because the ring of recent durations and
 * the remembered totals have no lock. Sample reads the servers' totals, sets the gauges, raises
 * the counters by what was added since the last sample, then refreshes the tick percentile and the
 * health text. Health and Healthy judge the service by the age of that last sample, so a stuck
 * loop shows up without reporting anything itself.
 */
using Nightrail.Net.Chat;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;
using Prometheus;

namespace Nightrail.Net.Hosting;

/// <summary>
/// The service's figures in Prometheus form. The service thread observes each round's duration and samples the
/// running totals once a second; the metrics endpoint reads them from its own threads.
/// </summary>
public sealed class ServiceMetrics
{
    /// <summary>
    /// GetNames and GetValues both order by the underlying value, so one index gives a cause and
    /// its name.
    /// </summary>
    private static readonly string[] CauseNames = Enum.GetNames<DisconnectCause>();
    private static readonly DisconnectCause[] Causes = Enum.GetValues<DisconnectCause>();

    private readonly Gauge _players;
    private readonly Gauge _rooms;
    private readonly Gauge _chatUsers;
    private readonly Gauge _pending;
    private readonly Gauge _inPerSecond;
    private readonly Gauge _outPerSecond;
    private readonly Counter _messagesIn;
    private readonly Counter _messagesOut;
    private readonly Counter _bytesIn;
    private readonly Counter _bytesOut;
    private readonly Counter _refused;
    private readonly Counter _disconnects;
    private readonly Counter _redirects;
    private readonly Histogram _tick;
    /// <summary>
    /// A ring of the latest 1024 round durations in seconds, in order of arrival until it wraps.
    /// </summary>
    private readonly double[] _recentTicks = new double[1024];
    /// <summary>
    /// RecentP99 sorts a copy here: sorting the ring itself would lose which entry is the oldest
    /// and due to be overwritten.
    /// </summary>
    private readonly double[] _sortScratch = new double[1024];
    /// <summary>
    /// The total last seen under each key. Two series sharing a key would subtract each other's
    /// totals, so each needs its own.
    /// </summary>
    private readonly Dictionary<string, long> _last = [];
    private int _tickCount;
    private long _lastIn, _lastOut;
    /// <summary>
    /// Starting at the construction time gives the first rates a real interval and counts a new
    /// service as healthy for its first five seconds.
    /// </summary>
    private DateTime _lastSample = DateTime.UtcNow;
    private volatile string _health = "starting";

    public ServiceMetrics()
    {
        // With the library's shared default registry, two hosts in one process would write to the
        // same metrics.
        Registry = Metrics.NewCustomRegistry();
        var f = Metrics.WithCustomRegistry(Registry);
        _players = f.CreateGauge("nightrail_players", "Players connected (past the hello)");
        _rooms = f.CreateGauge("nightrail_rooms", "Rooms open on this node");
        _chatUsers = f.CreateGauge("nightrail_chat_users", "Users connected to the chat service");
        _pending = f.CreateGauge("nightrail_pending_connections", "Connections that have not said hello yet");
        _inPerSecond = f.CreateGauge("nightrail_messages_in_per_second", "Messages received per second over the last sample");
        _outPerSecond = f.CreateGauge("nightrail_messages_out_per_second", "Messages sent per second over the last sample");
        _messagesIn = f.CreateCounter("nightrail_messages_received_total", "Messages received by the room service");
        _messagesOut = f.CreateCounter("nightrail_messages_sent_total", "Messages sent by the room service");
        _bytesIn = f.CreateCounter("nightrail_bytes_received_total", "UDP bytes received by the room service");
        _bytesOut = f.CreateCounter("nightrail_bytes_sent_total", "UDP bytes sent by the room service");
        _refused = f.CreateCounter("nightrail_refused_messages_total", "Messages and connections refused, by reason", "reason");
        _disconnects = f.CreateCounter("nightrail_disconnects_total", "Connections ended, by cause (ClientLeft: the client closed or stopped answering)", "cause");
        _redirects = f.CreateCounter("nightrail_redirects_total", "Requests sent on to the node that holds their room");
        // Buckets are in seconds, from 50 microseconds to 100 ms; a longer round counts only in
        // the implicit infinite bucket.
        _tick = f.CreateHistogram("nightrail_relay_tick_seconds", "Time one service round takes to read, relay and send",
            new HistogramConfiguration { Buckets = [0.00005, 0.0001, 0.00025, 0.0005, 0.001, 0.002, 0.005, 0.01, 0.025, 0.05, 0.1] });
    }

    public CollectorRegistry Registry { get; }

    /// <summary>The one-line health answer; safe to read from any thread.</summary>
    public string Health => DateTime.UtcNow - _lastSample > TimeSpan.FromSeconds(5) ? $"stalled: no sample for {(DateTime.UtcNow - _lastSample).TotalSeconds:0} s" : _health;

    public bool Healthy => DateTime.UtcNow - _lastSample <= TimeSpan.FromSeconds(5);

    /// <summary>The 99th percentile of the recent rounds, in milliseconds.</summary>
    public double TickP99Milliseconds { get; private set; }

    /// <summary>On the service thread, once a round.</summary>
    public void ObserveRound(TimeSpan duration)
    {
        var seconds = duration.TotalSeconds;
        _tick.Observe(seconds);
        // The 1025th round has index 1024 % 1024 = 0 and replaces the first.
        _recentTicks[_tickCount++ % _recentTicks.Length] = seconds;
    }

    /// <summary>On the service thread: the running totals turned into metrics.</summary>
    public void Sample(RoomServer rooms, ChatServer chat, UdpServerTransport transport)
    {
        var now = DateTime.UtcNow;
        // The floor keeps the rates finite and positive when two samples fall together or the wall
        // clock steps back.
        var elapsed = Math.Max(0.001, (now - _lastSample).TotalSeconds);
        _lastSample = now;
        var stats = rooms.Stats;
        var players = rooms.PlayerCount;
        var roomCount = rooms.RoomCount;
        _players.Set(players);
        _rooms.Set(roomCount);
        _chatUsers.Set(chat.UserCount);
        _pending.Set(rooms.PendingConnections);
        // Both rates need the previous totals, so they come before those are overwritten: 1,500
        // now against 1,000 two seconds ago gives 250 per second.
        _inPerSecond.Set((stats.PacketsReceived - _lastIn) / elapsed);
        _outPerSecond.Set((stats.PacketsSent - _lastOut) / elapsed);
        _lastIn = stats.PacketsReceived;
        _lastOut = stats.PacketsSent;
        Raise(_messagesIn, "in", stats.PacketsReceived);
        Raise(_messagesOut, "out", stats.PacketsSent);
        var (sent, received) = transport.Traffic;
        Raise(_bytesIn, "bytes in", received);
        Raise(_bytesOut, "bytes out", sent);
        Raise(_redirects, "redirects", stats.Redirects);
        Raise(_refused.WithLabels("malformed"), "malformed", stats.MalformedDropped);
        // Address throttling has its own label below, so it is taken out here to keep a sum over
        // reasons from counting it twice.
        Raise(_refused.WithLabels("rate"), "rate", stats.RateDropped - stats.AddressThrottled);
        Raise(_refused.WithLabels("address_rate"), "address", stats.AddressThrottled);
        Raise(_refused.WithLabels("request"), "request", stats.RequestsRefused);
        Raise(_refused.WithLabels("connection"), "connection", rooms.RefusedConnections);
        Raise(_refused.WithLabels("handshake_timeout"), "handshake", stats.HandshakesTimedOut);
        for (var i = 0; i < Causes.Length; i++)
        {
            var count = stats.DisconnectsByCause[(byte)Causes[i]];
            // WithLabels creates the series, so a cause that has not occurred yet is left out of
            // the output.
            if (count > 0) Raise(_disconnects.WithLabels(CauseNames[i]), CauseNames[i], count);
        }
        Raise(_disconnects.WithLabels("ClientLeft"), "ClientLeft", stats.ClientsLeft);
        TickP99Milliseconds = RecentP99() * 1000;
        _health = $"ok players {players} rooms {roomCount} chat {chat.UserCount} tick p99 {TickP99Milliseconds:0.###} ms";
    }

    private void Raise(Counter.Child counter, string key, long total) => RaiseBy(counter.Inc, key, total);

    private void Raise(Counter counter, string key, long total) => RaiseBy(counter.Inc, key, total);

    private void RaiseBy(Action<double> inc, string key, long total)
    {
        // A Prometheus counter accepts only increases, while the sources give totals. After 100, a
        // total of 130 adds 30; a drop to 90 adds nothing but becomes the new base, so 95 then
        // adds 5. An unseen key starts from 0.
        var before = _last.GetValueOrDefault(key);
        if (total > before) inc(total - before);
        _last[key] = total;
    }

    private double RecentP99()
    {
        // Before the ring fills, only its first n slots hold measurements; the zeros after them
        // would drag the percentile down.
        var n = Math.Min(_tickCount, _recentTicks.Length);
        if (n == 0) return 0;
        Array.Copy(_recentTicks, _sortScratch, n);
        Array.Sort(_sortScratch, 0, n);
        // Nearest rank: with 1024 entries, 1013.76 rounds up to 1014, which is index 1013; a
        // single entry gives index 0.
        return _sortScratch[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
    }
}

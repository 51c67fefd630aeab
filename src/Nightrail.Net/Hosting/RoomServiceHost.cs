using System.Diagnostics;
using Nightrail.Net.Chat;
using Nightrail.Net.Directory;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Hosting;

/// <summary>
/// Runs the room and chat services over UDP on one background thread, as both the standalone server and the
/// game's embedded server do. The servers are single-threaded; only this thread touches them.
/// </summary>
public sealed class RoomServiceHost : IDisposable
{
    private readonly RoomServer _rooms;
    private readonly UdpServerTransport _roomTransport;
    private readonly ChatServer _chat;
    private readonly TrafficSignal _traffic = new();
    private readonly RoomServiceHostOptions _options;
    private readonly Thread _thread;
    private volatile bool _stopping;
    private readonly MetricsEndpoint? _endpoint;
    private ServiceHealth _health;

    private RoomServiceHost(RoomServiceHostOptions options)
    {
        if (options.Tick < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(options), "the service tick cannot be negative");
        _options = options;
        var log = options.Room.Log;
        var roomTransport = new UdpServerTransport(options.Port, options.MaxConnections, options.ConnectionKey, log, _traffic);
        var chatPort = options.ChatPort ?? (options.Port == 0 ? 0 : options.Port + 1);
        UdpServerTransport chatTransport;
        try
        {
            chatTransport = new UdpServerTransport(chatPort, options.MaxConnections, options.ConnectionKey, options.Chat.Log ?? log, _traffic);
        }
        catch
        {
            roomTransport.Dispose();
            throw;
        }
        _roomTransport = roomTransport;
        RedisRoomDirectory? directory = null;
        RedisChatRelay? relay = null;
        try
        {
            if (options.Redis is { } redis)
            {
                directory = RedisRoomDirectory.Connect(redis with { Regions = options.Room.Regions, Log = redis.Log ?? log });
                relay = RedisChatRelay.Connect(redis with { Log = redis.Log ?? log });
            }
        }
        catch
        {
            directory?.Dispose();
            roomTransport.Dispose();
            chatTransport.Dispose();
            throw;
        }
        _rooms = new RoomServer(roomTransport, directory is null ? options.Room : options.Room with { Directory = directory });
        _chat = new ChatServer(chatTransport, relay is null ? options.Chat : options.Chat with { Relay = relay });
        RoomPort = roomTransport.Port;
        ChatPort = chatTransport.Port;
        if (options.MetricsPort is { } metricsPort)
        {
            try
            {
                _endpoint = new MetricsEndpoint(Metrics, metricsPort, options.MetricsHost);
            }
            catch
            {
                _rooms.Dispose();
                _chat.Dispose();
                throw;
            }
        }
        _thread = new Thread(Run) { IsBackground = true, Name = "Nightrail room service" };
    }

    public int RoomPort { get; }

    /// <summary>The directory the rooms are listed in (in-process unless the node shares Redis with others).</summary>
    public IRoomDirectory Directory => _rooms.Directory;
    public int ChatPort { get; }

    /// <summary>The service's figures, served by the metrics endpoint when it has a port.</summary>
    public ServiceMetrics Metrics { get; } = new();

    /// <summary>The latest health figures; safe to read from any thread.</summary>
    public ServiceHealth Health => _health;

    public static RoomServiceHost Start(RoomServiceHostOptions options)
    {
        var host = new RoomServiceHost(options);
        host._thread.Start();
        return host;
    }

    /// <summary>
    /// Sleeps until traffic arrives (or a timer is due), so an idle server costs next to nothing. With many
    /// connections and steady traffic the rounds are spaced by the tick: what arrived meanwhile is handled in one
    /// round and sent in one pass of the network library, instead of one round and one pass over every connection
    /// per packet. A small server (the game's own, a few rooms) handles each arrival at once: its passes are cheap.
    /// </summary>
    private void Run()
    {
        var clock = Stopwatch.StartNew();
        var nextHealth = _options.HealthInterval;
        var lastPackets = 0L;
        var lastAt = TimeSpan.Zero;
        var roundStart = TimeSpan.Zero;
        var busy = false;
        var nextSample = TimeSpan.Zero;
        while (!_stopping)
        {
            // A lone packet after a quiet spell is handled at once; a steady stream waits out the tick.
            if (busy && clock.Elapsed - roundStart < _options.Tick && _roomTransport.ConnectionCount >= _options.TickFromConnections)
                TickSleep.For(_options.Tick);
            roundStart = clock.Elapsed;
            _rooms.Service();
            _chat.Service();
            var now = clock.Elapsed;
            Metrics.ObserveRound(now - roundStart);
            if (now >= nextSample)
            {
                Metrics.Sample(_rooms, _chat, _roomTransport);
                _rooms.TickP99Milliseconds = Metrics.TickP99Milliseconds;
                nextSample = now + MetricsSampleInterval;
            }
            if (now >= nextHealth)
            {
                var stats = _rooms.Stats;
                var rate = (stats.PacketsReceived - lastPackets) / Math.Max(0.001, (now - lastAt).TotalSeconds);
                _health = new ServiceHealth(_rooms.RoomCount, _rooms.PlayerCount, _chat.UserCount, rate, stats.RequestsRefused, stats.MalformedDropped + stats.RateDropped);
                lastPackets = stats.PacketsReceived;
                lastAt = now;
                nextHealth = now + _options.HealthInterval;
                _options.OnHealth?.Invoke(_health);
            }
            busy = _traffic.Wait(NextWake());
        }
        _rooms.Dispose();
        _chat.Dispose();
        _traffic.Dispose();
    }

    /// <summary>
    /// Held streams are due on their room's tick even when nothing else arrives. The wait counts whole milliseconds
    /// (a shorter one would not sleep at all, and rooms' ticks fall every fraction of a millisecond), so a tick may
    /// go out up to a millisecond late.
    /// </summary>
    private TimeSpan NextWake()
    {
        var untilStreams = _rooms.UntilStreamFlush;
        if (untilStreams < TimeSpan.Zero || untilStreams >= _options.IdleWake) return _options.IdleWake;
        return TimeSpan.FromMilliseconds(Math.Max(1, Math.Ceiling(untilStreams.TotalMilliseconds)));
    }

    private static readonly TimeSpan MetricsSampleInterval = TimeSpan.FromSeconds(1);

    public void Dispose()
    {
        _endpoint?.Dispose();
        _stopping = true;
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(5));
    }
}

using Nightrail.Net.Chat;
using Nightrail.Net.Server;

namespace Nightrail.Net.Hosting;

public sealed record RoomServiceHostOptions
{
    /// <summary>UDP port of the room service; 0 picks a free one.</summary>
    public int Port { get; init; } = 5055;

    /// <summary>UDP port of the chat service; null means the room port + 1 (or a free one when the room port is 0).</summary>
    public int? ChatPort { get; init; }

    /// <summary>The handshake key clients must present; a setting, so a deployment can choose its own.</summary>
    public string ConnectionKey { get; init; } = Transport.UdpServerTransport.ConnectionKey;

    /// <summary>Connections each UDP service accepts at once (handshakes included); past it new ones are refused.</summary>
    public int MaxConnections { get; init; } = Transport.UdpServerTransport.DefaultMaxConnections;

    /// <summary>
    /// Under steady traffic the service handles what arrived once per tick and sends it in one go; a lone packet
    /// after a quiet spell is handled at once. Longer ticks cost less CPU and add up to a tick of latency; a quarter
    /// of a millisecond keeps a thousand rooms of four at about 2 ms relay p99 on about one core.
    /// </summary>
    public TimeSpan Tick { get; init; } = TimeSpan.FromMilliseconds(0.25);

    /// <summary>Below this many room connections there is no tick: each arrival is handled and sent at once.</summary>
    public int TickFromConnections { get; init; } = 256;

    /// <summary>How long an idle service sleeps before it looks at its timers (handshake deadlines, health).</summary>
    public TimeSpan IdleWake { get; init; } = TimeSpan.FromMilliseconds(100);

    public RoomServerOptions Room { get; init; } = new();
    public ChatServerOptions Chat { get; init; } = new();

    /// <summary>How often the health line is published.</summary>
    public TimeSpan HealthInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// With it the node joins a service of several nodes: rooms listed in Redis, chat channels shared through it.
    /// Null keeps everything in this process, as a single server or the game's own needs.
    /// </summary>
    public Directory.RedisDirectoryOptions? Redis { get; init; }

    /// <summary>TCP port of the HTTP metrics and health endpoint; null serves none.</summary>
    public int? MetricsPort { get; init; }

    /// <summary>Address the metrics endpoint listens on; loopback unless a scraper elsewhere must reach it ("0.0.0.0" for all).</summary>
    public string MetricsHost { get; init; } = "127.0.0.1";

    /// <summary>Called on the service thread with each health line.</summary>
    public Action<ServiceHealth>? OnHealth { get; init; }
}

/// <summary>A moment's view of the service, for the periodic health line.</summary>
public readonly record struct ServiceHealth(int Rooms, int Players, int ChatUsers, double MessagesPerSecond, long Refused, long Dropped)
{
    public override string ToString() =>
        $"rooms {Rooms}, players {Players}, chat users {ChatUsers}, {MessagesPerSecond:0} messages/s, {Refused} refused, {Dropped} dropped";
}

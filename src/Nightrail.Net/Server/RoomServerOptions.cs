using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Server;

public sealed record RoomServerOptions
{
    public string AppId { get; init; } = "nightrail";

    /// <summary>Client versions this server speaks with; any other is refused with VersionMismatch.</summary>
    public IReadOnlyList<string> AppVersions { get; init; } = ["1.0"];

    /// <summary>Regions this server hosts; a client asking for the best region gets the first.</summary>
    public IReadOnlyList<string> Regions { get; init; } = Protocol.Regions.All;

    /// <summary>
    /// Connected players allowed at once; the next is refused with MaxCcuReached. The default is a thousand rooms of
    /// four and a little more, what one server process carries within its latency budget on two cores.
    /// </summary>
    public int MaxPlayersPerServer { get; init; } = 4096;

    public int MaxPlayersPerRoom { get; init; } = 16;
    public int MaxBufferedCallsPerRoom { get; init; } = 1000;
    public int MaxObjectsPerPlayer { get; init; } = 64;
    public int MaxViewsPerObject { get; init; } = 16;
    public int MaxProperties { get; init; } = 64;
    public int MaxRoomListEntries { get; init; } = 200;
    public int MaxArguments { get; init; } = 32;

    /// <summary>Unbuffered calls kept for one client while it loads a scene; older ones are dropped past this.</summary>
    public int MaxHeldCallsPerPlayer { get; init; } = 256;

    /// <summary>
    /// View streams relayed to a player are held and sent together once per this interval, so that the streams of
    /// the others in its room share one datagram instead of one each (a tick's messages pass IPv6 and UDP headers
    /// once). The game sends its streams ten times a second; at the same 100 ms the three remote avatars of a room
    /// of four reach each player in one datagram (about 3.4 kbit/s per remote avatar received instead of 5.8, over
    /// UDP with headers), for about 50 ms of added stream latency at the median and up to one interval, which the
    /// copies' glide toward the latest pose hides. At 50 ms the datagrams are shared less (about 4.7 kbit/s).
    /// Each room keeps its own tick, placed away from its players' sends. Zero relays each stream message at once.
    /// </summary>
    public TimeSpan StreamFlushInterval { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Stream messages one player may have waiting for the tick; past it they go out early.</summary>
    public int MaxHeldStreamsPerPlayer { get; init; } = 256;

    /// <summary>How long a player whose connection was lost may come back into its place; zero keeps no places.</summary>
    public TimeSpan RejoinWindow { get; init; } = TimeSpan.FromMinutes(2);

    public TrafficLimits Traffic { get; init; } = new();
    public CodecLimits Codec { get; init; } = CodecLimits.Default;

    /// <summary>A connection that has not said hello by then is let go; a real client says it within one round trip.</summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(2);

    public AdmissionLimits Admission { get; init; } = new();

    /// <summary>The server's clock; tests pass the in-memory network's virtual clock.</summary>
    public Func<TimeSpan>? Clock { get; init; }

    public NetLogger? Log { get; init; }

    /// <summary>Where the service's rooms are listed; null is the in-process directory of a single node.</summary>
    public Directory.IRoomDirectory? Directory { get; init; }
}

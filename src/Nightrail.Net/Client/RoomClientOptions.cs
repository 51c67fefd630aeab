using Nightrail.Net.Codec;

namespace Nightrail.Net.Client;

public sealed record RoomClientOptions
{
    /// <summary>The client's clock; tests pass the in-memory network's virtual clock.</summary>
    public Func<TimeSpan>? Clock { get; init; }

    /// <summary>How often per second owned, observed views are serialised.</summary>
    public int SendRate { get; init; } = 10;

    /// <summary>Largest packet this client sends; matches the server's default limit.</summary>
    public int MaxPacketBytes { get; init; } = 4096;

    /// <summary>Largest serialised view packet; it travels unreliably, so it must fit one datagram.</summary>
    public int MaxViewDataBytes { get; init; } = 1024;

    /// <summary>The box streamed positions are quantised in; the game narrows it to its map.</summary>
    public PositionBounds StreamBounds { get; init; } = PositionBounds.Default;

    /// <summary>Most views whose streams one client follows; more is a hostile or broken server.</summary>
    public int MaxStreamedViews { get; init; } = 4096;

    public CodecLimits Codec { get; init; } = CodecLimits.Default;

    public NetLogger? Log { get; init; }
}

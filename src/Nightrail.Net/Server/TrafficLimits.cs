namespace Nightrail.Net.Server;

/// <summary>Per-client limits on what the server will read. Over-rate packets are dropped before decoding.</summary>
public sealed record TrafficLimits
{
    public int MaxPacketBytes { get; init; } = 4096;
    public double MessagesPerSecond { get; init; } = 200;
    public double MessageBurst { get; init; } = 400;
    public double BytesPerSecond { get; init; } = 64 * 1024;
    public double ByteBurst { get; init; } = 128 * 1024;

    /// <summary>
    /// What all connections from one source address share. Players behind one router (or two games on one machine)
    /// share an address, so it is a few players' worth rather than one's.
    /// </summary>
    public double AddressMessagesPerSecond { get; init; } = 600;
    public double AddressMessageBurst { get; init; } = 1200;
    public double AddressBytesPerSecond { get; init; } = 192 * 1024;
    public double AddressByteBurst { get; init; } = 384 * 1024;

    /// <summary>Malformed or oversized packets tolerated within one <see cref="Window"/> before disconnecting.</summary>
    public int MalformedLimit { get; init; } = 8;

    /// <summary>Rate-dropped packets tolerated within one <see cref="Window"/> before disconnecting.</summary>
    public int FloodDropLimit { get; init; } = 400;

    public TimeSpan Window { get; init; } = TimeSpan.FromSeconds(10);
}

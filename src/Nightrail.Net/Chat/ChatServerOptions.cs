using Nightrail.Net.Codec;
using Nightrail.Net.Server;

namespace Nightrail.Net.Chat;

public sealed record ChatServerOptions
{
    public string AppId { get; init; } = "nightrail";
    public IReadOnlyList<string> AppVersions { get; init; } = ["1.0"];

    /// <summary>Lines each channel keeps for new subscribers.</summary>
    public int HistoryLength { get; init; } = 50;

    public int MaxChannelsPerUser { get; init; } = 10;
    public int MaxChannels { get; init; } = 1000;
    public int MaxMessageChars { get; init; } = 500;
    public int MaxUsers { get; init; } = 2000;
    public TrafficLimits Traffic { get; init; } = new() { MessagesPerSecond = 20, MessageBurst = 40, BytesPerSecond = 16 * 1024, ByteBurst = 32 * 1024, FloodDropLimit = 100 };
    public CodecLimits Codec { get; init; } = CodecLimits.Default;
    public Func<TimeSpan>? Clock { get; init; }
    public NetLogger? Log { get; init; }

    /// <summary>Spans the channels across the nodes of a service; null keeps them on this server alone.</summary>
    public IChatRelay? Relay { get; init; }
}

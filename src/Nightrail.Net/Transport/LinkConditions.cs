namespace Nightrail.Net.Transport;

/// <summary>
/// How an in-memory link misbehaves. Loss, duplication and reorder jitter apply to the unreliable channel only;
/// the reliable channel always arrives in order after <see cref="Latency"/>.
/// </summary>
public sealed record LinkConditions
{
    public TimeSpan Latency { get; init; }
    public double LossChance { get; init; }
    public double DuplicateChance { get; init; }
    /// <summary>Extra random delay per unreliable packet, up to this much, so packets overtake each other.</summary>
    public TimeSpan ReorderJitter { get; init; }

    public static LinkConditions Perfect { get; } = new();
}

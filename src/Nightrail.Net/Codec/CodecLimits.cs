namespace Nightrail.Net.Codec;

/// <summary>
/// Bounds every decode so that a hostile packet cannot make the reader allocate or recurse without limit.
/// </summary>
public sealed record CodecLimits
{
    /// <summary>Longest string, in UTF-8 bytes.</summary>
    public int MaxStringBytes { get; init; } = 2048;

    /// <summary>Most elements in one array or entries in one property table.</summary>
    public int MaxArrayLength { get; init; } = 1024;

    /// <summary>Deepest nesting of arrays and tables.</summary>
    public int MaxDepth { get; init; } = 8;

    /// <summary>Most values (counting every element) one packet may decode into.</summary>
    public int MaxTotalValues { get; init; } = 8192;

    /// <summary>Largest packet one decode accepts; the server keeps every room snapshot under it.</summary>
    public int MaxPacketBytes { get; init; } = 64 * 1024;

    public static CodecLimits Default { get; } = new();
}

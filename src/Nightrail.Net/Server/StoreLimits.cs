using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;

namespace Nightrail.Net.Server;

/// <summary>
/// What one player, or the room itself, may keep in properties: entries, decoded values and encoded bytes. The
/// figures come from the client's decode limits and the room's size, so the snapshot a joiner receives (the room's
/// properties and every player's) always decodes, whatever the members stored before it came.
/// </summary>
public readonly record struct StoreLimits(int Entries, int Values, int Bytes)
{
    /// <summary>The room keeps room-wide state for everyone, so it gets the share of this many players.</summary>
    public const int RoomShares = 2;

    // Worst-case bytes of the snapshot around the stored entries: names are at most three UTF-8 bytes per char.
    private const int MessageOverhead = 1 + 5 + NameRules.MaxRoomNameLength * 3 + 4 + 1 + 1 + 5 + 4 + 4 + 5 + 1;
    private const int PlayerOverhead = 4 + 5 + NameRules.MaxNickNameLength * 3 + 5;

    public static StoreLimits ForPlayer(CodecLimits codec, int maxPlayers, int maxEntries) => Share(codec, maxPlayers, maxEntries, 1);

    public static StoreLimits ForRoom(CodecLimits codec, int maxPlayers, int maxEntries) => Share(codec, maxPlayers, maxEntries, RoomShares);

    private static StoreLimits Share(CodecLimits codec, int maxPlayers, int maxEntries, int shares)
    {
        var players = Math.Max(1, maxPlayers);
        var totalShares = players + RoomShares;
        var bytes = codec.MaxPacketBytes - MessageOverhead - players * PlayerOverhead;
        return new StoreLimits(
            Math.Min(maxEntries, codec.MaxArrayLength),
            codec.MaxTotalValues / totalShares * shares,
            Math.Max(0, bytes) / totalShares * shares);
    }

    /// <summary>Why <paramref name="usage"/> does not fit, or null when it does.</summary>
    public string? Exceeded(StoreUsage usage, string whose) =>
        usage.Entries > Entries ? $"{whose} would hold {usage.Entries} properties, over the limit of {Entries}"
        : usage.Values > Values ? $"{whose} would hold {usage.Values} values, over the limit of {Values}"
        : usage.Bytes > Bytes ? $"{whose} would take {usage.Bytes} bytes, over the limit of {Bytes}"
        : null;
}

/// <summary>How much a property table takes once encoded, counted the way the client's reader counts it.</summary>
public readonly record struct StoreUsage(int Entries, int Values, int Bytes)
{
    public static StoreUsage Of(PropertyTable table, WireWriter scratch)
    {
        scratch.Reset();
        var values = 0;
        foreach (var (key, value) in table)
        {
            scratch.WriteString(key);
            scratch.WriteValue(value);
            values += CountValues(value);
        }
        return new StoreUsage(table.Count, values, scratch.Length);
    }

    /// <summary>Mirrors the reader's budget: one per value, plus one per element of every array.</summary>
    private static int CountValues(object? value)
    {
        switch (value)
        {
            case int[] ints: return 1 + ints.Length;
            case float[] floats: return 1 + floats.Length;
            case string[] strings: return 1 + strings.Length;
            case object?[] values:
            {
                var n = 1;
                foreach (var v in values) n += CountValues(v);
                return n;
            }
            case PropertyTable table:
            {
                var n = 1;
                foreach (var (_, v) in table) n += CountValues(v);
                return n;
            }
            default: return 1;
        }
    }
}

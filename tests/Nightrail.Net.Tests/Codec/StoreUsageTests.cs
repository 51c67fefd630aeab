using System.Numerics;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;

namespace Nightrail.Net.Tests.Codec;

/// <summary>
/// The server sizes property stores by counting values the way the client's reader does; if the two counts ever
/// drifted apart, a store the server accepts could again make a snapshot the client refuses.
/// </summary>
public class StoreUsageTests
{
    public static TheoryData<string, object> Values => new()
    {
        { "scalar", 7 },
        { "string", "seven" },
        { "vector", new Vector3(1, 2, 3) },
        { "ints", new[] { 1, 2, 3, 4 } },
        { "floats", new[] { 1f, 2f } },
        { "strings", new[] { "a", "b", "c" } },
        { "bytes", new byte[] { 1, 2, 3 } },
        { "nested", new object?[] { 1, new[] { 2, 3 }, new object?[] { "x", null }, new PropertyTable { ["k"] = new[] { 1f } } } },
        { "table", new PropertyTable { ["a"] = 1, ["b"] = new[] { 1, 2 }, ["c"] = new PropertyTable { ["d"] = "e" } } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void The_store_counts_exactly_what_the_reader_spends(string kind, object value)
    {
        var table = new PropertyTable { ["first"] = value, ["second"] = 1 };
        var usage = StoreUsage.Of(table, new WireWriter());
        var packet = MessageCodec.ToBytes(new PropertiesMessage(MessageKind.PlayerPropertiesChanged, 1, 1, table));

        Assert.True(MessageCodec.TryDecode(packet, CodecLimits.Default with { MaxTotalValues = usage.Values }, out _, out var error), $"{kind}: {error}");
        Assert.False(MessageCodec.TryDecode(packet, CodecLimits.Default with { MaxTotalValues = usage.Values - 1 }, out _, out _), kind);
        // Kind, sender, target and the entry count come on top of the stored entries.
        Assert.Equal(packet.Length, 1 + 4 + 4 + 1 + usage.Bytes);
    }
}

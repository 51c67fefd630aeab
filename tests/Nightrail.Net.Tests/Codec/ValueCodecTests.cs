/*
 * Sends values through the wire format and back: RoundTrip writes one value with a WireWriter,
 * reads the same bytes with a WireReader, and the tests compare type and shape as well as content.
 * Two further tests cover what borders on that path: how the writer refuses a type it cannot
 * encode, and how PropertyTable.Merge treats null. No state is shared between tests.
 */
using System.Numerics;
using Nightrail.Net.Codec;

namespace Nightrail.Net.Tests.Codec;

public class ValueCodecTests
{
    private static object? RoundTrip(object? value)
    {
        var writer = new WireWriter();
        writer.WriteValue(value);
        var reader = new WireReader(writer.WrittenSpan);
        var result = reader.ReadValue();
        Assert.True(reader.Ok, reader.Error);
        // Leftover bytes would mean the reader took less than the writer produced, and in a longer
        // message the next value would then be read from the wrong place.
        Assert.True(reader.AtEnd);
        return result;
    }

    public static TheoryData<object?> Values() => new()
    {
        null, true, false, (byte)200, -7, long.MinValue, 1.5f, -2.25, "", "héllo ✓ 🚂",
        new Vector3(1, -2, 3.5f), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new[] { 1, -2, 3 }, new[] { 0.5f, -1f }, new[] { "a", "", "c" }, new byte[] { 0, 255, 7 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_supported_value_comes_back_with_its_type(object? value)
    {
        var result = RoundTrip(value);
        Assert.Equal(value, result);
        // Both sides give null for the null case, so it passes here without a case of its own.
        Assert.Equal(value?.GetType(), result?.GetType());
    }

    [Fact]
    public void Nested_arrays_keep_their_shape()
    {
        // The shape of an interaction call: an int[] and an object[] side by side, never flattened into one list.
        var args = new object?[] { new[] { 4, 17 }, new object?[] { 1, new object?[] { "deep", 2.5f }, null } };
        var result = Assert.IsType<object?[]>(RoundTrip(args));
        Assert.Equal(2, result.Length);
        Assert.Equal(new[] { 4, 17 }, Assert.IsType<int[]>(result[0]));
        var inner = Assert.IsType<object?[]>(result[1]);
        Assert.Equal(1, inner[0]);
        Assert.Equal(new object?[] { "deep", 2.5f }, Assert.IsType<object?[]>(inner[1]));
        Assert.Null(inner[2]);
    }

    [Fact]
    public void Property_tables_round_trip_inside_arrays()
    {
        var table = new PropertyTable { ["G"] = 0, ["R"] = 1, ["name"] = "x", ["pos"] = Vector3.One };
        var result = Assert.IsType<object?[]>(RoundTrip(new object?[] { table }));
        var back = Assert.IsType<PropertyTable>(result[0]);
        // Sorted by key on both sides, so the check does not depend on the order in which a table
        // hands out its entries.
        Assert.Equal(table.OrderBy(p => p.Key), back.OrderBy(p => p.Key));
    }

    [Fact]
    public void Writing_an_unsupported_type_names_the_type()
    {
        var e = Assert.Throws<ArgumentException>(() => new WireWriter().WriteValue(new object?[] { DateTime.Now }));
        Assert.Contains("DateTime", e.Message);
        // The check goes into the array: the 1 alone would pass, but the list beside it makes the
        // whole array unsupported.
        Assert.False(WireWriter.IsSupported(new object?[] { 1, new List<int>() }));
        Assert.True(WireWriter.IsSupported(new object?[] { 1, new[] { 2 }, new object?[] { "x" } }));
    }

    [Fact]
    public void Merging_a_null_value_removes_the_key()
    {
        var table = new PropertyTable { ["a"] = 1, ["b"] = 2 };
        table.Merge(new PropertyTable { ["a"] = null, ["c"] = 3 });
        // Key a is removed, b is left alone because the merged table does not mention it, and c is
        // added.
        Assert.Equal(new[] { "b", "c" }, table.Keys.Order());
    }
}

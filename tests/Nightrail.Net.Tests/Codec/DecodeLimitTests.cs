/*
 * Feeds WireReader packets that break its limits or its format and checks the reason it gives.
 * Encode builds well-formed values with the real writer, while broken forms are written out as
 * bytes. DecodeError reads one value and returns the reader's error, or null when the packet was
 * read cleanly to its end.
 */
using Nightrail.Net.Codec;

namespace Nightrail.Net.Tests.Codec;

/// <summary>Hostile encodings: each must fail cleanly with a reason, without throwing or allocating what it claims.</summary>
public class DecodeLimitTests
{
    /// <summary>
    /// Limits this low let a packet of a few bytes cross them: nine characters against 8, five
    /// elements against 4, three nested arrays against 2.
    /// </summary>
    private static readonly CodecLimits Small = new() { MaxStringBytes = 8, MaxArrayLength = 4, MaxDepth = 2, MaxTotalValues = 20 };

    private static string? DecodeError(byte[] packet, CodecLimits? limits = null)
    {
        var reader = new WireReader(packet, limits ?? Small);
        reader.ReadValue();
        // A value that reads well but leaves bytes behind counts as an error too, so null means
        // the whole packet was used.
        return reader.Ok && !reader.AtEnd ? "stray bytes" : reader.Error;
    }

    private static byte[] Encode(object? value)
    {
        var w = new WireWriter();
        w.WriteValue(value);
        return w.ToArray();
    }

    public static TheoryData<string, byte[], string> HostilePackets() => new()
    {
        { "string over the limit", Encode("123456789"), "over the limit" },
        { "array over the limit", Encode(new[] { 1, 2, 3, 4, 5 }), "over the limit" },
        { "nested too deep", Encode(new object?[] { new object?[] { new object?[] { 1 } } }), "nested too deep" },
        { "truncated int", [4, 1, 2], "ends early" },
        { "unknown tag", [99], "unknown value tag" },
        { "count promises more than the packet", [(byte)ValueTag.IntArray, 3, 0, 0, 0, 0], "larger than the packet" },
        { "length varint never ends", [(byte)ValueTag.String, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], "too large" },
        { "invalid UTF-8", [(byte)ValueTag.String, 2, 0xC3, 0x28], "not UTF-8" },
        { "duplicate table key", [(byte)ValueTag.Table, 2, 1, (byte)'k', 0, 1, (byte)'k', 0], "twice" },
    };

    [Theory]
    [MemberData(nameof(HostilePackets))]
    public void Hostile_encodings_fail_with_a_reason(string why, byte[] packet, string expected)
    {
        var error = DecodeError(packet);
        Assert.True(error is not null, why);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Many_small_values_stop_at_the_total_budget()
    {
        // Four arrays of four nulls each is within every per-array limit but over a budget of 20 values in total.
        var w = new WireWriter();
        w.WriteValue(new object?[] { new object?[4], new object?[4], new object?[4], new object?[4] });
        // The arrays count as values as well: 1 outer, 4 inner and 16 nulls make 21, so a budget
        // of 21 just fits and 20 fails.
        Assert.Null(DecodeError(w.ToArray(), Small with { MaxTotalValues = 21 }));
        Assert.Contains("too many values", DecodeError(w.ToArray(), Small with { MaxTotalValues = 20 }));
    }

    [Fact]
    public void Reads_after_a_failure_return_defaults_and_keep_the_first_reason()
    {
        // One byte is too short for an int. The string read that follows must return empty and
        // leave the int's error in place.
        var reader = new WireReader(new byte[] { 1 });
        Assert.Equal(0, reader.ReadInt());
        Assert.Equal(string.Empty, reader.ReadString());
        Assert.Contains("ends early", reader.Error);
    }
}

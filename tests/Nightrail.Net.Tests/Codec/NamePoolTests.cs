/*
 * Checks that NamePool gives back one shared string for a repeated name, and null for a name it
 * does not keep. WireReader.ReadName must return the right text in both cases.
 */
using System.Text;
using Nightrail.Net.Codec;

namespace Nightrail.Net.Tests.Codec;

public class NamePoolTests
{
    [Fact]
    public void A_name_read_again_is_the_same_string_and_others_are_never_mixed_up_with_it()
    {
        var pool = new NamePool();
        var first = pool.Get("PickUpDataRpc"u8);
        Assert.Equal("PickUpDataRpc", first);
        Assert.Same(first, pool.Get("PickUpDataRpc"u8));
        // Same length and only the last letter differs, so a match on less than the whole name
        // would fail here.
        Assert.Equal("PickUpDataRpd", pool.Get("PickUpDataRpd"u8));
        Assert.Null(pool.Get(Encoding.UTF8.GetBytes("ñandú"))); // not ASCII: read as a new string
        Assert.Null(pool.Get(new byte[NamePool.MaxNameBytes + 1]));
    }

    [Fact]
    public void A_full_pool_stops_keeping_names_and_reads_still_come_back_right()
    {
        var pool = new NamePool(capacity: 2);
        Assert.Equal("a", pool.Get("a"u8));
        Assert.Equal("b", pool.Get("b"u8));
        Assert.Null(pool.Get("c"u8));

        var writer = new WireWriter();
        writer.WriteString("c");
        writer.WriteString("ñ");
        // Neither name can come from the pool, which is full for the first and takes no non-ASCII
        // for the second.
        var reader = new WireReader(writer.WrittenSpan, names: pool);
        Assert.Equal("c", reader.ReadName());
        Assert.Equal("ñ", reader.ReadName());
        Assert.True(reader.Ok && reader.AtEnd);
    }
}

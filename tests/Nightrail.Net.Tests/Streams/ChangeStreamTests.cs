using System.Numerics;
using Nightrail.Net.Client;

namespace Nightrail.Net.Tests.Streams;

/// <summary>
/// Streams send what changed over an unreliable channel: lost packets, receivers that start late and layout
/// changes must all come right again, and a receiver never reads half a packet.
/// </summary>
public class ChangeStreamTests
{
    /// <summary>One send of a walking avatar: x moves every tick, the walk blend steps every few ticks.</summary>
    private static void WritePose(ViewStream s, int tick, float blend)
    {
        s.WritePosition(new Vector3(tick * 0.1f, 1, 5));
        s.WriteRotation(Quaternion.Identity);
        s.WriteSmallFloat(blend);
        s.WriteBool(false);
    }

    private static byte[] Send(ViewStreamLink link, int tick, float blend)
    {
        WritePose(link.BeginWrite(), tick, blend);
        return link.EndWrite().ToArray();
    }

    private static (float X, float Blend) Read(ViewStream s)
    {
        var x = s.ReadPosition().X;
        s.ReadRotation();
        return (x, s.ReadSmallFloat());
    }

    private static bool IsKey(byte[] packet) => (packet[0] & 1) == 1;

    [Fact]
    public void Change_packets_carry_only_what_changed_and_the_reader_keeps_the_rest()
    {
        var link = new ViewStreamLink();
        var packets = Enumerable.Range(1, 6).Select(t => Send(link, t, 0.5f)).ToList();
        Assert.All(packets.Take(3), p => Assert.True(IsKey(p))); // a new stream opens with keys
        Assert.False(IsKey(packets[5]));
        Assert.True(packets[5].Length < packets[0].Length);
        foreach (var p in packets) Assert.NotNull(link.Receive(p));
        var (x, blend) = Read(link.Receive(packets[5])!);
        Assert.Equal(0.6f, x, 0.0005f);
        Assert.Equal(0.5f, blend, 0.004f); // not in the last packet, still known
    }

    [Fact]
    public void A_view_that_stops_changing_sends_nothing_but_its_key_once_a_second()
    {
        var link = new ViewStreamLink();
        var sent = Enumerable.Range(1, 40).Select(_ => Send(link, 1, 0.5f)).ToList();
        // Three opening keys, then a key every tenth send and nothing between.
        Assert.Equal(3 + 3, sent.Count(p => p.Length > 0));
        Assert.All(sent.Where(p => p.Length > 0), p => Assert.True(IsKey(p)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_change_lost_on_the_way_arrives_with_the_next_sends(int lostInARow)
    {
        var sender = new ViewStreamLink();
        var receiver = new ViewStreamLink();
        for (var t = 1; t <= 12; t++) receiver.Receive(Send(sender, t, 0.5f));
        // The blend changes once and then holds; the packets that carry the change first are lost.
        for (var t = 13; t < 13 + lostInARow; t++) Send(sender, t, -0.25f);
        var after = Send(sender, 13 + lostInARow, -0.25f);
        Assert.False(IsKey(after));
        var (x, blend) = Read(receiver.Receive(after)!);
        Assert.Equal((13 + lostInARow) * 0.1f, x, 0.0005f);
        Assert.Equal(-0.25f, blend, 0.004f);
    }

    [Fact]
    public void After_a_longer_loss_the_next_key_brings_every_value_back()
    {
        var sender = new ViewStreamLink();
        var receiver = new ViewStreamLink();
        for (var t = 1; t <= 12; t++) receiver.Receive(Send(sender, t, 0.5f));
        var tick = 13;
        for (; tick < 16; tick++) Send(sender, tick, -0.25f); // three lost: every packet that carried the change
        (float X, float Blend) last = default;
        for (var end = tick + 10; tick < end; tick++) last = Read(receiver.Receive(Send(sender, tick, -0.25f))!); // a second of sends
        Assert.Equal(-0.25f, last.Blend, 0.004f);
        Assert.Equal((tick - 1) * 0.1f, last.X, 0.0005f);
    }

    [Fact]
    public void A_receiver_that_starts_late_waits_for_a_key_and_then_has_everything()
    {
        var sender = new ViewStreamLink();
        for (var t = 1; t <= 5; t++) Send(sender, t, 0.5f);
        var late = new ViewStreamLink();
        int tick;
        for (tick = 6; ; tick++)
        {
            var packet = Send(sender, tick, 0.75f);
            if (packet.Length == 0) continue;
            var read = late.Receive(packet);
            if (!IsKey(packet))
            {
                Assert.Null(read); // a change means nothing without the values it changes
                continue;
            }
            var (x, blend) = Read(read!);
            Assert.Equal(tick * 0.1f, x, 0.0005f);
            Assert.Equal(0.75f, blend, 0.004f);
            break;
        }
        Assert.InRange(tick, 6, 13); // the key comes within a second of sends
    }

    [Fact]
    public void A_new_layout_starts_with_keys_and_changes_for_the_old_layout_are_not_misread()
    {
        var sender = new ViewStreamLink();
        var receiver = new ViewStreamLink();
        for (var t = 1; t <= 12; t++) receiver.Receive(Send(sender, t, 0.5f));
        var grown = sender.BeginWrite();
        WritePose(grown, 13, 0.5f);
        grown.WriteByte(9);
        var keys = new List<byte[]> { sender.EndWrite().ToArray() };
        for (var t = 14; t <= 16; t++)
        {
            var s = sender.BeginWrite();
            WritePose(s, t, 0.5f);
            s.WriteByte(9);
            keys.Add(sender.EndWrite().ToArray());
        }
        Assert.Equal([true, true, true, false], keys.Select(IsKey));
        // The receiver missed all three keys: the change packet of the new layout is refused, not misread.
        Assert.Null(receiver.Receive(keys[3]));
        var read = receiver.Receive(keys[2])!;
        Assert.Equal(5, read.Count);
        Read(read);
        read.ReadBool();
        Assert.Equal(9, read.ReadByte());
    }

    [Fact]
    public void A_broken_packet_changes_nothing_and_a_float_that_is_not_finite_keeps_the_last_value()
    {
        var sender = new ViewStreamLink();
        var receiver = new ViewStreamLink();
        var s = sender.BeginWrite();
        s.WriteFloat(2.5f);
        s.WriteSmallFloat(0.5f);
        var key = sender.EndWrite().ToArray();
        Assert.Equal(2.5f, receiver.Receive(key)!.ReadFloat());

        Assert.Null(receiver.Receive(key.AsSpan(0, key.Length - 1)));
        Assert.Null(receiver.Receive([.. key, 0, 0]));
        Assert.Null(receiver.Receive([]));
        Assert.Null(receiver.Receive([0xFF, 0xFF, 0xFF])); // a key claiming kinds that do not exist
        Assert.Equal(2.5f, receiver.Receive(key)!.ReadFloat());

        // A hand-made key whose float is NaN: the receiver keeps 2.5.
        var bad = (byte[])key.Clone();
        var nan = BitConverter.SingleToUInt32Bits(float.NaN);
        // key(1) epoch(2) count(6) kinds(2×3) = 15 bits, then the float's 32 bits.
        var bits = new System.Collections.BitArray(bad);
        for (var i = 0; i < 32; i++) bits[15 + i] = ((nan >> i) & 1) == 1;
        bits.CopyTo(bad, 0);
        var read = receiver.Receive(bad)!;
        Assert.Equal(2.5f, read.ReadFloat());
        Assert.Equal(0.5f, read.ReadSmallFloat(), 0.004f);
    }

    [Fact]
    public void Random_and_mutated_packets_never_throw_and_a_good_key_still_reads_after_them()
    {
        var sender = new ViewStreamLink();
        var good = Enumerable.Range(1, 14).Select(t => Send(sender, t, 0.5f)).Where(p => p.Length > 0).ToList();
        var receiver = new ViewStreamLink();
        var random = new Random(5);
        for (var i = 0; i < 5000; i++)
        {
            byte[] packet;
            if (i % 2 == 0)
            {
                packet = new byte[random.Next(0, 40)];
                random.NextBytes(packet);
            }
            else
            {
                packet = (byte[])good[random.Next(good.Count)].Clone();
                packet[random.Next(packet.Length)] ^= (byte)(1 << random.Next(8));
            }
            var read = receiver.Receive(packet);
            if (read is null) continue;
            // Whatever it made of the packet reads without throwing, and every value is a usable number.
            for (var n = 0; n < read.Count; n++)
            {
                switch (read.NextKind)
                {
                    case StreamFieldKind.Position: Assert.True(float.IsFinite(read.ReadPosition().Length())); break;
                    case StreamFieldKind.Rotation: Assert.InRange(read.ReadRotation().Length(), 0.999f, 1.001f); break;
                    case StreamFieldKind.Float: Assert.True(float.IsFinite(read.ReadFloat())); break;
                    case StreamFieldKind.SmallFloat: Assert.InRange(read.ReadSmallFloat(), -1f, 1f); break;
                    default: read.ReadInt(); break;
                }
            }
        }
        var key = good.First(IsKey);
        Assert.Equal(0.1f, Read(receiver.Receive(key)!).X, 0.0005f);
    }
}

using Nightrail.Net.Codec;

namespace Nightrail.Net.Client;

/// <summary>
/// The wire format of a view stream: the payload of a ViewData message, which the server relays as it is.
/// <para>
/// Owned, observed views are written at the room client's send rate (<see cref="RoomClient.SendRate"/>,
/// 10 per second by default) on the unreliable sequenced channel, so a packet may be lost but an older one
/// never overtakes a newer one. The message around the payload is: kind byte (ViewData), sender actor
/// (varint, stamped by the server), view id (varint), then this payload to the end of the packet.
/// </para>
/// <para>
/// Payload, a bit stream, least significant bit first, zero-padded to a whole byte:
/// <code>
///   key      1 bit    1 = key packet (every value), 0 = change packet
///   epoch    2 bits   counts layout changes (which kinds, in which order), mod 4
///   key packet:    count 6 bits (1..32), then count × kind 3 bits (<see cref="StreamFieldKind"/>),
///                  then every component of every value
///   change packet: one presence bit per component of the layout of the last key, then the present components
/// </code>
/// Components: a position is three (x, y, z: millimetres above the bounds' minimum, each in the bits the
/// bounds' extent needs on that axis: 20 + 18 + 20 for the default 1 km box), a rotation one of 32 bits
/// (2-bit index of the dropped largest component, then the other three in 10 bits each, ±1/√2 in 511 steps
/// each side of zero), a small float or a byte 8 bits, a bool 1 bit, a float or an int 32 bits.
/// </para>
/// <para>
/// What is sent: a component goes in the packet when it changed since the last send and in the next
/// <see cref="Repeats"/> − 1 sends after that, so one lost packet (or two in a row) costs nothing; a view whose
/// values did not change sends nothing. A key packet goes at least every <see cref="KeyIntervalTicks"/> sends
/// (one second at the default rate), every other send for three seconds after a player enters the room (so a
/// newcomer need not wait), and <see cref="Repeats"/> keys in a row when the layout changes or the view
/// changes hands, so that late joiners and longer losses recover. A receiver merges each packet into the
/// latest values it knows, ignores change packets until it has a key of the same epoch, and refuses
/// (keeps the previous value of) a float that is not finite.
/// </para>
/// </summary>
internal static class ViewStreamCodec
{
    /// <summary>Most sends between key packets.</summary>
    public const int KeyIntervalTicks = 10;

    /// <summary>Key interval for <see cref="HurryTicks"/> sends after a player enters the room.</summary>
    public const int HurriedKeyInterval = 2;

    /// <summary>Long enough for a newcomer to load the scene, which it does before it receives any stream.</summary>
    public const int HurryTicks = 3 * KeyIntervalTicks;

    /// <summary>How many sends carry each change.</summary>
    public const int Repeats = 3;

    private const int EpochBits = 2;
    private const int CountBits = 6;
    private const int KindBits = 3;

    /// <summary>Writes the packet for this send into <paramref name="w"/>; false when there is nothing to send.</summary>
    public static bool Encode(StreamFields current, StreamSendState state, in PositionBounds bounds, BitWriter w)
    {
        w.Reset();
        if (current.Count == 0) return false;
        var layoutChanged = !state.HasSent || !current.SameLayout(state.Last);
        if (layoutChanged)
        {
            state.Epoch = (state.Epoch + 1) & ((1 << EpochBits) - 1);
            state.KeysToSend = Repeats;
        }
        var interval = state.HurriedKeyTicks > 0 ? HurriedKeyInterval : KeyIntervalTicks;
        if (state.HurriedKeyTicks > 0) state.HurriedKeyTicks--;
        var key = state.KeysToSend > 0 || state.TicksSinceKey + 1 >= interval;
        var components = current.ComponentCount;
        var values = current.Values;
        var any = false;
        for (var c = 0; c < components && !any; c++)
            any = layoutChanged || values[c] != state.Last.Values[c] || state.RepeatsLeft[c] > 0;
        if (!key && !any)
        {
            state.TicksSinceKey++;
            return false;
        }

        w.WriteBool(key);
        w.Write((uint)state.Epoch, EpochBits);
        if (key)
        {
            w.Write((uint)current.Count, CountBits);
            for (var i = 0; i < current.Count; i++) w.Write((uint)current.Kinds[i], KindBits);
        }
        else
        {
            for (var c = 0; c < components; c++) w.WriteBool(Included(c));
        }
        var component = 0;
        for (var i = 0; i < current.Count; i++)
        {
            var kind = current.Kinds[i];
            for (var k = 0; k < StreamFields.ComponentsOf(kind); k++, component++)
                if (key || Included(component)) w.Write(values[component], StreamFields.BitsOf(kind, k, bounds));
        }

        for (var c = 0; c < components; c++)
        {
            if (layoutChanged || values[c] != state.Last.Values[c]) state.RepeatsLeft[c] = Repeats - 1;
            else if (state.RepeatsLeft[c] > 0) state.RepeatsLeft[c]--;
        }
        state.Last.CopyFrom(current);
        state.HasSent = true;
        if (state.KeysToSend > 0) state.KeysToSend--;
        state.TicksSinceKey = key ? 0 : state.TicksSinceKey + 1;
        return true;

        bool Included(int c) => values[c] != state.Last.Values[c] || state.RepeatsLeft[c] > 0;
    }

    /// <summary>Merges one packet into <paramref name="state"/>; nothing changes unless the whole packet reads.</summary>
    public static StreamDecodeResult Decode(ReadOnlySpan<byte> payload, StreamReceiveState state, in PositionBounds bounds, StreamFields scratch)
    {
        var r = new BitReader(payload);
        var key = r.ReadBool();
        var epoch = (int)r.Read(EpochBits);
        if (key)
        {
            var count = (int)r.Read(CountBits);
            if (count is 0 or > StreamFields.MaxFields) return StreamDecodeResult.Malformed;
            Span<StreamFieldKind> kinds = stackalloc StreamFieldKind[StreamFields.MaxFields];
            for (var i = 0; i < count; i++)
            {
                var kind = r.Read(KindBits);
                if (kind >= StreamFields.KindCount) return StreamDecodeResult.Malformed;
                kinds[i] = (StreamFieldKind)kind;
            }
            scratch.SetLayout(kinds[..count]);
            var component = 0;
            for (var i = 0; i < count; i++)
                for (var k = 0; k < StreamFields.ComponentsOf(kinds[i]); k++, component++)
                    scratch.Values[component] = r.Read(StreamFields.BitsOf(kinds[i], k, bounds));
        }
        else
        {
            if (!state.HasKey || epoch != state.Epoch) return StreamDecodeResult.Stale;
            scratch.CopyFrom(state.Fields);
            Span<bool> present = stackalloc bool[StreamFields.MaxComponents];
            for (var c = 0; c < scratch.ComponentCount; c++) present[c] = r.ReadBool();
            var component = 0;
            for (var i = 0; i < scratch.Count; i++)
            {
                var kind = scratch.Kinds[i];
                for (var k = 0; k < StreamFields.ComponentsOf(kind); k++, component++)
                    if (present[component]) scratch.Values[component] = r.Read(StreamFields.BitsOf(kind, k, bounds));
            }
        }
        if (!r.Ok || r.BitsLeft >= 8) return StreamDecodeResult.Malformed;

        var refused = RefuseNonFiniteFloats(scratch, state);
        state.Fields.CopyFrom(scratch);
        state.Epoch = epoch;
        state.HasKey = true;
        return refused ? StreamDecodeResult.AppliedWithoutNonFinite : StreamDecodeResult.Applied;
    }

    private static bool RefuseNonFiniteFloats(StreamFields incoming, StreamReceiveState state)
    {
        var refused = false;
        var sameLayout = state.HasKey && incoming.SameLayout(state.Fields);
        var component = 0;
        for (var i = 0; i < incoming.Count; i++)
        {
            var kind = incoming.Kinds[i];
            if (kind == StreamFieldKind.Float && !float.IsFinite(BitConverter.UInt32BitsToSingle(incoming.Values[component])))
            {
                incoming.Values[component] = sameLayout ? state.Fields.Values[component] : 0;
                refused = true;
            }
            component += StreamFields.ComponentsOf(kind);
        }
        return refused;
    }
}

internal enum StreamDecodeResult
{
    Applied,
    AppliedWithoutNonFinite,

    /// <summary>A change packet for a layout this receiver has no key for yet; the next key brings it in.</summary>
    Stale,
    Malformed,
}

using Nightrail.Net.Codec;

namespace Nightrail.Net.Protocol;

/// <summary>
/// One 20 ms Opus frame of a player's voice, on the unreliable sequenced channel. The client sends it with sender
/// 0; the server relays it to the others in the room with the sender's actor number stamped, so no client can
/// speak for another. The sequence number lets the receiver's jitter buffer put frames back in order and notice
/// the lost ones. Layout: kind byte, sender varint, sequence (16 bits, little-endian), then the Opus packet to the
/// end of the message.
/// </summary>
public sealed record VoiceFrameMessage(int Sender, ushort Sequence, byte[] Payload) : INetMessage
{
    /// <summary>
    /// Largest Opus packet accepted. A 20 ms frame at the game's bit rate is under a hundred bytes; even Opus's
    /// own ceiling for one frame (1275 bytes) is far above anything a speaking player needs.
    /// </summary>
    public const int MaxPayloadBytes = 400;

    public MessageKind Kind => MessageKind.VoiceFrame;

    public void WriteBody(WireWriter w) => WriteBody(w, Sender, Sequence, Payload);

    /// <summary>The whole message (kind byte included) without creating one.</summary>
    public static void Write(WireWriter w, int sender, ushort sequence, ReadOnlySpan<byte> payload)
    {
        w.WriteByte((byte)MessageKind.VoiceFrame);
        WriteBody(w, sender, sequence, payload);
    }

    private static void WriteBody(WireWriter w, int sender, ushort sequence, ReadOnlySpan<byte> payload)
    {
        w.WriteVarUInt(unchecked((uint)sender));
        w.WriteByte((byte)sequence);
        w.WriteByte((byte)(sequence >> 8));
        w.WriteBytes(payload);
    }

    /// <summary>
    /// Reads a whole VoiceFrame packet in place, without allocating. False for another kind, a broken header, an
    /// empty frame or one over <see cref="MaxPayloadBytes"/>.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> packet, out int sender, out ushort sequence, out ReadOnlySpan<byte> payload)
    {
        var r = new WireReader(packet);
        sender = 0;
        sequence = 0;
        payload = default;
        if ((MessageKind)r.ReadByte() != MessageKind.VoiceFrame) return false;
        sender = unchecked((int)r.ReadVarUInt());
        sequence = ReadSequence(ref r);
        if (!r.Ok) return false;
        if (r.Remaining is 0 or > MaxPayloadBytes) return false;
        payload = r.ReadRemaining(MaxPayloadBytes);
        return r.Ok;
    }

    private static ushort ReadSequence(ref WireReader r) => (ushort)(r.ReadByte() | r.ReadByte() << 8);

    internal static VoiceFrameMessage Read(ref WireReader r)
    {
        var sender = unchecked((int)r.ReadVarUInt());
        var sequence = ReadSequence(ref r);
        if (r.Remaining == 0) r.Fail("empty voice frame");
        return new VoiceFrameMessage(sender, sequence, r.ReadRemaining(MaxPayloadBytes).ToArray());
    }
}

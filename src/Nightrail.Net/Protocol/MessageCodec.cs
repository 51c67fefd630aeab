/*
 * Frames each message as one kind byte followed by the body its record writes, and reverses that
 * for a received packet. TryDecode checks the packet's size, reads the kind, lets ReadBody pick
 * the record's reader, then accepts the result only if the shared reader reports no failure and
 * has used up the packet. Body readers return an object even when a read failed, so the reader's
 * state decides success, not the object.
 */
using Nightrail.Net.Codec;

namespace Nightrail.Net.Protocol;

/// <summary>Turns room-service messages into packets and back. Decoding never throws.</summary>
public static class MessageCodec
{
    /// <summary>Bumped whenever the wire format changes; a client with another number is refused.</summary>
    public const int ProtocolVersion = 3;

    /// <summary>
    /// Appends to whatever the writer already holds. The kind goes first because TryDecode needs it
    /// to choose how to read the rest.
    /// </summary>
    public static void Encode(INetMessage message, WireWriter writer)
    {
        writer.WriteByte((byte)message.Kind);
        message.WriteBody(writer);
    }

    public static byte[] ToBytes(INetMessage message)
    {
        var writer = new WireWriter();
        Encode(message, writer);
        return writer.ToArray();
    }

    public static bool TryDecode(ReadOnlySpan<byte> packet, CodecLimits limits, out INetMessage? message, out string? error) =>
        TryDecode(packet, limits, null, out message, out error);

    /// <summary>As above, taking remote call names from <paramref name="names"/> so that repeated calls do not allocate them.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> packet, CodecLimits limits, NamePool? names, out INetMessage? message, out string? error)
    {
        // Cleared up front so that every failing return leaves it null; error is set on those
        // paths and null on success.
        message = null;
        if (packet.IsEmpty)
        {
            error = "empty packet";
            return false;
        }
        // Checked before any parsing; a packet of exactly the limit passes.
        if (packet.Length > limits.MaxPacketBytes)
        {
            error = $"packet of {packet.Length} bytes is over the {limits.MaxPacketBytes}-byte limit";
            return false;
        }
        var reader = new WireReader(packet, limits, names);
        var kind = (MessageKind)reader.ReadByte();
        var decoded = ReadBody(kind, ref reader, limits);
        // Leftover bytes are reported only while the reader is still Ok, so an earlier read error
        // is not replaced by this one. A PlayerLeft packet with two bytes after its actor number
        // fails with "2 stray bytes after PlayerLeft".
        if (decoded is null) reader.Fail($"unknown message kind {(byte)kind}");
        else if (reader.Ok && !reader.AtEnd) reader.Fail($"{reader.Remaining} stray bytes after {kind}");
        if (!reader.Ok)
        {
            error = reader.Error;
            return false;
        }
        message = decoded;
        error = null;
        return true;
    }

    /// <summary>
    /// Null means no arm matched, so a new kind needs an arm here or TryDecode rejects it as
    /// unknown. Signals read nothing, which makes any byte after their kind a stray one. Kinds that
    /// share a record pass their kind along. The reader goes by ref so that its position and
    /// failure state reach the caller's checks.
    /// </summary>
    private static INetMessage? ReadBody(MessageKind kind, ref WireReader r, CodecLimits limits) => kind switch
    {
        MessageKind.Hello => HelloMessage.Read(ref r),
        MessageKind.Welcome => WelcomeMessage.Read(ref r),
        MessageKind.Farewell => FarewellMessage.Read(ref r),
        _ when SignalMessage.IsSignal(kind) => new SignalMessage(kind),
        MessageKind.CreateRoom or MessageKind.JoinRandomOrCreate => CreateRoomMessage.Read(kind, ref r),
        MessageKind.JoinRoom => JoinRoomMessage.Read(ref r),
        MessageKind.RoomList => RoomListMessage.Read(ref r),
        MessageKind.OperationFailed => OperationFailedMessage.Read(ref r),
        MessageKind.JoinedRoom => JoinedRoomMessage.Read(ref r),
        MessageKind.PlayerEntered => PlayerEnteredMessage.Read(ref r),
        MessageKind.PlayerLeft or MessageKind.PlayerDropped or MessageKind.MasterSwitched => ActorMessage.Read(kind, ref r),
        MessageKind.RejoinRoom => RejoinRoomMessage.Read(ref r),
        MessageKind.RejoinTicket => RejoinTicketMessage.Read(ref r),
        MessageKind.RejoinExpired => RejoinExpiredMessage.Read(ref r),
        MessageKind.SetRoomProperties or MessageKind.SetPlayerProperties
            or MessageKind.RoomPropertiesChanged or MessageKind.PlayerPropertiesChanged => PropertiesMessage.Read(kind, ref r),
        MessageKind.SetRoomFlags or MessageKind.RoomFlagsChanged => RoomFlagsMessage.Read(kind, ref r),
        MessageKind.LoadScene or MessageKind.SceneReady => SceneMessage.Read(kind, ref r),
        MessageKind.Instantiate => InstantiateMessage.Read(ref r),
        MessageKind.Destroy => DestroyMessage.Read(ref r),
        MessageKind.Rpc => RpcMessage.Read(ref r),
        MessageKind.ViewData => ViewDataMessage.Read(ref r, limits),
        MessageKind.VoiceFrame => VoiceFrameMessage.Read(ref r),
        MessageKind.RequestOwnership or MessageKind.OwnershipChanged => OwnershipMessage.Read(kind, ref r),
        MessageKind.ServerNotice => ServerNoticeMessage.Read(ref r),
        MessageKind.Redirect => RedirectMessage.Read(ref r),
        _ => null,
    };
}

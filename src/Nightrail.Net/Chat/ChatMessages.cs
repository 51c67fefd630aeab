using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;

namespace Nightrail.Net.Chat;

/// <summary>First byte of a chat packet. The chat service's farewell uses the room service's Farewell layout (65).</summary>
public enum ChatKind : byte
{
    Hello = 1,
    Subscribe = 2,
    Unsubscribe = 3,
    Publish = 4,
    SetStatus = 5,

    Welcome = 64,
    Subscribed = 66,
    Message = 67,
    Status = 68,
    Notice = 69,
    Unsubscribed = 70,
}

/// <summary>Chat statuses as the game uses them.</summary>
public static class ChatStatus
{
    public const int Offline = 0;
    public const int Invisible = 1;
    public const int Online = 2;
}

/// <summary>One line of a channel: its number in the channel, the stamped sender, and the message value.</summary>
public sealed record ChatLine(long Id, string Sender, object? Message);

/// <summary>
/// All chat packets share one record: a kind and the few fields any of them needs. The chat protocol is small
/// enough that one layout reads more plainly than a type per message.
/// </summary>
public sealed record ChatPacket(ChatKind Kind, string Text = "", string Channel = "", int Number = 0, object? Value = null, ChatLine[]? Lines = null)
{
    public byte[] ToBytes()
    {
        var w = new WireWriter();
        w.WriteByte((byte)Kind);
        w.WriteString(Text);
        w.WriteString(Channel);
        w.WriteInt(Number);
        w.WriteValue(Value);
        var lines = Lines ?? [];
        w.WriteVarUInt((uint)lines.Length);
        foreach (var line in lines)
        {
            w.WriteLong(line.Id);
            w.WriteString(line.Sender);
            w.WriteValue(line.Message);
        }
        return w.ToArray();
    }

    public static bool TryDecode(ReadOnlySpan<byte> data, CodecLimits limits, out ChatPacket? packet, out string? error)
    {
        packet = null;
        var r = new WireReader(data, limits);
        var kind = (ChatKind)r.ReadByte();
        if (r.Ok && !Enum.IsDefined(kind)) r.Fail($"unknown chat kind {(byte)kind}");
        var text = r.ReadString();
        var channel = r.ReadString();
        var number = r.ReadInt();
        var value = r.ReadValue();
        var count = r.ReadCount(limits.MaxArrayLength, 10);
        var lines = new ChatLine[count];
        for (var i = 0; i < count && r.Ok; i++) lines[i] = new ChatLine(r.ReadLong(), r.ReadString(), r.ReadValue());
        if (r.Ok && !r.AtEnd) r.Fail("stray bytes");
        error = r.Error;
        if (!r.Ok) return false;
        packet = new ChatPacket(kind, text, channel, number, value, lines);
        return true;
    }

    /// <summary>The hello carries protocol version, app id, version and user id.</summary>
    public static ChatPacket Hello(string appId, string appVersion, string userId) =>
        new(ChatKind.Hello, userId, appId, MessageCodec.ProtocolVersion, appVersion);
}

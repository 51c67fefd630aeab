using Nightrail.Net.Codec;

namespace Nightrail.Net.Protocol;

/// <summary>
/// Take back the place in <see cref="RoomName"/> that this player dropped out of. The nickname names the
/// place; the token, which the server gave this player alone when it entered, proves it is theirs.
/// </summary>
public sealed record RejoinRoomMessage(string RoomName, string NickName, string Token) : INetMessage
{
    public MessageKind Kind => MessageKind.RejoinRoom;

    public void WriteBody(WireWriter w)
    {
        w.WriteString(RoomName);
        w.WriteString(NickName);
        w.WriteString(Token);
    }

    internal static RejoinRoomMessage Read(ref WireReader r) => new(r.ReadString(), r.ReadString(), r.ReadString());
}

/// <summary>Sent to an entering player alone, just before its room snapshot: the secret that lets it rejoin after a drop.</summary>
public sealed record RejoinTicketMessage(string Token) : INetMessage
{
    public MessageKind Kind => MessageKind.RejoinTicket;

    public void WriteBody(WireWriter w) => w.WriteString(Token);

    internal static RejoinTicketMessage Read(ref WireReader r) => new(r.ReadString());
}

/// <summary>A dropped player's time to rejoin ran out: what the room kept for it may now be given back.</summary>
public sealed record RejoinExpiredMessage(int Actor, string NickName) : INetMessage
{
    public MessageKind Kind => MessageKind.RejoinExpired;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteString(NickName);
    }

    internal static RejoinExpiredMessage Read(ref WireReader r) => new(r.ReadInt(), r.ReadString());
}

/*
 * Puts matchmaking requests and their answers on the wire and reads them back. MessageCodec writes
 * and consumes the kind byte, then calls WriteBody or the matching static Read for the rest. The
 * body carries no field names or tags, so each Read must take the fields in exactly the order
 * WriteBody wrote them.
 */
using Nightrail.Net.Codec;

namespace Nightrail.Net.Protocol;

/// <summary>Create a room by name, or (kind JoinRandomOrCreate) join the oldest open visible room or create one.</summary>
public sealed record CreateRoomMessage(MessageKind Kind, string RoomName, RoomOptions Options) : INetMessage
{
    public void WriteBody(WireWriter w)
    {
        w.WriteString(RoomName);
        Options.Write(w);
    }

    /// <summary>
    /// CreateRoom and JoinRandomOrCreate share this layout, so the kind the codec has already
    /// consumed is passed in to tell them apart.
    /// </summary>
    internal static CreateRoomMessage Read(MessageKind kind, ref WireReader r) => new(kind, r.ReadString(), RoomOptions.Read(ref r));
}

public sealed record JoinRoomMessage(string RoomName) : INetMessage
{
    public MessageKind Kind => MessageKind.JoinRoom;

    public void WriteBody(WireWriter w) => w.WriteString(RoomName);

    internal static JoinRoomMessage Read(ref WireReader r) => new(r.ReadString());
}

public sealed record RoomListEntry(string Name, int PlayerCount, int MaxPlayers, bool IsOpen);

/// <summary>The visible rooms of the lobby's region, sent on lobby join and whenever they change.</summary>
public sealed record RoomListMessage(RoomListEntry[] Rooms) : INetMessage
{
    public MessageKind Kind => MessageKind.RoomList;

    public void WriteBody(WireWriter w)
    {
        w.WriteVarUInt((uint)Rooms.Length);
        foreach (var room in Rooms)
        {
            w.WriteString(room.Name);
            w.WriteInt(room.PlayerCount);
            w.WriteInt(room.MaxPlayers);
            w.WriteBool(room.IsOpen);
        }
    }

    internal static RoomListMessage Read(ref WireReader r)
    {
        // Bounds the count at 1024 before the array is allocated; WriteBody applies no such cap,
        // so senders must keep their lists within it.
        var count = r.ReadCount(1024, 10);
        var rooms = new RoomListEntry[count];
        // C# evaluates arguments left to right, which is what keeps these reads in wire order.
        for (var i = 0; i < count; i++) rooms[i] = new(r.ReadString(), r.ReadInt(), r.ReadInt(), r.ReadBool());
        return new(rooms);
    }
}

public sealed record OperationFailedMessage(RoomOperation Operation, JoinFailure Reason) : INetMessage
{
    public MessageKind Kind => MessageKind.OperationFailed;

    public void WriteBody(WireWriter w)
    {
        w.WriteByte((byte)Operation);
        w.WriteByte((byte)Reason);
    }

    internal static OperationFailedMessage Read(ref WireReader r) => new((RoomOperation)r.ReadByte(), (JoinFailure)r.ReadByte());
}

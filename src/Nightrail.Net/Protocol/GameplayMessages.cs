using System.Numerics;
using Nightrail.Net.Codec;

namespace Nightrail.Net.Protocol;

/// <summary>A network-created object. <see cref="Owner"/> is stamped by the server with the creator.</summary>
public sealed record InstantiateMessage(
    int Owner, string Template, Vector3 Position, Quaternion Rotation, byte Group, object?[] Data, int[] ViewIds) : INetMessage
{
    public MessageKind Kind => MessageKind.Instantiate;

    public int ObjectId => ViewIds.Length > 0 ? ViewIds[0] : 0;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Owner);
        w.WriteString(Template);
        w.WriteVector3(Position);
        w.WriteQuaternion(Rotation);
        w.WriteByte(Group);
        w.WriteValues(Data);
        w.WriteIntArray(ViewIds);
    }

    internal static InstantiateMessage Read(ref WireReader r) => new(
        r.ReadInt(), r.ReadString(), r.ReadVector3(), r.ReadQuaternion(), r.ReadByte(), r.ReadValues(), r.ReadIntArray());
}

public sealed record DestroyMessage(int Sender, int ObjectId) : INetMessage
{
    public MessageKind Kind => MessageKind.Destroy;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Sender);
        w.WriteInt(ObjectId);
    }

    internal static DestroyMessage Read(ref WireReader r) => new(r.ReadInt(), r.ReadInt());
}

/// <summary>A remote call by method name on one view. <see cref="Sender"/> is stamped by the server.</summary>
public sealed record RpcMessage(int Sender, int ViewId, string Method, DeliveryTarget Target, object?[] Args) : INetMessage
{
    public MessageKind Kind => MessageKind.Rpc;

    public void WriteBody(WireWriter w) => WriteBody(w, Sender, ViewId, Method, Target, Args);

    /// <summary>The whole message (kind byte included) without creating one.</summary>
    public static void Write(WireWriter w, int sender, int viewId, string method, DeliveryTarget target, object?[] args)
    {
        w.WriteByte((byte)MessageKind.Rpc);
        WriteBody(w, sender, viewId, method, target, args);
    }

    private static void WriteBody(WireWriter w, int sender, int viewId, string method, DeliveryTarget target, object?[] args)
    {
        w.WriteInt(sender);
        w.WriteInt(viewId);
        w.WriteString(method);
        w.WriteByte((byte)target);
        w.WriteValues(args);
    }

    internal static RpcMessage Read(ref WireReader r) =>
        new(r.ReadInt(), r.ReadInt(), r.ReadName(), (DeliveryTarget)r.ReadByte(), r.ReadValues());
}

/// <summary>
/// The owner's latest values of one view, sent on the unreliable sequenced channel. The payload is the view
/// stream's own format (see the client's stream codec); the server relays it untouched, stamping only the sender.
/// Sender and view id are varints: a stream packet is small and sent often, so every byte counts.
/// </summary>
public sealed record ViewDataMessage(int Sender, int ViewId, byte[] Payload) : INetMessage
{
    public MessageKind Kind => MessageKind.ViewData;

    public void WriteBody(WireWriter w) => WriteBody(w, Sender, ViewId, Payload);

    /// <summary>The whole message (kind byte included) without creating one.</summary>
    public static void Write(WireWriter w, int sender, int viewId, ReadOnlySpan<byte> payload)
    {
        w.WriteByte((byte)MessageKind.ViewData);
        WriteBody(w, sender, viewId, payload);
    }

    private static void WriteBody(WireWriter w, int sender, int viewId, ReadOnlySpan<byte> payload)
    {
        w.WriteVarUInt(unchecked((uint)sender));
        w.WriteVarUInt(unchecked((uint)viewId));
        w.WriteBytes(payload);
    }

    /// <summary>Reads a whole ViewData packet in place, without allocating; false for any other or a broken packet.</summary>
    public static bool TryRead(ReadOnlySpan<byte> packet, CodecLimits limits, out int sender, out int viewId, out ReadOnlySpan<byte> payload)
    {
        var r = new WireReader(packet, limits);
        sender = 0;
        viewId = 0;
        payload = default;
        if ((MessageKind)r.ReadByte() != MessageKind.ViewData) return false;
        sender = unchecked((int)r.ReadVarUInt());
        viewId = unchecked((int)r.ReadVarUInt());
        payload = r.ReadRemaining(limits.MaxStringBytes);
        return r.Ok;
    }

    internal static ViewDataMessage Read(ref WireReader r, CodecLimits limits) =>
        new(unchecked((int)r.ReadVarUInt()), unchecked((int)r.ReadVarUInt()), r.ReadRemaining(limits.MaxStringBytes).ToArray());
}

/// <summary>RequestOwnership (owner fields unused) or OwnershipChanged. Owner 0 means the room itself.</summary>
public sealed record OwnershipMessage(MessageKind Kind, int ViewId, int Owner, int PreviousOwner) : INetMessage
{
    public void WriteBody(WireWriter w)
    {
        w.WriteInt(ViewId);
        w.WriteInt(Owner);
        w.WriteInt(PreviousOwner);
    }

    internal static OwnershipMessage Read(MessageKind kind, ref WireReader r) => new(kind, r.ReadInt(), r.ReadInt(), r.ReadInt());
}

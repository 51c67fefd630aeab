using Nightrail.Net.Codec;

namespace Nightrail.Net.Protocol;

/// <summary>
/// The room a request asked for lives on (or is placed on) another node of the service: the client goes to
/// <see cref="Endpoint"/> and repeats the request there for <see cref="RoomName"/>. The client library follows it
/// on its own; the game sees only the answer to its request, a little later.
/// </summary>
public sealed record RedirectMessage(RoomOperation Operation, string Endpoint, string RoomName) : INetMessage
{
    public MessageKind Kind => MessageKind.Redirect;

    public void WriteBody(WireWriter w)
    {
        w.WriteByte((byte)Operation);
        w.WriteString(Endpoint);
        w.WriteString(RoomName);
    }

    internal static RedirectMessage Read(ref WireReader r) => new((RoomOperation)r.ReadByte(), r.ReadString(), r.ReadString());
}

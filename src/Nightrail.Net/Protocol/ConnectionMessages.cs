using Nightrail.Net.Codec;

namespace Nightrail.Net.Protocol;

/// <summary>The first thing a client says; nothing else is accepted before it.</summary>
public sealed record HelloMessage(int ProtocolVersion, string AppId, string AppVersion, string Region, string NickName) : INetMessage
{
    public MessageKind Kind => MessageKind.Hello;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(ProtocolVersion);
        w.WriteString(AppId);
        w.WriteString(AppVersion);
        w.WriteString(Region);
        w.WriteString(NickName);
    }

    internal static HelloMessage Read(ref WireReader r) =>
        new(r.ReadInt(), r.ReadString(), r.ReadString(), r.ReadString(), r.ReadString());
}

/// <summary>The server accepted the hello; the client is connected to the master server of <see cref="Region"/>.</summary>
public sealed record WelcomeMessage(string Region) : INetMessage
{
    public MessageKind Kind => MessageKind.Welcome;

    public void WriteBody(WireWriter w) => w.WriteString(Region);

    internal static WelcomeMessage Read(ref WireReader r) => new(r.ReadString());
}

/// <summary>Carried in the transport's disconnect packet so the client learns why it was let go.</summary>
public sealed record FarewellMessage(DisconnectCause Cause, string Detail) : INetMessage
{
    public MessageKind Kind => MessageKind.Farewell;

    public void WriteBody(WireWriter w)
    {
        w.WriteByte((byte)Cause);
        w.WriteString(Detail);
    }

    internal static FarewellMessage Read(ref WireReader r) => new((DisconnectCause)r.ReadByte(), r.ReadString());
}

/// <summary>Messages whose kind says everything: lobby join and leave, room leave and their answers.</summary>
public sealed record SignalMessage(MessageKind Kind) : INetMessage
{
    public static bool IsSignal(MessageKind kind) => kind is MessageKind.JoinLobby or MessageKind.LeaveLobby
        or MessageKind.LeaveRoom or MessageKind.LobbyJoined or MessageKind.LobbyLeft or MessageKind.LeftRoom;

    public void WriteBody(WireWriter w) { }
}

/// <summary>A refused request, told to the requester alone.</summary>
public sealed record ServerNoticeMessage(NoticeCode Code, string Text) : INetMessage
{
    public MessageKind Kind => MessageKind.ServerNotice;

    public void WriteBody(WireWriter w)
    {
        w.WriteByte((byte)Code);
        w.WriteString(Text);
    }

    internal static ServerNoticeMessage Read(ref WireReader r) => new((NoticeCode)r.ReadByte(), r.ReadString());
}

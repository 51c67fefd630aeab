using Nightrail.Net.Codec;

namespace Nightrail.Net.Protocol;

public sealed record PlayerSnapshot(int Actor, string NickName, PropertyTable Properties)
{
    internal void Write(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteString(NickName);
        w.WriteTable(Properties);
    }

    internal static PlayerSnapshot Read(ref WireReader r) => new(r.ReadInt(), r.ReadString(), r.ReadTable());
}

/// <summary>Everything a client needs to know about the room it just entered; players are in join order.</summary>
public sealed record JoinedRoomMessage(
    string Name, int MaxPlayers, bool IsOpen, bool IsVisible, PropertyTable Properties,
    int MasterActor, int LocalActor, PlayerSnapshot[] Players, bool Created) : INetMessage
{
    /// <summary>Most players one snapshot may list; a room never holds more.</summary>
    public const int MaxListedPlayers = 256;

    public MessageKind Kind => MessageKind.JoinedRoom;

    public void WriteBody(WireWriter w)
    {
        w.WriteString(Name);
        w.WriteInt(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteTable(Properties);
        w.WriteInt(MasterActor);
        w.WriteInt(LocalActor);
        w.WriteVarUInt((uint)Players.Length);
        foreach (var p in Players) p.Write(w);
        w.WriteBool(Created);
    }

    internal static JoinedRoomMessage Read(ref WireReader r)
    {
        var name = r.ReadString();
        var max = r.ReadInt();
        var open = r.ReadBool();
        var visible = r.ReadBool();
        var props = r.ReadTable();
        var master = r.ReadInt();
        var local = r.ReadInt();
        var count = r.ReadCount(MaxListedPlayers, 6);
        var players = new PlayerSnapshot[count];
        for (var i = 0; i < count; i++) players[i] = PlayerSnapshot.Read(ref r);
        return new(name, max, open, visible, props, master, local, players, r.ReadBool());
    }
}

/// <summary>A member entered; <see cref="Rejoined"/> when it took back the place it dropped out of.</summary>
public sealed record PlayerEnteredMessage(PlayerSnapshot Player, bool Rejoined = false) : INetMessage
{
    public MessageKind Kind => MessageKind.PlayerEntered;

    public void WriteBody(WireWriter w)
    {
        Player.Write(w);
        w.WriteBool(Rejoined);
    }

    internal static PlayerEnteredMessage Read(ref WireReader r) => new(PlayerSnapshot.Read(ref r), r.ReadBool());
}

/// <summary>Names one actor: PlayerLeft, PlayerDropped (left without saying so; may rejoin) or MasterSwitched.</summary>
public sealed record ActorMessage(MessageKind Kind, int Actor) : INetMessage
{
    public void WriteBody(WireWriter w) => w.WriteInt(Actor);

    internal static ActorMessage Read(MessageKind kind, ref WireReader r) => new(kind, r.ReadInt());
}

/// <summary>
/// A property change: requested (SetRoomProperties, SetPlayerProperties) or announced (the Changed kinds).
/// <see cref="Sender"/> is stamped by the server; <see cref="TargetActor"/> is 0 for the room.
/// </summary>
public sealed record PropertiesMessage(MessageKind Kind, int Sender, int TargetActor, PropertyTable Changes) : INetMessage
{
    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Sender);
        w.WriteInt(TargetActor);
        w.WriteTable(Changes);
    }

    internal static PropertiesMessage Read(MessageKind kind, ref WireReader r) => new(kind, r.ReadInt(), r.ReadInt(), r.ReadTable());
}

/// <summary>The room's open and visible switches: set by the master, announced to everyone.</summary>
public sealed record RoomFlagsMessage(MessageKind Kind, bool IsOpen, bool IsVisible) : INetMessage
{
    public void WriteBody(WireWriter w)
    {
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
    }

    internal static RoomFlagsMessage Read(MessageKind kind, ref WireReader r) => new(kind, r.ReadBool(), r.ReadBool());
}

/// <summary>LoadScene (master request and room-wide order) or SceneReady (a client finished loading).</summary>
public sealed record SceneMessage(MessageKind Kind, int SceneIndex) : INetMessage
{
    public void WriteBody(WireWriter w) => w.WriteInt(SceneIndex);

    internal static SceneMessage Read(MessageKind kind, ref WireReader r) => new(kind, r.ReadInt());
}

namespace Nightrail.Game;

/// <summary>
/// A member of the room as the game sees it: nickname, custom properties, and whether it is the
/// master client. One instance per member for the life of the room, so it can be compared by reference.
/// </summary>
public sealed class RoomMember
{
    public RoomMember(int actorNumber, string nickName, bool isLocal)
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
    }

    public int ActorNumber { get; }
    public string NickName { get; internal set; }
    public bool IsLocal { get; }
    public bool IsMasterClient { get; internal set; }
    public PropertyTable CustomProperties { get; } = new();

    public override string ToString() => $"{NickName} (#{ActorNumber})";
}

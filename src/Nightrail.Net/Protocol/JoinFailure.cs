namespace Nightrail.Net.Protocol;

public enum JoinFailure : byte
{
    None = 0,
    GameFull = 1,
    GameClosed = 2,
    GameDoesNotExist = 3,
    GameIdAlreadyExists = 4,
    InvalidRoomName = 5,
    AlreadyInRoom = 6,
    InvalidOptions = 7,
    /// <summary>A rejoin named no kept ticket, the wrong token, or came after the ticket ran out.</summary>
    NoRejoinTicket = 8,
}

/// <summary>Which request a <see cref="JoinFailure"/> answers.</summary>
public enum RoomOperation : byte
{
    CreateRoom = 1,
    JoinRoom = 2,
    JoinRandom = 3,
    Rejoin = 4,
}

namespace Nightrail.Net.Protocol;

/// <summary>First byte of every room-service packet. Values below 64 are requests a client may send.</summary>
public enum MessageKind : byte
{
    Hello = 1,
    JoinLobby = 2,
    LeaveLobby = 3,
    CreateRoom = 4,
    JoinRoom = 5,
    JoinRandomOrCreate = 6,
    LeaveRoom = 7,
    SetRoomProperties = 8,
    SetPlayerProperties = 9,
    SetRoomFlags = 10,
    Instantiate = 11,
    Destroy = 12,
    Rpc = 13,
    ViewData = 14,
    RequestOwnership = 15,
    LoadScene = 16,
    SceneReady = 17,
    /// <summary>One Opus frame of a player's voice, both ways: the server relays it with the sender stamped.</summary>
    VoiceFrame = 18,
    RejoinRoom = 40,

    Welcome = 64,
    Farewell = 65,
    LobbyJoined = 66,
    LobbyLeft = 67,
    RoomList = 68,
    JoinedRoom = 69,
    OperationFailed = 70,
    LeftRoom = 71,
    PlayerEntered = 72,
    PlayerLeft = 73,
    MasterSwitched = 74,
    RoomPropertiesChanged = 75,
    RoomFlagsChanged = 76,
    PlayerPropertiesChanged = 77,
    OwnershipChanged = 78,
    ServerNotice = 79,
    RejoinTicket = 110,
    PlayerDropped = 111,
    RejoinExpired = 112,
    Redirect = 80,
}

public static class MessageKinds
{
    public static bool IsClientRequest(MessageKind kind) => (byte)kind is >= 1 and < 64;
}

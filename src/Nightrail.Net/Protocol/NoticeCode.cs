namespace Nightrail.Net.Protocol;

/// <summary>Why the server refused a well-formed request; sent back to the requester only.</summary>
public enum NoticeCode : byte
{
    NotInRoom = 1,
    NotMasterClient = 2,
    ForeignPlayer = 3,
    NotViewOwner = 4,
    UnknownView = 5,
    InvalidRequest = 6,
    BufferFull = 7,
    RateLimited = 8,
    SceneNotReady = 9,
    /// <summary>The write would take more than the player's or the room's share of the store.</summary>
    StoreFull = 10,
    /// <summary>A value holds NaN or an infinity.</summary>
    NotFinite = 11,
}

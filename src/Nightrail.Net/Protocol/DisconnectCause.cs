namespace Nightrail.Net.Protocol;

/// <summary>Why a connection ended. Hosts show or log the name, so names are part of the contract.</summary>
public enum DisconnectCause : byte
{
    None = 0,
    /// <summary>The local host asked to disconnect.</summary>
    DisconnectByClient = 1,
    /// <summary>No server answered at the address.</summary>
    ServerUnreachable = 2,
    /// <summary>The connection was lost (timeout or the server went away without a word).</summary>
    ConnectionLost = 3,
    /// <summary>The server holds as many players as it allows.</summary>
    MaxCcuReached = 4,
    InvalidAppId = 5,
    VersionMismatch = 6,
    InvalidRegion = 7,
    InvalidNickName = 8,
    HandshakeTimeout = 9,
    /// <summary>The client kept sending packets the server could not read.</summary>
    MalformedMessages = 10,
    /// <summary>The client kept sending faster than the server allows.</summary>
    RateLimitExceeded = 11,
    ServerShutdown = 12,
    /// <summary>The client's address has too many connections open or opened too many lately; it may try again shortly.</summary>
    TooManyConnections = 13,
}

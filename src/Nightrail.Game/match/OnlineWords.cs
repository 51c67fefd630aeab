/*
 * Turns the room client's failure codes into short phrases for players, through two pure overloads
 * chosen by the type of the code. Neither keeps state, and both end in a general phrase, so a code
 * without its own arm still gives readable text instead of throwing.
 */
using Nightrail.Net.Protocol;

namespace Nightrail.Game;

/// <summary>Why a connection ended or a room refused, in the words players read.</summary>
public static class OnlineWords
{
    /// <summary>
    /// Only the unreachable and lost-connection phrases include the address. A wrong app id and a
    /// wrong version share one phrase, so the text alone cannot tell them apart; a newly added
    /// cause reads "the connection ended" until it gets an arm.
    /// </summary>
    public static string Of(DisconnectCause cause, string address) => cause switch
    {
        DisconnectCause.ServerUnreachable => $"no room service answered at {address}",
        DisconnectCause.ConnectionLost => $"the connection to {address} was lost",
        DisconnectCause.MaxCcuReached => "the room service has as many players as it allows",
        DisconnectCause.InvalidAppId or DisconnectCause.VersionMismatch => "the room service does not serve this version of the game",
        DisconnectCause.InvalidRegion => "the room service does not host that region",
        DisconnectCause.InvalidNickName => "the room service refused the name",
        DisconnectCause.HandshakeTimeout => "the room service did not finish the handshake (is the connection key the same on both sides?)",
        DisconnectCause.MalformedMessages => "the room service could not read what this game sent",
        DisconnectCause.RateLimitExceeded => "this game sent faster than the room service allows",
        DisconnectCause.ServerShutdown => "the room service shut down",
        DisconnectCause.DisconnectByClient => "this game left",
        DisconnectCause.TooManyConnections => "this address has too many connections to the room service open; try again shortly",
        _ => "the connection ended",
    };

    /// <summary>
    /// Covers refusals to join and to create alike: GameIdAlreadyExists concerns a name already
    /// taken, GameDoesNotExist a name not found.
    /// </summary>
    public static string Of(JoinFailure reason) => reason switch
    {
        JoinFailure.GameFull => "the room is full",
        JoinFailure.GameClosed => "the room is closed",
        JoinFailure.GameDoesNotExist => "there is no such room",
        JoinFailure.GameIdAlreadyExists => "a room of that name exists already",
        JoinFailure.InvalidRoomName => "the room service refused the room name",
        _ => "the room service refused to join a room",
    };
}

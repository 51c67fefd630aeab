namespace Nightrail.Net.Protocol;

public static class DisconnectCauses
{
    /// <summary>
    /// The server went away under the player (its node died, was cut off, or stopped): what the game shows as
    /// "server lost", as opposed to being let go for a reason the server gave.
    /// </summary>
    public static bool IsServerLost(this DisconnectCause cause) => cause is DisconnectCause.ConnectionLost or DisconnectCause.ServerShutdown;
}

namespace Nightrail.Net.Client;

public enum ClientState
{
    Disconnected,
    /// <summary>Waiting for the transport to reach the server.</summary>
    Connecting,
    /// <summary>Connected; the hello is on its way and the answer not yet handled.</summary>
    Authenticating,
    ConnectedToMaster,
    /// <summary>A create or join request is on its way.</summary>
    Joining,
    InRoom,
    Leaving,
    Disconnecting,
}

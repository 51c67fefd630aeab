using Nightrail.Net.Transport;

namespace Nightrail.Game;

/// <summary>Where the channel chat connects in this world: the chat service's address and a way to open a connection to it.</summary>
public sealed record ChatEndpoint(string Address, Func<IClientTransport> OpenTransport, string AppId, string AppVersion)
{
    private static readonly WorldStatic<ChatEndpoint?> Configured = new(null);

    /// <summary>Set by whoever knows the service (the executable, a test); none leaves the channel chat unconnected.</summary>
    public static ChatEndpoint? Current
    {
        get => Configured.Value;
        set => Configured.Value = value;
    }
}

namespace Nightrail.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public string? SettingsPath { get; init; }
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Play online through the room service.</summary>
    public bool Online { get; init; }
    /// <summary>The room service as host:port; none starts one in this process (or joins the one already on the port).</summary>
    public string? Server { get; init; }
    public int Port { get; init; } = 5055;
    public string Name { get; init; } = "Player";
    public string? Room { get; init; }
    public string Region { get; init; } = "";
    /// <summary>Handshake key of the room service.</summary>
    public string ConnectionKey { get; init; } = Nightrail.Net.Transport.UdpServerTransport.ConnectionKey;
}

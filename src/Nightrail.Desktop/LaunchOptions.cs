namespace Nightrail.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public string? SettingsPath { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
}

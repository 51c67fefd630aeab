namespace Nightrail.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public string? SettingsPath { get; init; }
    public int Seed { get; init; } = Environment.TickCount;

    public bool Fullscreen { get; init; }
    /// <summary>Window size in pixels; 0 takes the default (1280×720, or the monitor's size in full screen).</summary>
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Save the last frame here as a PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }
}

namespace Nightrail.Game;

/// <summary>The window settings of the desktop game, declared with the menus' other keys.</summary>
public static class MenuSettingKeys
{
    /// <summary>int: 1 fills the screen, 0 opens a window.</summary>
    public const string Fullscreen = "fullscreen";
    /// <summary>int: the window size choice, an index into <see cref="WindowSizes"/>.</summary>
    public const string WindowSize = "windowSize";

    /// <summary>The window sizes on offer, in pixels.</summary>
    public static readonly (int width, int height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];

    public static string[] WindowSizeLabels => [.. WindowSizes.Select(s => $"{s.width} × {s.height}")];
}

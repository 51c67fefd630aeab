using Nightrail.Engine;
using Nightrail.Game;
using Raylib_cs;

namespace Nightrail.Desktop.Window;

/// <summary>
/// The stored full-screen and window-size choices: they set the window at start unless the command line gave
/// a size or --fullscreen, and a change made in the settings applies on the next frame.
/// </summary>
public sealed class WindowDisplay
{
    private int fullscreen, size;

    private WindowDisplay(int fullscreen, int size)
    {
        this.fullscreen = fullscreen;
        this.size = size;
    }

    /// <summary>The window's size and mode at start: the command line's, else the stored choice.</summary>
    public static (int width, int height, bool fullscreen) Initial(LaunchOptions options, int defaultWidth, int defaultHeight)
    {
        if (options.Width > 0 || options.Height > 0 || options.Fullscreen)
        {
            int w = options.Width > 0 ? options.Width : options.Fullscreen ? 0 : defaultWidth;
            int h = options.Height > 0 ? options.Height : options.Fullscreen ? 0 : defaultHeight;
            return (w, h, options.Fullscreen);
        }
        using var store = SettingsStore.Open(options.SettingsPath, new ConsoleLogSink());
        var (sw, sh) = SizeOf(store.GetInt(MenuSettingKeys.WindowSize, 0));
        return (sw, sh, false);
    }

    /// <summary>Follows the store from now on; the window as opened is taken as applied.</summary>
    public static WindowDisplay Follow(SettingsStore store) =>
        new(store.GetInt(MenuSettingKeys.Fullscreen, Raylib.IsWindowFullscreen() ? 1 : 0), store.GetInt(MenuSettingKeys.WindowSize, 0));

    /// <summary>Applies a changed choice; two lookups a frame otherwise.</summary>
    public void Update(SettingsStore store, ILogSink log)
    {
        int wantFull = store.GetInt(MenuSettingKeys.Fullscreen, fullscreen);
        int wantSize = store.GetInt(MenuSettingKeys.WindowSize, size);
        if (wantFull == fullscreen && wantSize == size) return;
        bool full = wantFull != 0;
        if (wantFull != fullscreen) SetFullscreen(full);
        if (!full && (wantSize != size || wantFull != fullscreen))
        {
            var (w, h) = SizeOf(wantSize);
            Raylib.SetWindowSize(w, h);
        }
        log.Write(LogLevel.Info, full ? "window: full screen" : $"window: {SizeOf(wantSize).width}×{SizeOf(wantSize).height}");
        fullscreen = wantFull;
        size = wantSize;
    }

    private static (int width, int height) SizeOf(int choice) =>
        MenuSettingKeys.WindowSizes[Math.Clamp(choice, 0, MenuSettingKeys.WindowSizes.Length - 1)];

    // Borderless: the desktop keeps its video mode; a window opened with --fullscreen leaves exclusive full screen.
    private static void SetFullscreen(bool on)
    {
        bool exclusive = Raylib.IsWindowFullscreen();
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (on == (exclusive || borderless)) return;
        if (exclusive) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
    }
}

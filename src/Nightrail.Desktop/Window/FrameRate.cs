using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Desktop.Window;

/// <summary>
/// The target frame rate from the stored "fps" choice: 0 is 60 frames a second, anything else 30. The window
/// runs without vsync, so this cap, and not the monitor, sets the pace.
/// </summary>
public static class FrameRate
{
    public static int Target(SettingsStore settings) => MenuSettings.FrameRateOf(settings.GetInt(SettingKeys.Fps, 0));
}

using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Desktop.Window;

/// <summary>The target frame rate from the stored "fps" choice: 0 is 60 frames a second, anything else 30.</summary>
public static class FrameRate
{
    public static int Target(SettingsStore settings) => settings.GetInt(SettingKeys.Fps, 0) == 0 ? 60 : 30;
}

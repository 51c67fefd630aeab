namespace Nightrail.Game;

/// <summary>
/// The player's interface scale: a percentage kept in the settings store and handed to the engine's
/// canvas scaler, which multiplies every canvas by it, so the HUD and the menus grow or shrink together.
/// </summary>
public static class InterfaceScale
{
    /// <summary>The stored percentage, held to the allowed range.</summary>
    public static int Percent(SettingsStore store) => Clamp(store.GetInt(AccessSettingKeys.InterfaceScale, AccessSettingKeys.ScaleDefault));

    public static int Clamp(int percent) => Math.Clamp(percent, AccessSettingKeys.ScaleMin, AccessSettingKeys.ScaleMax);

    /// <summary>Stores a new percentage (held to the range) and applies it at once.</summary>
    public static void Set(int percent)
    {
        var world = World.Current;
        world.Settings.SetInt(AccessSettingKeys.InterfaceScale, Clamp(percent));
        Apply(world);
    }

    /// <summary>Gives the stored percentage to the canvases of <paramref name="world"/>.</summary>
    public static void Apply(World world) => world.UI.UserScale = Percent(world.Settings) / 100f;
}

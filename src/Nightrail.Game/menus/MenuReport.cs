namespace Nightrail.Game;

/// <summary>
/// The settings and the menus in the session report: <c>settings</c> holds every stored key with its value and
/// the language in use; <c>menu</c> names the panel on show (main menu or pause menu), or null.
/// </summary>
public sealed class MenuReport : Behaviour, ISessionReportSource
{
    public void AddTo(SessionReport report)
    {
        var store = World.Settings;
        var settings = report.Section("settings");
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
        {
            values[key] = store.KindOf(key) switch
            {
                SettingKind.Int => store.GetInt(key),
                SettingKind.Float => store.GetFloat(key),
                _ => store.GetString(key),
            };
        }
        settings["values"] = values;
        settings["language"] = SaveLoad.idioma;
        settings["targetFrameRate"] = MenuSettings.TargetFrameRate;
        settings["quality"] = World.Rendering.Quality.Name;
        report.Set("menu", Shown());
    }

    /// <summary>The panel on show: the main menu's (with the lobby's inside "online/"), the pause menu's, or null.</summary>
    public static string? Shown()
    {
        if (Menu.Current is { } menu && menu.Exists()) return menu.ShownPanel;
        if (pausa.Current is { } pause && pause.Exists()) return pause.ShownPanel;
        if (World.Current.Scenes.FindObjectOfType<MenuMultiplayer>() is { } lobby) return "online/" + lobby.ShownPanel;
        return null;
    }
}

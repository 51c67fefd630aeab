/*
 * Builds one panel, hands its widgets back through the SettingsWidgets object it is given, and
 * registers the translatable texts with a Traductor on that panel. Row and HalfRow place a label,
 * register it, then call the supplied lambda with the position and size for the widget. No stored
 * value is read and no change handler is attached to the widgets here, so the caller has to do
 * both through the filled fields.
 */
namespace Nightrail.Game;

/// <summary>
/// Builds the settings page of the main menu and of the pause menu: two columns of labelled widgets, the
/// labels above their widgets so that the longest translation has the column's width.
/// </summary>
public static class SettingsPage
{
    public static readonly Vector2 Size = new(1640, 940);
    /// <summary>
    /// Column centres lie 400 either side of the middle and are 720 wide, so the right one runs
    /// from x 40 to 760, inside the panel's half width of 820.
    /// </summary>
    private const float ColumnX = 400, ColumnWidth = 720, FirstRow = 270, RowPitch = 130;

    /// <summary>
    /// Order matters in these arrays: a translation replaces option i with text i, so a reordered
    /// copy would rename choices without moving the selection.
    /// </summary>
    public static readonly string[] QualityOptions = ["High", "Medium", "Low"];
    public static readonly string[] FrameRateOptions = ["60 a second", "30 a second"];
    public static readonly string[] OnOff = ["Off", "On"];
    /// <summary>Each language under its own name, the same in every language.</summary>
    public static readonly string[] LanguageNames = ["English", "Español", "Русский", "Português"];

    /// <param name="withOnlineFields">The main menu's page also holds the region and the player's name.</param>
    public static GameObject Build(SceneBuilder b, Transform parent, SettingsWidgets w, bool withOnlineFields,
        Action back, Action controls)
    {
        var panel = MenuWidgets.Panel(b, parent, "Panel Settings Page", Size);
        // Labels below start empty, and Add only records them. Their words appear when the
        // translator runs Actualizar: on enabling, at Start or on a language change.
        var t = panel.AddComponent<Traductor>();
        var p = panel.transform;
        t.Add("Settings", MenuWidgets.Label(b, p, "Heading", "", new Vector2(0, 405), new Vector2(1400, 70), fontSize: 48));

        w.idioma = Row(b, p, t, "Language", 0, 0, (at, size) => MenuWidgets.Choice(b, p, "Language", LanguageNames, at, size));
        w.calidad = Row(b, p, t, "Graphics quality", 0, 1, (at, size) => MenuWidgets.Choice(b, p, "Quality", QualityOptions, at, size));
        t.Add(w.calidad, QualityOptions);
        w.fps = Row(b, p, t, "Frame rate", 0, 2, (at, size) => MenuWidgets.Choice(b, p, "Frame Rate", FrameRateOptions, at, size));
        t.Add(w.fps, FrameRateOptions);
        w.fullscreen = Row(b, p, t, "Full screen", 0, 3, (at, size) => MenuWidgets.Choice(b, p, "Full Screen", OnOff, at, size));
        t.Add(w.fullscreen, OnOff);
        // The size labels are not registered with the translator, so they read the same in every
        // language.
        w.windowSize = Row(b, p, t, "Window size", 0, 4, (at, size) => MenuWidgets.Choice(b, p, "Window Size", MenuSettingKeys.WindowSizeLabels, at, size));

        w.sensibilidad = Row(b, p, t, "Look sensitivity", 1, 0, (at, size) =>
            MenuWidgets.Slider(b, p, "Sensitivity", MenuSettings.SensitivityMin, MenuSettings.SensitivityMax, at, size));
        w.sensibilidadTurret = Row(b, p, t, "Turret sensitivity", 1, 1, (at, size) =>
            MenuWidgets.Slider(b, p, "Turret Sensitivity", MenuSettings.SensitivityMin, MenuSettings.SensitivityMax, at, size));
        // Captions and the interface scale share the last row of the right column, half its width each.
        w.captions = HalfRow(b, p, t, "Captions", 0, (at, size) => MenuWidgets.Choice(b, p, "Captions", OnOff, at, size));
        t.Add(w.captions, OnOff);
        // In a .NET number format the quotes make the percent sign plain text; unquoted, it would
        // multiply the value by 100.
        w.interfaceScale = HalfRow(b, p, t, "Interface scale", 1, (at, size) =>
            MenuWidgets.Slider(b, p, "Interface Scale", AccessSettingKeys.ScaleMin, AccessSettingKeys.ScaleMax, at, size, "0' %'"));
        w.interfaceScale.wholeNumbers = true;
        // Without these fields, rows 2 and 3 of the right column stay empty and w.region and
        // w.nombre are not assigned, so users of the widgets must accept null.
        if (withOnlineFields)
        {
            w.region = Row(b, p, t, "Region", 1, 2, (at, size) => MenuWidgets.Choice(b, p, "Region", RegionTable.Labels, at, size));
            t.Add(w.region, RegionTable.Labels);
            w.nombre = Row(b, p, t, "Your name", 1, 3, (at, size) => MenuWidgets.Field(b, p, "Name", "", at, size, NickNames.MaxTypedLength));
            // The hint is the field's placeholder when that is a Text, otherwise the first Text
            // found under the field.
            t.Add("At least 3 letters", w.nombre.placeholder as Text ?? w.nombre.GetComponentInChildren<Text>()!);
        }

        t.Add("BACK", MenuWidgets.Button(b, p, "Button Back", "", new Vector2(-400, -410), new Vector2(420, 84), back, quiet: true, back: true)
            .GetComponentInChildren<Text>()!);
        t.Add("CONTROLS", MenuWidgets.Button(b, p, "Button Controls", "", new Vector2(400, -410), new Vector2(420, 84), controls)
            .GetComponentInChildren<Text>()!);
        return panel;
    }

    private const int LastRow = 4;
    private const float HalfGap = 20;

    private static T HalfRow<T>(SceneBuilder b, Transform p, Traductor t, string label, int half, Func<Vector2, Vector2, T> widget)
    {
        // Each half is (720 - 20) / 2 = 350 wide, with centres 185 either side of 400: x 215 and
        // 585. The row's y is 270 - 4 * 130 = -250.
        float width = (ColumnWidth - HalfGap) / 2, x = ColumnX + (half == 0 ? -1 : 1) * (width + HalfGap) / 2, y = FirstRow - LastRow * RowPitch;
        t.Add(label, MenuWidgets.Label(b, p, label + " Label", "", new Vector2(x, y), new Vector2(width, 44), fontSize: 28,
            alignment: TextAnchor.MiddleLeft, color: MenuWidgets.DimTextColor));
        return widget(new Vector2(x, y - 55), new Vector2(width, 70));
    }

    private static T Row<T>(SceneBuilder b, Transform p, Traductor t, string label, int column, int row, Func<Vector2, Vector2, T> widget)
    {
        float x = column == 0 ? -ColumnX : ColumnX, y = FirstRow - row * RowPitch;
        t.Add(label, MenuWidgets.Label(b, p, label + " Label", "", new Vector2(x, y), new Vector2(ColumnWidth, 44), fontSize: 28,
            alignment: TextAnchor.MiddleLeft, color: MenuWidgets.DimTextColor));
        return widget(new Vector2(x, y - 55), new Vector2(ColumnWidth, 70));
    }
}

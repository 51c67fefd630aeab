namespace Nightrail.Game;

/// <summary>
/// The settings operations the main menu and the pause menu share: each applies its effect, stores the value
/// under its declared key, and updates the mirror the game reads. <see cref="Load"/> sets a page's widgets from
/// the store and runs these operations, as if the player had chosen each value, so a first start stores the
/// defaults it shows.
/// </summary>
public static class MenuSettings
{
    /// <summary>The sensitivity sliders' range: it holds the main menu's default 4 and the pause menu's 0.4.</summary>
    public const float SensitivityMin = 0.1f, SensitivityMax = 10f;
    public const float MainMenuSensitivity = 4f, PauseSensitivity = 0.4f;

    private static readonly WorldStatic<int> TargetFrames = new(60);

    /// <summary>The frame rate the game is capped at: 60 for the first choice, 30 otherwise.</summary>
    public static int TargetFrameRate => TargetFrames.Value;

    public static int FrameRateOf(int choice) => choice == 0 ? 60 : 30;

    public static void Idioma(int amount)
    {
        if (amount < 0 || amount >= SaveLoad.LanguageCount)
        {
            Log.Warn($"settings: language {amount} is not one of the {SaveLoad.LanguageCount}");
            return;
        }
        Store(SettingKeys.Idioma, amount);
        SaveLoad.idioma = amount;
        ManageEvent.eventos?.UpdateLanguage.Invoke();
    }

    public static void Calidad(int amount)
    {
        World.Current.Rendering.Quality = RenderQuality.Of(amount);
        Store(SettingKeys.Calidad, amount);
        SaveLoad.calidad = amount;
    }

    public static void Fps(int amount)
    {
        TargetFrames.Value = FrameRateOf(amount);
        Store(SettingKeys.Fps, amount);
        SaveLoad.fps = amount;
    }

    public static void Sensibilidad(float value)
    {
        Store(SettingKeys.Sensibilidad, value);
        SaveLoad.sensibilidad = value;
    }

    public static void SensibilidadTurret(float value)
    {
        Store(SettingKeys.SensibilidadTurret, value);
        SaveLoad.sensibilidadTurret = value;
    }

    public static void Fullscreen(int amount) => Store(MenuSettingKeys.Fullscreen, amount == 0 ? 0 : 1);

    public static void WindowSize(int amount) =>
        Store(MenuSettingKeys.WindowSize, Math.Clamp(amount, 0, MenuSettingKeys.WindowSizes.Length - 1));

    public static void Captions(int amount) => Store(AccessSettingKeys.Captions, amount == 0 ? 0 : 1);

    /// <summary>
    /// Stores the interface scale; it applies at once unless the slider is being dragged, since a new scale
    /// moves the slider under the pointer (the release applies it).
    /// </summary>
    public static void InterfaceScaleOf(Slider slider, float percent)
    {
        Store(AccessSettingKeys.InterfaceScale, Game.InterfaceScale.Clamp((int)MathF.Round(percent)));
        if (!slider.held) Game.InterfaceScale.Apply(World.Current);
    }

    /// <summary>Applies the stored quality and frame rate without any page (a game started without the menu).</summary>
    public static void ApplyStored()
    {
        var store = World.Current.Settings;
        World.Current.Rendering.Quality = RenderQuality.Of(store.GetInt(SettingKeys.Calidad, 0));
        TargetFrames.Value = FrameRateOf(store.GetInt(SettingKeys.Fps, 0));
    }

    /// <summary>Wires a page's widgets to the operations, sets them from the store and runs the operations once.</summary>
    public static void Load(SettingsWidgets w, float sliderDefault, Action<int>? region = null)
    {
        var save = SaveLoad.Save;
        var store = World.Current.Settings;
        int Int(string key) => save?.GetData(key) is int v ? v : 0;
        float Float(string key) => save?.GetData(key) is float v ? v : sliderDefault;

        Wire(w.calidad, Int(SettingKeys.Calidad), Calidad);
        Wire(w.fps, Int(SettingKeys.Fps), Fps);
        Wire(w.fullscreen, Int(MenuSettingKeys.Fullscreen), Fullscreen);
        Wire(w.windowSize, Int(MenuSettingKeys.WindowSize), WindowSize);
        if (region is not null) Wire(w.region, store.GetInt(SettingKeys.Region, 0), region);
        Wire(w.sensibilidad, Float(SettingKeys.Sensibilidad), Sensibilidad);
        Wire(w.sensibilidadTurret, Float(SettingKeys.SensibilidadTurret), SensibilidadTurret);
        Wire(w.captions, Int(AccessSettingKeys.Captions), Captions);
        if (w.interfaceScale is { } scale)
        {
            scale.onReleased.AddListener(_ => Game.InterfaceScale.Apply(World.Current));
            Wire(scale, Game.InterfaceScale.Percent(store), v => InterfaceScaleOf(scale, v));
        }
        if (w.nombre is { } name && save?.GetData(SettingKeys.Nombre) is string stored && stored.Length > 0)
        {
            name.SetTextWithoutNotify(stored);
            SaveLoad.nombre = stored;
        }
        Wire(w.idioma, Int(SettingKeys.Idioma), Idioma);
    }

    private static void Wire(Dropdown? list, int stored, Action<int> operation)
    {
        if (list is null) return;
        // A stored choice the list does not have (an edited file) falls back to the first option.
        if (stored < 0 || stored >= list.options.Count) stored = 0;
        list.onValueChanged.AddListener(operation);
        list.SetValueWithoutNotify(stored);
        // Every listener hears the value, as when the player picks it: the operation, and whatever shows it.
        list.onValueChanged.Invoke(list.value);
    }

    private static void Wire(Slider? slider, float stored, Action<float> operation)
    {
        if (slider is null) return;
        slider.onValueChanged.AddListener(operation);
        slider.SetValueWithoutNotify(stored);
        slider.onValueChanged.Invoke(slider.value);
    }

    // Through the declared keys when the run-wide store exists (so an undeclared key shows up as unsaved), else directly.
    private static void Store(string key, object value)
    {
        if (SaveLoad.Save is { } save && save.Exists()) save.SaveData(key, value);
        else if (value is int i) World.Current.Settings.SetInt(key, i);
        else if (value is float f) World.Current.Settings.SetFloat(key, f);
    }
}

namespace Nightrail.Game;

/// <summary>
/// The one object that lives for the whole run: typed access to the stored settings, the choices
/// that carry from the menu into the game, and static mirrors of the settings the game reads.
/// The mirrors take the stored values when the store starts (so a game started without the menu
/// plays with the player's settings) and every change to them is written back to the settings store.
/// <see cref="multijugador"/> and <see cref="firstTimeCharacter"/> are values of this run, never stored.
/// </summary>
public sealed class SaveLoad : Behaviour
{
    private static readonly WorldStatic<SaveLoad?> Registered = new(null);
    private static readonly WorldStatic<int> Idioma = new(0);
    private static readonly WorldStatic<string?> Nombre = new(null);
    private static readonly WorldStatic<string?> Servidor = new(null);
    private static readonly WorldStatic<bool> Multijugador = new(false);
    private static readonly WorldStatic<int> Calidad = new(0);
    private static readonly WorldStatic<int> Fps = new(0);
    private static readonly WorldStatic<float> Sensibilidad = new(0.1f);
    private static readonly WorldStatic<float> SensibilidadTurret = new(0.1f);
    private static readonly WorldStatic<bool> FirstTimeCharacter = new(true);

    /// <summary>The languages of the translations: English, Spanish, Russian, Portuguese.</summary>
    public const int LanguageCount = 4;

    /// <summary>Names this short are used for the session but not kept.</summary>
    public const int MaxUnkeptNameLength = 2;

    public static SaveLoad? Save { get => Registered.Value; set => Registered.Value = value; }

    private static SettingsStore Store => World.Current.Settings;

    /// <summary>Language index: 0 English, 1 Spanish, 2 Russian, 3 Portuguese.</summary>
    public static int idioma
    {
        get => Idioma.Value;
        set { Idioma.Value = value; Store.SetInt(SettingKeys.Idioma, value); }
    }

    /// <summary>The player's name; names of more than two characters (blanks aside) are kept for the next run.</summary>
    public static string? nombre
    {
        get => Nombre.Value;
        set
        {
            Nombre.Value = value;
            if (value is not null && value.Trim().Length > MaxUnkeptNameLength) Store.SetString(SettingKeys.Nombre, value);
        }
    }

    public static string? servidor
    {
        get => Servidor.Value;
        set { Servidor.Value = value; if (value is not null) Store.SetString(SettingKeys.Servidor, value); }
    }

    public static bool multijugador { get => Multijugador.Value; set => Multijugador.Value = value; }

    public static int calidad
    {
        get => Calidad.Value;
        set { Calidad.Value = value; Store.SetInt(SettingKeys.Calidad, value); }
    }

    public static int fps
    {
        get => Fps.Value;
        set { Fps.Value = value; Store.SetInt(SettingKeys.Fps, value); }
    }

    public static float sensibilidad
    {
        get => Sensibilidad.Value;
        set { if (Finite(SettingKeys.Sensibilidad, value)) { Sensibilidad.Value = value; Store.SetFloat(SettingKeys.Sensibilidad, value); } }
    }

    public static float sensibilidadTurret
    {
        get => SensibilidadTurret.Value;
        set { if (Finite(SettingKeys.SensibilidadTurret, value)) { SensibilidadTurret.Value = value; Store.SetFloat(SettingKeys.SensibilidadTurret, value); } }
    }

    public static bool firstTimeCharacter { get => FirstTimeCharacter.Value; set => FirstTimeCharacter.Value = value; }

    private static bool Finite(string key, float value)
    {
        if (float.IsFinite(value)) return true;
        Log.Warn($"settings: '{key}' not changed: {value} is not a finite number");
        return false;
    }

    private static readonly string[] Mirrored =
    [
        SettingKeys.Idioma, SettingKeys.Nombre, SettingKeys.Servidor, SettingKeys.Calidad,
        SettingKeys.Fps, SettingKeys.Sensibilidad, SettingKeys.SensibilidadTurret,
    ];

    /// <summary>Copies the stored settings into the mirrors.</summary>
    private static void LoadMirrors(SettingsStore store)
    {
        foreach (var key in Mirrored) LoadMirror(store, key);
    }

    /// <summary>Copies one stored setting into its mirror; a missing or unfit value leaves the mirror as it is.</summary>
    private static void LoadMirror(SettingsStore store, string key)
    {
        switch (key)
        {
            case SettingKeys.Idioma:
                int language = store.GetInt(key, Idioma.Value);
                if (language is >= 0 and < LanguageCount) Idioma.Value = language;
                else Log.Warn($"settings: stored language {language} is not one of the {LanguageCount}; using {Idioma.Value}");
                break;
            case SettingKeys.Nombre:
                if (store.KindOf(key) == SettingKind.String) Nombre.Value = store.GetString(key);
                break;
            case SettingKeys.Servidor:
                if (store.KindOf(key) == SettingKind.String) Servidor.Value = store.GetString(key);
                break;
            case SettingKeys.Calidad: Calidad.Value = store.GetInt(key, Calidad.Value); break;
            case SettingKeys.Fps: Fps.Value = store.GetInt(key, Fps.Value); break;
            case SettingKeys.Sensibilidad: Sensibilidad.Value = store.GetFloat(key, Sensibilidad.Value); break;
            case SettingKeys.SensibilidadTurret: SensibilidadTurret.Value = store.GetFloat(key, SensibilidadTurret.Value); break;
            case AccessSettingKeys.InterfaceScale: InterfaceScale.Apply(World.Current); break;
        }
    }

    /// <summary>The declared keys; only these are reachable through <see cref="GetData"/> and <see cref="SaveData"/>.</summary>
    public StoredKey[] datos = [];
    public int SceneToLoadIndex;
    /// <summary>The chosen character: the name of its avatar template.</summary>
    public string PlayerId = "";
    public readonly List<CustomizeObjs> customizeObj = new();

    /// <summary>The keys the game declares, with the types their writers use.</summary>
    public static StoredKey[] DefaultKeys() =>
    [
        new(SettingKeys.Idioma, StoredKey.Int),
        new(SettingKeys.Calidad, StoredKey.Int),
        new(SettingKeys.Fps, StoredKey.Int),
        new(SettingKeys.Sensibilidad, StoredKey.Float),
        new(SettingKeys.SensibilidadTurret, StoredKey.Float),
        new(SettingKeys.Region, StoredKey.Int),
        new(SettingKeys.Servidor, StoredKey.String),
        new(SettingKeys.Nombre, StoredKey.String),
        new(SettingKeys.Agradecer1, StoredKey.String),
        .. HudLayout.DeclaredKeys(),
        new(MenuSettingKeys.Fullscreen, StoredKey.Int),
        new(MenuSettingKeys.WindowSize, StoredKey.Int),
        .. GamepadBindings.DeclaredKeys(),
        .. AccessSettingKeys.DeclaredKeys(),
    ];

    protected override void Awake()
    {
        if (Save.Exists() && Save != this)
        {
            // Returning to the first scene builds a second store: it goes, with its whole object, before anything on it runs.
            DestroyImmediate(gameObject);
            return;
        }
        Save = this;
        DontDestroyOnLoad(gameObject);
        LoadMirrors(World.Settings);
        // A game started without the menu still draws and paces itself as the player chose.
        MenuSettings.ApplyStored();
        InterfaceScale.Apply(World);
    }

    /// <summary>The stored value of a declared key, boxed with the declared type; null when undeclared or missing.</summary>
    public object? GetData(string key)
    {
        var declared = Find(key);
        var store = World.Settings;
        if (declared is null || !store.HasKey(key)) return null;
        return declared.typeData switch
        {
            StoredKey.Float => store.GetFloat(key),
            StoredKey.Int => store.GetInt(key),
            _ => store.GetString(key),
        };
    }

    /// <summary>Writes <paramref name="value"/> under every declared key of that name, converted to the declared type.</summary>
    public void SaveData(string key, object? value)
    {
        var store = World.Settings;
        foreach (var k in datos)
        {
            if (k.name != key) continue;
            try
            {
                switch (k.typeData)
                {
                    case StoredKey.Float: store.SetFloat(key, Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                    case StoredKey.Int: store.SetInt(key, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                    default: store.SetString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? ""); break;
                }
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentOutOfRangeException)
            {
                // A value that does not fit the declared type is refused rather than stored wrong.
                Log.Warn($"settings: '{key}' not saved: {value} is not a {(k.typeData == StoredKey.Float ? "float" : k.typeData == StoredKey.Int ? "int" : "string")}");
            }
        }
        // The mirror of a stored setting follows what was stored.
        LoadMirror(store, key);
    }

    /// <summary>Replaces the choice of pack <paramref name="idPack"/>; an empty option id clears it.</summary>
    public void SetObject(string idPack, string idObj, TypeData typeData, int extraId, string hashtableName)
    {
        customizeObj.RemoveAll(c => c.idPack == idPack);
        if (string.IsNullOrEmpty(idObj)) return;
        customizeObj.Add(new CustomizeObjs { idPack = idPack, idObj = idObj, typeData = typeData, extraId = extraId, HashtableName = hashtableName });
    }

    public CustomizeObjs? GetCustomize(string idPack) => customizeObj.Find(c => c.idPack == idPack);

    public CustomizeObjs? GetHashtable(string hashtableName) => customizeObj.Find(c => c.HashtableName == hashtableName);

    private StoredKey? Find(string key)
    {
        foreach (var k in datos)
            if (k.name == key) return k;
        return null;
    }
}

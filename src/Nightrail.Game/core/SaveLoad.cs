namespace Nightrail.Game;

/// <summary>
/// The one object that lives for the whole run: typed access to the stored settings, the choices
/// that carry from the menu into the game, and static mirrors of the settings the game reads.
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

    public static SaveLoad? Save { get => Registered.Value; set => Registered.Value = value; }

    /// <summary>Language index: 0 English, 1 Spanish, 2 Russian, 3 Portuguese.</summary>
    public static int idioma { get => Idioma.Value; set => Idioma.Value = value; }
    public static string? nombre { get => Nombre.Value; set => Nombre.Value = value; }
    public static string? servidor { get => Servidor.Value; set => Servidor.Value = value; }
    public static bool multijugador { get => Multijugador.Value; set => Multijugador.Value = value; }
    public static int calidad { get => Calidad.Value; set => Calidad.Value = value; }
    public static int fps { get => Fps.Value; set => Fps.Value = value; }
    public static float sensibilidad { get => Sensibilidad.Value; set => Sensibilidad.Value = value; }
    public static float sensibilidadTurret { get => SensibilidadTurret.Value; set => SensibilidadTurret.Value = value; }
    public static bool firstTimeCharacter { get => FirstTimeCharacter.Value; set => FirstTimeCharacter.Value = value; }

    /// <summary>The declared keys; only these are reachable through <see cref="GetData"/> and <see cref="SaveData"/>.</summary>
    public StoredKey[] datos = [];
    public int SceneToLoadIndex;
    /// <summary>The chosen character: the name of its avatar template.</summary>
    public string PlayerId = "";
    public readonly List<CustomizeObjs> customizeObj = new();

    /// <summary>The keys the game declares, with the types their writers use.</summary>
    public static StoredKey[] DefaultKeys() =>
    [
        new("idioma", StoredKey.Int),
        new("calidad", StoredKey.Int),
        new("fps", StoredKey.Int),
        new("sensibilidad", StoredKey.Float),
        new("sensibilidadTurret", StoredKey.Float),
        new("region", StoredKey.Int),
        new("servidor", StoredKey.String),
        new("nombre", StoredKey.String),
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

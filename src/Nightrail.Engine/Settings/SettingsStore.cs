using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nightrail.Engine;

/// <summary>
/// The persistent key-value store of ints, floats and strings. Each value remembers the type it was
/// written with; reading it as another type gives the caller's default. The file is written whole
/// and atomically, so a crash mid-write leaves the previous file intact.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    private readonly ILogSink log;
    private bool dirty;
    private bool lastWriteFailed;
    private float lastFlushRealtime = float.NegativeInfinity;

    /// <summary>Opens the store kept in <paramref name="path"/>; a null path keeps it in memory only.</summary>
    public SettingsStore(string? path, ILogSink log)
    {
        FilePath = path;
        this.log = log;
        if (path is not null) Load(path);
    }

    public string? FilePath { get; }

    /// <summary>The default location: $XDG_CONFIG_HOME/nightrail/settings.json (or ~/.config/...).</summary>
    public static string DefaultPath()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "nightrail", "settings.json");
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.String! : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The type the key was last written with, or null when it is missing.</summary>
    public SettingKind? KindOf(string key) => values.TryGetValue(key, out var v) ? v.Kind : null;

    public void SetInt(string key, int value) => Set(key, new SettingValue(SettingKind.Int, value, 0f, null));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "settings hold finite floats only");
        Set(key, new SettingValue(SettingKind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new SettingValue(SettingKind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>Writes pending changes, at most about once a second while the game runs (a dragged slider writes every frame).</summary>
    public void FlushIfDue(float realtime)
    {
        if (!dirty || realtime - lastFlushRealtime < 1f) return;
        lastFlushRealtime = realtime;
        Flush();
    }

    /// <summary>Writes the store to its file now if anything changed.</summary>
    public void Flush()
    {
        if (!dirty || FilePath is null) { dirty = false; return; }
        try
        {
            WriteAtomically(FilePath, Serialize());
            dirty = false;
            lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory and retried; said once, not at every retry.
            if (!lastWriteFailed) log.Write(LogLevel.Error, $"settings: could not write {FilePath}: {e.Message}; keeping them in memory");
            lastWriteFailed = true;
        }
    }

    private byte[] Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (v.Kind)
            {
                case SettingKind.Int: ints[key] = v.Int; break;
                case SettingKind.Float: floats[key] = v.Float; break;
                default: strings[key] = v.String; break;
            }
        }
        var root = new JsonObject { ["version"] = 1, ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            var parsed = Parse(File.ReadAllBytes(path));
            foreach (var (k, v) in parsed) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            var bad = path + ".bad";
            try
            {
                File.Move(path, bad, overwrite: true);
                log.Write(LogLevel.Warn, $"settings: {path} could not be read ({e.Message}); kept it as {bad} and started with defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Write(LogLevel.Warn, $"settings: {path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); started with defaults");
            }
        }
    }

    private static Dictionary<string, SettingValue> Parse(byte[] bytes)
    {
        var root = JsonNode.Parse(bytes) as JsonObject ?? throw new FormatException("the root is not an object");
        var result = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        foreach (var (key, node) in Section(root, "ints"))
            result[key] = new SettingValue(SettingKind.Int, node.GetValue<int>(), 0f, null);
        foreach (var (key, node) in Section(root, "floats"))
        {
            float f = node.GetValue<float>();
            if (!float.IsFinite(f)) throw new FormatException($"'{key}' is not a finite float");
            result[key] = new SettingValue(SettingKind.Float, 0, f, null);
        }
        foreach (var (key, node) in Section(root, "strings"))
            result[key] = new SettingValue(SettingKind.String, 0, 0f, node.GetValue<string>());
        return result;
    }

    private static IEnumerable<KeyValuePair<string, JsonValue>> Section(JsonObject root, string name)
    {
        if (!root.TryGetPropertyValue(name, out var section) || section is null) yield break;
        if (section is not JsonObject obj) throw new FormatException($"'{name}' is not an object");
        foreach (var (key, node) in obj)
        {
            if (node is not JsonValue value) throw new FormatException($"'{key}' in '{name}' is not a plain value");
            yield return new(key, value);
        }
    }

    private readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String);
}

public enum SettingKind { Float, Int, String }

/// <summary>Static access to the current world's settings store, as the game's code reads it.</summary>
public static class PlayerPrefs
{
    private static SettingsStore Store => World.Current.Settings;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Flush();
}

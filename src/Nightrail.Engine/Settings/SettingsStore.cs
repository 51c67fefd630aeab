using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nightrail.Engine;

/// <summary>
/// The persistent key-value store of ints, floats and strings. Each value remembers the type it was
/// written with; reading it as another type gives the caller's default. The file is written whole
/// and atomically, so a crash mid-write leaves the previous file intact, and several games may share
/// one file (see <see cref="SettingsFile"/>).
/// </summary>
public sealed class SettingsStore : IDisposable
{
    private readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    private readonly ILogSink log;
    private bool sweepFailureLogged;
    private SettingsClaim? claim;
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

    /// <summary>
    /// Opens the store a game runs with: the file the player named, or else this game's default file
    /// (<see cref="DefaultPath"/>, or a numbered one beside it while another game holds it). A named path
    /// that cannot hold a file (a folder, or a file in a folder that does not exist) is said once, and the
    /// game goes on with defaults that are not kept.
    /// </summary>
    public static SettingsStore Open(string? namedPath, ILogSink log)
    {
        if (namedPath is not null)
        {
            var unusable = WhyUnusable(namedPath);
            if (unusable is null) return new SettingsStore(namedPath, log);
            log.Write(LogLevel.Warn, $"settings: {unusable}; playing with the defaults, and settings changed in this run will not be kept");
            return new SettingsStore(null, log);
        }
        var defaultPath = DefaultPath();
        var claim = SettingsClaim.Take(defaultPath, out var failure);
        if (claim is null)
        {
            // Shared without a lock: still safe, only the games' choices mix.
            log.Write(LogLevel.Warn, $"settings: could not tell whether another game uses {defaultPath} ({failure?.Message}); sharing it");
            return new SettingsStore(defaultPath, log);
        }
        if (claim.Path != defaultPath)
            log.Write(LogLevel.Info, $"settings: another game is using {defaultPath}; this one keeps its settings in {claim.Path}");
        return new SettingsStore(claim.Path, log) { claim = claim };
    }

    private static string? WhyUnusable(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "an empty settings path names no file";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{path} is not a usable file name ({e.Message})";
        }
        if (Directory.Exists(full)) return $"{path} is a folder, not a settings file";
        var folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder)) return $"the folder of {path} does not exist";
        return null;
    }

    public string? FilePath { get; }

    /// <summary>Writes what is pending and lets another game take this default file.</summary>
    public void Dispose()
    {
        Flush();
        claim?.Dispose();
        claim = null;
    }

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

    /// <summary>Every stored key, in ordinal order.</summary>
    public IEnumerable<string> Keys => values.Keys.OrderBy(k => k, StringComparer.Ordinal);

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
            var leftovers = SettingsFile.Write(FilePath, Serialize());
            dirty = false;
            lastWriteFailed = false;
            // The settings are saved; old temporary files beside them are only clutter, worth one report.
            if (leftovers is not null && !sweepFailureLogged)
            {
                sweepFailureLogged = true;
                log.WriteFault($"settings: clearing old temporary files beside {FilePath}", leftovers);
            }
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

    private void Load(string path)
    {
        // Bounded: each round either reads the file, or finds that another game replaced it while it was judged.
        for (int round = 0; round < 3; round++)
        {
            if (SettingsFile.TryRead(path, Parse, out var parsed, out var problem, out var judged))
            {
                foreach (var (k, v) in parsed!) values[k] = v;
                return;
            }
            if (problem is null) return; // no file: defaults
            values.Clear();
            switch (SettingsFile.MoveAside(path, judged, out var keptAs, out var moveError))
            {
                case SettingsFile.AsideResult.Kept:
                    log.Write(LogLevel.Warn, $"settings: {path} could not be read ({problem.Message}); kept it as {keptAs} and started with defaults");
                    return;
                case SettingsFile.AsideResult.Gone:
                    log.Write(LogLevel.Warn, $"settings: {path} could not be read ({problem.Message}) and another game has moved it aside; started with defaults");
                    return;
                case SettingsFile.AsideResult.Failed:
                    log.Write(LogLevel.Warn, $"settings: {path} could not be read ({problem.Message}) nor moved aside ({moveError!.Message}); started with defaults");
                    return;
            }
        }
        log.Write(LogLevel.Warn, $"settings: {path} kept changing while it was read; started with defaults");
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

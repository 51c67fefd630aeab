/*
 * Turns a map file into a MapData whose sections and numbers have been checked. Load reads the
 * text and hands it to Parse, which deserialises it and runs Check before returning. Check also
 * changes the map: it replaces null sections with defaults and numbers the places. The first
 * problem found ends the work with a MapFormatException.
 */
using System.Text.Json;

namespace Nightrail.Game;

/// <summary>A map file that cannot be used, with what is wrong and where.</summary>
public sealed class MapFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Reads map files. A file that is not JSON, lacks what the builder needs or holds numbers it cannot use
/// is refused with one message naming the file and the entry; nothing is built from half a map.
/// </summary>
public static class MapLoader
{
    /// <summary>The map the game scene is built from, beside the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "maps", "night.json");

    /// <summary>
    /// Names must match MapData's properties in exact case; a key that differs is skipped like an
    /// unknown one and leaves the default value standing.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
    };

    public static MapData Load(string path)
    {
        string text;
        // A missing file or folder also lands here, since both exceptions derive from IOException;
        // other exception types pass through unwrapped.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapFormatException($"map {path}: cannot be read ({e.Message})", e);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// The source only labels error messages, so text that never was a file can be parsed too.
    /// </summary>
    public static MapData Parse(string json, string source)
    {
        MapData? map;
        try { map = JsonSerializer.Deserialize<MapData>(json, Options); }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from zero, hence the + 1. The position counts
            // bytes, so it runs ahead of the visible column after non-ASCII characters.
            throw new MapFormatException($"map {source}: not a map file (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        // Deserialize returns null for the JSON literal null; zero-length text throws
        // JsonException instead and is reported above.
        if (map is null) throw new MapFormatException($"map {source}: the file is empty");
        Check(map, source);
        return map;
    }

    private static void Check(MapData map, string source)
    {
        // Always throws, but the compiler does not know that, so null checks whose variable is
        // used afterwards add a return.
        void Fail(string what) => throw new MapFormatException($"map {source}: {what}");
        float half = map.size * 0.5f;

        if (!float.IsFinite(map.size) || map.size < 20f || map.size > 4000f) Fail($"size {map.size} is not between 20 and 4000 metres");
        // An explicit null in the file overrides the property's initialiser, so defaults are put
        // back here, as for the other sections and lists below.
        var t = map.terrain ?? new MapTerrainData();
        map.terrain = t;
        if (!float.IsFinite(t.cell) || t.cell < 0.5f || t.cell > 20f) Fail($"terrain.cell {t.cell} is not between 0.5 and 20 metres");
        // A 4000 m map at the default 2 m cell would need 2000 cells a side and is refused; it
        // needs a cell of about 3.91 m.
        if (map.size / t.cell > 1024) Fail($"terrain.cell {t.cell} is too fine for a map of {map.size} m (at most 1024 cells a side)");
        if (!float.IsFinite(t.baseHeight) || !float.IsFinite(t.roll)) Fail("terrain.baseHeight and terrain.roll must be numbers");
        t.hills ??= new();
        t.flats ??= new();
        for (int i = 0; i < t.hills.Count; i++)
        {
            var h = t.hills[i];
            // Written as !(radius > 0) so that NaN fails too. Height only has to be finite, so
            // zero and negative values pass.
            if (h is null || !Finite(h.x, h.z, h.height) || !(h.radius > 0f) || !float.IsFinite(h.radius)) Fail($"terrain.hills[{i}] needs a position, a radius above 0 and a height");
        }
        for (int i = 0; i < t.flats.Count; i++)
        {
            var f = t.flats[i];
            if (f is null || !Finite(f.x, f.z) || !(f.radius > 0f) || !float.IsFinite(f.radius)) Fail($"terrain.flats[{i}] needs a position and a radius above 0");
        }

        var rail = map.rail ?? new MapRailData();
        map.rail = rail;
        rail.points ??= new();
        if (rail.points.Count < 4) Fail($"rail.points has {rail.points.Count} points; a loop needs at least 4");
        // With the default gauge of 1.44 the bed must be at least 2.44 m wide. The negated ranges
        // also reject NaN.
        if (!(rail.gauge > 0.5f && rail.gauge < 3f) || !(rail.bedWidth >= rail.gauge + 1f && rail.bedWidth < 40f))
            Fail($"rail.gauge {rail.gauge} must be between 0.5 and 3 m and rail.bedWidth {rail.bedWidth} at least a metre wider");
        for (int i = 0; i < rail.points.Count; i++) CheckXZ(rail.points[i], $"rail.points[{i}]");

        map.paths ??= new();
        for (int i = 0; i < map.paths.Count; i++)
        {
            var p = map.paths[i];
            if (p is null || p.points is null || p.points.Count < 2) { Fail($"paths[{i}] needs at least 2 points"); return; }
            if (!(p.width > 0f && p.width < 30f)) Fail($"paths[{i}] width {p.width} is not between 0 and 30 m");
            for (int k = 0; k < p.points.Count; k++) CheckXZ(p.points[k], $"paths[{i}].points[{k}]");
        }

        map.sky ??= new MapSkyData();
        CheckColour(map.sky.fogColour, "sky.fogColour");
        CheckColour(map.sky.ambient, "sky.ambient");
        if (map.sky.moonDirection is not { Length: 2 } || !Finite(map.sky.moonDirection)) Fail("sky.moonDirection needs [pitch, yaw] in degrees");
        if (!Finite(map.sky.fogDensity, map.sky.moonIntensity) || map.sky.fogDensity < 0f || map.sky.moonIntensity < 0f) Fail("sky.fogDensity and sky.moonIntensity must be numbers of 0 or more");

        map.places ??= new();
        for (int i = 0; i < map.places.Count; i++)
        {
            var p = map.places[i];
            if (p is null) { Fail($"places[{i}] is empty"); return; }
            // Set from list order, never read from the file; House chooses its wall colour by it.
            p.index = i;
            string what = $"places[{i}] ({(string.IsNullOrEmpty(p.kind) ? "no kind" : p.kind)} \"{p.name}\")";
            if (string.IsNullOrWhiteSpace(p.kind)) Fail($"{what}: needs a kind");
            if (p.at is not ({ Length: 2 } or { Length: 3 }) || !Finite(p.at)) Fail($"{what}: at needs [x, z] or [x, y, z]");
            // Relies on the length check above. The last element is z in both forms: [5, 3] and
            // [5, 1.2, 3] both give 3. The height is not bounded, and a place exactly on the edge
            // passes.
            if (MathF.Abs(p.at[0]) > half || MathF.Abs(p.at[^1]) > half) Fail($"{what}: at ({p.at[0]}, {p.at[^1]}) lies outside the map");
            if (!float.IsFinite(p.yaw) || !float.IsFinite(p.radius) || p.radius < 0f) Fail($"{what}: yaw and radius must be numbers, the radius 0 or more");
            // A null size is allowed, as the builder then uses the kind's own default; a given one
            // must have three entries because the builder reads all three.
            if (p.size is not null && (p.size.Length != 3 || !Finite(p.size) || p.size.Any(s => s <= 0f || s > 200f)))
                Fail($"{what}: size needs [width, height, depth], each above 0 and at most 200 m");
        }

        void CheckXZ(float[]? xz, string what)
        {
            if (xz is not { Length: 2 } || !Finite(xz)) Fail($"{what} needs [x, z]");
            else if (MathF.Abs(xz[0]) > half || MathF.Abs(xz[1]) > half) Fail($"{what} ({xz[0]}, {xz[1]}) lies outside the map");
        }

        void CheckColour(float[]? c, string what)
        {
            if (c is not { Length: 3 } || !Finite(c) || c.Any(v => v < 0f || v > 4f)) Fail($"{what} needs [r, g, b] between 0 and 4");
        }
    }

    /// <summary>
    /// True for no values at all, so callers with an array check its length first.
    /// </summary>
    private static bool Finite(params float[] values)
    {
        foreach (var v in values) if (!float.IsFinite(v)) return false;
        return true;
    }
}

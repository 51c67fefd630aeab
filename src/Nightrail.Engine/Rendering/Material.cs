/*
 * Keeps surface values in dictionaries keyed by property name, so callers can add names without
 * declaring them. Shorthands such as color and mainTexture store nothing themselves: they go
 * through the same entries under fixed names, so both routes see one value. Reading a missing name
 * gives a default instead of throwing. Setters keep no version count, so a reader must fetch a
 * value again to notice an edit.
 */
using System.Numerics;

namespace Nightrail.Engine;

public enum Shading { Flat, Smooth }

/// <summary>
/// How a surface looks: a colour, a main texture with offset and scale, and named float, colour and
/// texture properties. The night shader reads "_Color", "_MainTex", "_EmissionColor" and "_Unlit";
/// other names are kept for the game's own effects to read and animate.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string EmissionProperty = "_EmissionColor";
    public const string UnlitProperty = "_Unlit";

    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    /// <summary>
    /// Shared by all instances and raised atomically, so materials built on different threads still
    /// get distinct ids; the first is 1.
    /// </summary>
    private static int nextId;

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Offset and scale share one entry per texture name, so each setter must carry the other half
    /// over.
    /// </summary>
    private readonly Dictionary<string, (Vector2 offset, Vector2 scale)> placements = new(StringComparer.Ordinal);

    public Material(string name = "material")
    {
        this.name = name;
        colors[ColorProperty] = Color.white;
        colors[EmissionProperty] = Color.black;
    }

    /// <summary>A copy with the same properties, as a renderer's own instance.</summary>
    public Material(Material source)
    {
        // This constructor does not chain to the named one; white and black defaults arrive with
        // the source's colours. The id is new, and later edits to either material's properties
        // leave the other alone, but textures are copied by reference and stay shared.
        name = source.name + " (Instance)";
        shading = source.shading;
        renderQueue = source.renderQueue;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.placements) placements[kv.Key] = kv.Value;
    }

    public int id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; set; }
    public Shading shading { get; set; } = Shading.Flat;

    /// <summary>Opaque below 3000; from 3000 drawn after the opaque scene, far to near, blended.</summary>
    public int renderQueue { get; set; } = OpaqueQueue;
    public bool isTransparent => renderQueue >= TransparentQueue;

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTexProperty);
        set => SetTextureScale(MainTexProperty, value);
    }

    /// <summary>
    /// A texture set to null still counts as present, while an offset or scale alone does not.
    /// </summary>
    public bool HasProperty(string property) =>
        floats.ContainsKey(property) || colors.ContainsKey(property) || textures.ContainsKey(property);

    public void SetFloat(string property, float value) => floats[property] = value;
    public float GetFloat(string property) => floats.GetValueOrDefault(property);

    /// <summary>
    /// Integers share the float table, so SetFloat under the same name overwrites them. Beyond
    /// 16777216 not every integer survives: 16777217 reads back as 16777216.
    /// </summary>
    public void SetInt(string property, int value) => floats[property] = value;
    /// <summary>
    /// The cast drops the fraction: a stored 2.9 reads as 2.
    /// </summary>
    public int GetInt(string property) => (int)floats.GetValueOrDefault(property);

    public void SetColor(string property, Color value) => colors[property] = value;
    public Color GetColor(string property) => colors.GetValueOrDefault(property, Color.black);

    public void SetTexture(string property, Texture2D? value) => textures[property] = value;
    public Texture2D? GetTexture(string property) => textures.GetValueOrDefault(property);

    /// <summary>
    /// On a name with no entry the scale read here is (1, 1), so setting offset (0.5, 0) stores
    /// (0.5, 0) with (1, 1), not a zero scale that would collapse the texture.
    /// </summary>
    public void SetTextureOffset(string property, Vector2 offset) => placements[property] = (offset, GetTextureScale(property));
    public Vector2 GetTextureOffset(string property) => placements.TryGetValue(property, out var p) ? p.offset : Vector2.Zero;

    public void SetTextureScale(string property, Vector2 scale) => placements[property] = (GetTextureOffset(property), scale);
    public Vector2 GetTextureScale(string property) => placements.TryGetValue(property, out var p) ? p.scale : Vector2.One;

    public override string ToString() => name;
}

using Nightrail.Engine;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Nightrail.Desktop.Rendering;

/// <summary>
/// The game's one typeface, rasterised once for Latin (with the accents of Spanish and Portuguese)
/// and Cyrillic, and the glyph widths that the engine wraps text with.
/// </summary>
public sealed unsafe class UiFont : ITextMeasurer, IDisposable
{
    public const string FileName = "DejaVuSans.ttf";
    private const int AtlasSize = 64;
    private readonly Dictionary<char, float> advances = new();
    private readonly float fallbackAdvance;

    private const int Padding = 4;

    public UiFont(string path) : this(Rasterise(path)) { }

    /// <summary>The font from glyphs rasterised beforehand (<see cref="Prepare"/>); none falls back to the built-in font.</summary>
    public UiFont(RasterisedFont? glyphs)
    {
        if (glyphs is { } made)
        {
            Font = new Font
            {
                BaseSize = AtlasSize, GlyphCount = made.Count, GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(made.Atlas), Recs = made.Recs, Glyphs = made.Glyphs,
            };
            Raylib.UnloadImage(made.Atlas);
        }
        Loaded = glyphs is not null && Font.Texture.Id != 0;
        if (!Loaded) Font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            var g = Font.Glyphs[i];
            float a = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
            if (g.Value <= char.MaxValue) advances[(char)g.Value] = a / Font.BaseSize;
        }
        fallbackAdvance = advances.GetValueOrDefault('?', 0.6f);
    }

    /// <summary>
    /// Rasterises the glyphs on a worker thread: it needs no window, so it runs while the window opens and the
    /// world is made (the largest part of start-up otherwise).
    /// </summary>
    public static Task<RasterisedFont?> Prepare(string path) => Task.Run(() => Rasterise(path));

    private static RasterisedFont? Rasterise(string path)
    {
        var codepoints = Codepoints();
        var cache = FontAtlasCache.PathFor(path, AtlasSize, codepoints);
        if (cache is not null && File.Exists(cache) && FontAtlasCache.Read(cache, codepoints.Length) is { } kept) return kept;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        RasterisedFont made;
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, Padding, 0);
            made = new RasterisedFont(glyphs, recs, codepoints.Length, atlas);
        }
        if (cache is not null) FontAtlasCache.Write(cache, made);
        return made;
    }

    private bool refined;

    /// <summary>
    /// Gives the atlas its smaller copies, so text drawn well below the atlas size stays smooth. The window does it
    /// after its first frames: on a software renderer it costs more than the rest of the first frame.
    /// </summary>
    public void Refine()
    {
        if (refined || !Loaded) return;
        refined = true;
        var texture = Font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Font.Texture = texture;
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
    }

    public Font Font;
    public bool Loaded { get; }

    public float Advance(char c, float fontSize) => advances.GetValueOrDefault(c, fallbackAdvance) * fontSize;
    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);      // Latin-1 and Latin Extended-A
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);     // Cyrillic
        for (int c = 0x2190; c <= 0x2193; c++) list.Add(c);   // arrows (the captions' directions)
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (Loaded) Raylib.UnloadFont(Font);
    }
}

/// <summary>A font's glyphs and atlas image, made without a window; the window's font takes them over.</summary>
public sealed unsafe class RasterisedFont(GlyphInfo* glyphs, Rectangle* recs, int count, Raylib_cs.Image atlas)
{
    public GlyphInfo* Glyphs { get; } = glyphs;
    public Rectangle* Recs { get; } = recs;
    public int Count { get; } = count;
    public Raylib_cs.Image Atlas { get; } = atlas;
}

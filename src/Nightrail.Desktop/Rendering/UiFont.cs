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

    public UiFont(string path)
    {
        var codepoints = Codepoints();
        Font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        Loaded = Font.GlyphCount > 0 && Font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        if (!Loaded) Font = Raylib.GetFontDefault();
        var texture = Font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Font.Texture = texture;
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            var g = Font.Glyphs[i];
            float a = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
            if (g.Value <= char.MaxValue) advances[(char)g.Value] = a / Font.BaseSize;
        }
        fallbackAdvance = advances.GetValueOrDefault('?', 0.6f);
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

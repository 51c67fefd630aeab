using Raylib_cs;

namespace Nightrail.Desktop.Rendering;

/// <summary>
/// The rasterised font kept between runs in $XDG_CACHE_HOME/nightrail (by default ~/.cache/nightrail): the glyph
/// metrics and the atlas image, named after the font file's size, date and the glyph set, so a changed font or
/// set makes a new one. A start with the cache reads a file instead of rasterising every glyph. Anything wrong
/// with the file (missing, short, from another version) means rasterising as before.
/// </summary>
public static unsafe class FontAtlasCache
{
    private const int Magic = 0x4146524E; // "NRFA"
    private const int Version = 1;

    public static string? PathFor(string fontPath, int atlasSize, int[] codepoints)
    {
        try
        {
            var info = new FileInfo(fontPath);
            if (!info.Exists) return null;
            var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            long set = codepoints.Aggregate(17L, (h, c) => h * 31 + c);
            return Path.Combine(root, "nightrail", FormattableString.Invariant(
                $"font-{info.Length:x}-{info.LastWriteTimeUtc.Ticks:x}-{atlasSize}-{set & 0xffffffff:x}.bin"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    public static RasterisedFont? Read(string path, int count)
    {
        try
        {
            using var reader = new BinaryReader(File.OpenRead(path));
            if (reader.ReadInt32() != Magic || reader.ReadInt32() != Version || reader.ReadInt32() != count) return null;
            int width = reader.ReadInt32(), height = reader.ReadInt32();
            var format = (PixelFormat)reader.ReadInt32();
            int bytes = reader.ReadInt32();
            if (width <= 0 || height <= 0 || bytes != Raylib.GetPixelDataSize(width, height, format)) return null;
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            var data = (byte*)Raylib.MemAlloc((uint)bytes);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    glyphs[i].Value = reader.ReadInt32();
                    glyphs[i].OffsetX = reader.ReadInt32();
                    glyphs[i].OffsetY = reader.ReadInt32();
                    glyphs[i].AdvanceX = reader.ReadInt32();
                    recs[i] = new Rectangle(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                }
                if (reader.Read(new Span<byte>(data, bytes)) != bytes) throw new EndOfStreamException();
            }
            catch
            {
                Raylib.MemFree(glyphs);
                Raylib.MemFree(recs);
                Raylib.MemFree(data);
                throw;
            }
            var atlas = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format };
            return new RasterisedFont(glyphs, recs, count, atlas);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>Writes the cache next to where it is read (a temporary file, then a rename); a failure only costs the next start time.</summary>
    public static void Write(string path, RasterisedFont font)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + "." + Environment.ProcessId + ".tmp";
            var atlas = font.Atlas;
            int bytes = Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
            using (var writer = new BinaryWriter(File.Create(temp)))
            {
                writer.Write(Magic);
                writer.Write(Version);
                writer.Write(font.Count);
                writer.Write(atlas.Width);
                writer.Write(atlas.Height);
                writer.Write((int)atlas.Format);
                writer.Write(bytes);
                for (int i = 0; i < font.Count; i++)
                {
                    var g = font.Glyphs[i];
                    writer.Write(g.Value);
                    writer.Write(g.OffsetX);
                    writer.Write(g.OffsetY);
                    writer.Write(g.AdvanceX);
                    var r = font.Recs[i];
                    writer.Write(r.X);
                    writer.Write(r.Y);
                    writer.Write(r.Width);
                    writer.Write(r.Height);
                }
                writer.Write(new ReadOnlySpan<byte>(atlas.Data, bytes));
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not kept: the next start rasterises again.
        }
    }
}

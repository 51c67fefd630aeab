/*
 * Gives each engine texture one GPU texture, created on first request and found again by id. A
 * changed version rewrites the pixels inside the existing GPU texture, so its handle stays valid.
 * Get answers null with the white texture, which spares callers a case for untextured materials.
 */
using Raylib_cs;

namespace Nightrail.Desktop.Rendering;

/// <summary>The GPU copies of the engine's textures; pixels go up again when a texture's version changes.</summary>
public sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<int, (int version, Texture2D gpu)> textures = new();

    /// <summary>The drawing library's 1×1 white texture, for untextured surfaces.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(Engine.Texture2D? texture)
    {
        if (texture is null) return White;
        if (textures.TryGetValue(texture.id, out var entry))
        {
            if (entry.version != texture.version)
            {
                // Only the pixels are sent; filter and wrap stay as set at the first upload.
                fixed (byte* p = texture.pixels) Raylib.UpdateTexture(entry.gpu, p);
                textures[texture.id] = (texture.version, entry.gpu);
            }
            return entry.gpu;
        }
        Texture2D gpu;
        fixed (byte* p = texture.pixels)
        {
            // The image borrows the pinned array just for the upload, so it is not unloaded
            // afterwards.
            var image = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.filterMode == Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.wrapMode == Engine.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        textures[texture.id] = (texture.version, gpu);
        return gpu;
    }

    public void Dispose()
    {
        // White is not stored here, so the library's own texture is left alone.
        foreach (var (_, entry) in textures) Raylib.UnloadTexture(entry.gpu);
        textures.Clear();
    }
}

/*
 * Holds the texture region that an image draws, and builds three white shapes in code. Each shape
 * is made on first use and then shared: Build asks a function for the alpha at each pixel centre,
 * and the round shapes get theirs by passing a signed distance to Coverage, which softens the
 * edge.
 */
namespace Nightrail.Engine;

/// <summary>A region of a texture that images draw.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, string name = "sprite")
    {
        this.texture = texture;
        this.rect = rect;
        this.name = name;
    }

    public Texture2D texture { get; }

    /// <summary>The region in texture pixels (bottom-left origin).</summary>
    public Rect rect { get; }
    public string name { get; }

    public static Sprite Create(Texture2D texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), name ?? texture.name);
}

/// <summary>Sprites drawn in code for the interface: shared by every world, never changed.</summary>
public static class Sprites
{
    private static readonly Lazy<Sprite> square = new(() => Build("square", 4, 4, static (_, _) => 1f));
    /// <summary>
    /// Radius 31 in a half-width of 32 leaves room for the soft edge inside the texture.
    /// </summary>
    private static readonly Lazy<Sprite> circle = new(() => Build("circle", 64, 64, static (x, y) => Coverage(Distance(x, y, 32, 32) - 31f)));
    private static readonly Lazy<Sprite> rounded = new(() => Build("rounded", 64, 64, static (x, y) => Coverage(RoundedBoxDistance(x, y, 64, 64, 16))));

    public static Sprite Square => square.Value;
    public static Sprite Circle => circle.Value;
    public static Sprite RoundedBox => rounded.Value;

    private static Sprite Build(string name, int w, int h, Func<float, float, float> alpha)
    {
        var tex = new Texture2D(w, h, name) { wrapMode = TextureWrapMode.Clamp };
        // Sampling at pixel centres, 0.5 to 63.5 across 64 pixels, keeps the shapes symmetric
        // about 32.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, new Color(1, 1, 1, alpha(x + 0.5f, y + 0.5f)));
        tex.Apply();
        return Sprite.Create(tex, name);
    }

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    // Signed distance to a rounded box filling the texture; negative inside.
    private static float RoundedBoxDistance(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w / 2) - (w / 2 - r);
        float qy = MathF.Abs(y - h / 2) - (h / 2 - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        // The added 1 draws the outline in by a pixel. Halfway up the left side, x = 0.5 gives 0.5
        // (alpha 0) and x = 1.5 gives -0.5 (alpha 1).
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r + 1f;
    }

    /// <summary>
    /// A ramp one pixel wide: fully opaque at -0.5 and below, half at the outline, transparent from
    /// 0.5 outwards.
    /// </summary>
    private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);
}

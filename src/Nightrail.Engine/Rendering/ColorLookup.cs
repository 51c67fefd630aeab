namespace Nightrail.Engine;

/// <summary>
/// Colour look-up strips: <c>size</c> square slices side by side, red across a slice, green up it,
/// blue from slice to slice. The post-processing chain maps every pixel through one.
/// </summary>
public static class ColorLookup
{
    public static Texture2D Neutral(int size = 16) => Build(size, "neutral grade", static c => c);

    /// <summary>A cold moonlit grade: shadows pushed to blue, highlights kept pale.</summary>
    public static Texture2D Night(int size = 16) => Build(size, "night grade", static c =>
    {
        float luma = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        var cold = new Color(luma * 0.75f, luma * 0.9f, luma * 1.2f + 0.03f);
        return Color.Lerp(c, cold, 0.45f);
    });

    public static Texture2D Build(int size, string name, Func<Color, Color> grade)
    {
        var tex = new Texture2D(size * size, size, name) { wrapMode = TextureWrapMode.Clamp };
        float top = size - 1;
        for (int b = 0; b < size; b++)
            for (int g = 0; g < size; g++)
                for (int r = 0; r < size; r++)
                    tex.SetPixel(b * size + r, g, grade(new Color(r / top, g / top, b / top)));
        tex.Apply();
        return tex;
    }
}

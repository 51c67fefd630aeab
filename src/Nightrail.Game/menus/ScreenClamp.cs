namespace Nightrail.Game;

/// <summary>Keeps an interface element wholly on screen, however large the window and the element are.</summary>
public static class ScreenClamp
{
    /// <summary>
    /// The point nearest <paramref name="position"/> (screen pixels of the element's centre) at which the
    /// element, sized by its canvas, stays wholly on a screen of the given size; an element larger than
    /// the screen is centred on that axis.
    /// </summary>
    public static Vector2 Inside(Vector2 position, Vector2 sizeInPixels, int screenWidth, int screenHeight)
    {
        var half = new Vector2(MathF.Abs(sizeInPixels.X), MathF.Abs(sizeInPixels.Y)) * 0.5f;
        if (!float.IsFinite(position.X)) position.X = screenWidth * 0.5f;
        if (!float.IsFinite(position.Y)) position.Y = screenHeight * 0.5f;
        return new Vector2(Axis(position.X, half.X, screenWidth), Axis(position.Y, half.Y, screenHeight));
    }

    /// <summary>The same for an element of a canvas, at the world's current screen size.</summary>
    public static Vector2 Inside(Vector2 position, RectTransform element, Canvas? canvas = null)
    {
        var input = World.Current.Input;
        return Inside(position, PixelSize(element, canvas), input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>The element's size in screen pixels: its canvas-unit size by the scale of <paramref name="canvas"/> (else its own canvas).</summary>
    public static Vector2 PixelSize(RectTransform element, Canvas? canvas = null)
    {
        var input = World.Current.Input;
        float scale = (canvas ?? RootCanvas(element))?.ScaleFor(input.ScreenWidth, input.ScreenHeight) ?? 1f;
        var s = element.transform.localScale;
        return element.GetLayoutSize() * new Vector2(s.X, s.Y) * scale;
    }

    /// <summary>The outermost canvas above the element (the one that sizes it).</summary>
    public static Canvas? RootCanvas(RectTransform element)
    {
        Canvas? found = null;
        for (var t = element.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>Lays the element's canvas out now, so that sizes and places read from it are this frame's.</summary>
    public static void LayOut(RectTransform element)
    {
        if (RootCanvas(element) is not { } canvas) return;
        var input = World.Current.Input;
        UILayout.LayoutCanvas(canvas, input.ScreenWidth, input.ScreenHeight);
    }

    private static float Axis(float v, float half, int screen)
    {
        if (half * 2f >= screen) return screen * 0.5f;
        return Math.Clamp(v, half, screen - half);
    }
}

namespace Nightrail.Game;

/// <summary>
/// Where a world point lands on a canvas, in canvas pixels from the bottom left, for the on-screen
/// markers. A point off screen or behind the camera is pinned to the canvas edge, an inset in, on the
/// line from the centre towards it.
/// </summary>
public static class ScreenProjection
{
    /// <summary>The canvas's size in its own pixels; the reference size before the first layout.</summary>
    public static Vector2 CanvasSize(Canvas? canvas)
    {
        if (canvas is not null && canvas.GetComponent<RectTransform>() is { } r && r.rect.width > 0f && r.rect.height > 0f)
            return new Vector2(r.rect.width, r.rect.height);
        return canvas?.referenceResolution ?? new Vector2(1920, 1080);
    }

    /// <summary>
    /// The target's canvas point: the point just above it while it is on screen, else the target itself.
    /// Behind the camera the viewport coordinates are negated before scaling, so the marker goes to the
    /// side the target lies on. <paramref name="offScreen"/> covers behind the camera too.
    /// </summary>
    public static Vector2 Project(Camera camera, Vector3 target, Vector2 size, out bool offScreen)
    {
        var p = Viewport(camera, target);
        bool onScreen = p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f && p.Z > 0f;
        var t = camera.transform;
        var used = onScreen ? Viewport(camera, target + 0.2f * t.up) : p;
        if (used.Z < 0f) used = used with { X = -used.X, Y = -used.Y };
        float x = size.X * used.X, y = size.Y * used.Y;
        offScreen = x > size.X || x < 0f || y > size.Y || y < 0f || used.Z < 0f;
        return new Vector2(x, y);
    }

    private static Vector3 Viewport(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector3(s.X / camera.pixelWidth, s.Y / camera.pixelHeight, s.Z);
    }

    /// <summary>The point on the canvas edge, <paramref name="inset"/> in, on the line from the centre towards (x, y).</summary>
    public static Vector2 ToEdge(float x, float y, Vector2 size, float inset)
    {
        float xc = size.X / 2f, yc = size.Y / 2f, slope = size.Y / size.X;
        float dx = x - xc, dy = y - yc;
        // A target straight behind can land on the centre itself: it has no direction, so say "behind" at the bottom.
        if (dx == 0f && dy == 0f) return new Vector2(xc, inset);
        // Compare dy/dx with the slope without dividing by a zero dx.
        if (MathF.Abs(dy) > slope * MathF.Abs(dx))
        {
            float k = (yc - inset) / MathF.Abs(dy);
            return new Vector2(xc + dx * k, dy < 0f ? inset : size.Y - inset);
        }
        float kx = (xc - inset) / MathF.Abs(dx);
        return new Vector2(dx < 0f ? inset : size.X - inset, yc + dy * kx);
    }

    /// <summary>The angle in degrees of the line from the first point to the second, turned half round when it runs leftwards.</summary>
    public static float Angle(float x1, float y1, float x2, float y2)
    {
        float dx = x2 - x1;
        float a = dx == 0f ? (y2 >= y1 ? 90f : -90f) : MathF.Atan((y2 - y1) / dx) * Rotation.Rad2Deg;
        return dx < 0f ? a + 180f : a;
    }
}

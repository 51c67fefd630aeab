using System.Numerics;

namespace Nightrail.Engine;

// What the layout pass last computed for this element.
public sealed partial class RectTransform
{
    private Matrix3x2 toScreen = Matrix3x2.Identity;
    private Matrix3x2 fromScreen = Matrix3x2.Identity;
    private Rect localRect;

    /// <summary>The element's rectangle in its own canvas units, relative to its pivot.</summary>
    public Rect rect => localRect;

    /// <summary>Maps the element's own units (pivot at the origin) to screen pixels (bottom-left origin).</summary>
    public Matrix3x2 localToScreen => toScreen;

    /// <summary>The screen position of the pivot.</summary>
    public Vector2 screenPosition => Vector2.Transform(Vector2.Zero, toScreen);

    /// <summary>Screen pixels of the corners: lower left, upper left, upper right, lower right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = localRect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), toScreen);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), toScreen);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), toScreen);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), toScreen);
    }

    /// <summary>A screen point in the element's own units, relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => Vector2.Transform(screen, fromScreen);

    public bool ContainsScreenPoint(Vector2 screen) => localRect.Contains(ScreenToLocal(screen));

    internal void SetLayout(Rect rectAroundPivot, in Matrix3x2 localToScreenMatrix)
    {
        localRect = rectAroundPivot;
        toScreen = localToScreenMatrix;
        if (!Matrix3x2.Invert(toScreen, out fromScreen)) fromScreen = Matrix3x2.Identity;
    }
}

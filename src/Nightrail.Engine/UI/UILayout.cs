using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Places every element of a world's canvases on the screen: anchors pick a region of the parent,
/// the size adds <c>sizeDelta</c> to it, the pivot sits at the anchored position, and the element
/// turns about its pivot by its z rotation. Layout groups arrange their children first.
/// </summary>
public static class UILayout
{
    public static void Update(World world)
    {
        int w = world.Input.ScreenWidth, h = world.Input.ScreenHeight;
        var canvases = world.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++) LayoutCanvas(canvases[i], w, h);
    }

    public static void LayoutCanvas(Canvas canvas, int screenWidth, int screenHeight)
    {
        var root = canvas.GetComponent<RectTransform>();
        if (root is null) return;
        float scale = canvas.ScaleFor(screenWidth, screenHeight);
        canvas.scaleFactor = scale;
        var size = new Vector2(screenWidth, screenHeight) / scale;
        // The canvas covers the screen whatever its own anchors say; its pivot stays its own.
        var rect = new Rect(-size.X * root.pivot.X, -size.Y * root.pivot.Y, size.X, size.Y);
        var m = Matrix3x2.CreateTranslation(size * root.pivot) * Matrix3x2.CreateScale(scale);
        root.SetLayout(rect, m);
        LayoutChildren(root);
    }

    private static void LayoutChildren(RectTransform parent)
    {
        var t = parent.transform;
        if (t.childCount == 0) return;
        parent.GetComponent<VerticalLayoutGroup>()?.Arrange(parent);
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null) continue;
            Place(rt, parent);
            LayoutChildren(rt);
        }
    }

    /// <summary>Computes one element's rectangle inside its parent's.</summary>
    public static void Place(RectTransform rt, RectTransform parent)
    {
        var p = parent.rect;
        var lo = p.min + p.size * rt.anchorMin;
        var hi = p.min + p.size * rt.anchorMax;
        var size = hi - lo + rt.sizeDelta;
        var pivotAt = lo + (hi - lo) * rt.pivot + rt.anchoredPosition;
        var local = new Rect(-size.X * rt.pivot.X, -size.Y * rt.pivot.Y, size.X, size.Y);

        var tr = rt.transform;
        var turned = Vector3.Transform(Vector3.UnitX, tr.localRotation);
        float angle = MathF.Atan2(turned.Y, turned.X);
        var s = tr.localScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotAt) * parent.localToScreen;
        rt.SetLayout(local, m);
    }
}

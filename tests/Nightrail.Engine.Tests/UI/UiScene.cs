/*
 * Builds a canvas in a given world and offers short calls to add elements, lay them out and read
 * their boxes. Elements go under Root unless a parent is passed, and unset arguments give a
 * centred 100 by 100 box. Adding or resizing runs no layout here, so call Layout before reading a
 * Box.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.UI;

/// <summary>A canvas on a screen of a chosen size, and a quick way to hang elements under it.</summary>
internal sealed class UiScene
{
    public UiScene(World world, int width = 1920, int height = 1080)
    {
        World = world;
        Resize(width, height);
        var go = new GameObject("Canvas") { layer = LayerTable.UI };
        Root = go.AddComponent<RectTransform>();
        Canvas = go.AddComponent<Canvas>();
    }

    public World World { get; }
    public RectTransform Root { get; }
    public Canvas Canvas { get; }

    public void Resize(int width, int height)
    {
        World.Input.ScreenWidth = width;
        World.Input.ScreenHeight = height;
    }

    public RectTransform Element(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? position = null, Vector2? size = null)
    {
        var go = new GameObject(name) { layer = LayerTable.UI };
        go.transform.SetParent(parent ?? Root.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // Falls back to anchorMin, which must therefore be set first. Passing only anchorMin gives
        // a point anchor, where the size is the element's real size and not an offset from a span.
        rt.anchorMax = anchorMax ?? rt.anchorMin;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position ?? Vector2.Zero;
        rt.sizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    public Image Image(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? position = null, Vector2? size = null) =>
        Element(name, parent, anchorMin, anchorMax, pivot, position, size).gameObject.AddComponent<Image>();

    public void Layout() => UILayout.Update(World);

    /// <summary>Screen-space lower-left and upper-right of an element (axis-aligned elements only).</summary>
    public static (Vector2 min, Vector2 max) Box(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        // Corners 0 and 2 lie diagonally opposite, so these two are enough. Min and Max sort them,
        // whichever of the two is lower or further left.
        return (Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }
}

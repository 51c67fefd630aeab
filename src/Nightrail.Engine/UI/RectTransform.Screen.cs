using System.Numerics;

namespace Nightrail.Engine;

// Placing an element by screen pixels and canvas-unit sizes, worked out from the parent's last layout
// rather than the element's own, so a change made this frame reads back at once.
public sealed partial class RectTransform
{
    private RectTransform? ParentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Where the element's pivot lands on screen with its current anchors and position.</summary>
    public Vector2 GetScreenPosition()
    {
        if (ParentRect is not { } parent) return screenPosition;
        return Vector2.Transform(PivotInParent(parent), parent.localToScreen);
    }

    /// <summary>Moves the element so that its pivot lands on the given screen point.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        if (ParentRect is not { } parent) return;
        var wanted = parent.ScreenToLocal(screen);
        anchoredPosition += wanted - PivotInParent(parent);
    }

    /// <summary>The element's size in canvas units: its share of the parent by the anchors plus <see cref="sizeDelta"/>.</summary>
    public Vector2 GetLayoutSize()
    {
        var span = ParentRect is { } parent ? parent.rect.size * (anchorMax - anchorMin) : Vector2.Zero;
        return span + sizeDelta;
    }

    /// <summary>Gives the element this size in canvas units whatever its anchors.</summary>
    public void SetLayoutSize(Vector2 size)
    {
        var span = ParentRect is { } parent ? parent.rect.size * (anchorMax - anchorMin) : Vector2.Zero;
        sizeDelta = size - span;
    }

    private Vector2 PivotInParent(RectTransform parent)
    {
        var p = parent.rect;
        var lo = p.min + p.size * anchorMin;
        var hi = p.min + p.size * anchorMax;
        return lo + (hi - lo) * pivot + anchoredPosition;
    }
}

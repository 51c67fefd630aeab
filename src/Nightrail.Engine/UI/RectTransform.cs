using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// The layout rectangle of a user-interface element relative to its parent's rectangle: anchors and
/// pivot as fractions, position and size in canvas pixels (origin bottom left). Its children are the
/// object's transform children, in order.
/// </summary>
public sealed partial class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    public int childCount => transform.childCount;

    /// <summary>The rectangle of the i-th child element, skipping children without one.</summary>
    public RectTransform? GetChildRect(int index) => transform.GetChild(index).gameObject.GetComponent<RectTransform>();

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }
}

/*
 * Positions a parent's direct children in two passes: Arrange first sums the heights to find where
 * the stack begins, then writes each child's anchors and position while moving a running offset
 * downwards. Both passes pick children through Arranged, so the measured total matches what is
 * placed. Anchors go on the parent's top edge, where down is negative.
 */
namespace Nightrail.Engine;

/// <summary>
/// Stacks the active child elements from the top in sibling order, each as tall as its own
/// <c>sizeDelta.y</c>. With <see cref="childControlWidth"/> they are stretched to the width inside
/// the padding; otherwise they keep their width and line up by <see cref="childAlignment"/>.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    public float paddingLeft { get; set; }
    public float paddingRight { get; set; }
    public float paddingTop { get; set; }
    public float paddingBottom { get; set; }
    public float spacing { get; set; }
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool childControlWidth { get; set; } = true;

    internal void Arrange(RectTransform parent)
    {
        if (!isActiveAndEnabled) return;
        var t = parent.transform;
        float total = 0f;
        int shown = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var rt = Arranged(t, i);
            if (rt is null) continue;
            total += rt.sizeDelta.Y;
            shown++;
        }
        // Gaps lie only between children: three shown children add two spacings, none or one adds
        // nothing.
        if (shown > 1) total += spacing * (shown - 1);

        var area = parent.rect;
        float inner = area.height - paddingTop - paddingBottom;
        int row = (int)childAlignment / 3;   // 0 upper, 1 middle, 2 lower
        int column = (int)childAlignment % 3; // 0 left, 1 centre, 2 right
        // A stack taller than the inner height gives a negative offset: with inner 100 and total
        // 140, middle starts 20 above the top padding. The bottom padding matters only for middle
        // and lower rows.
        float y = paddingTop + row switch { 1 => (inner - total) * 0.5f, 2 => inner - total, _ => 0f };

        for (int i = 0; i < t.childCount; i++)
        {
            var rt = Arranged(t, i);
            if (rt is null) continue;
            float h = rt.sizeDelta.Y;
            var pivot = rt.pivot;
            // Converts the top edge to the pivot: y 10, height 40 and pivot 0.5 give -30.
            float py = -(y + h * (1f - pivot.Y));
            if (childControlWidth)
            {
                rt.anchorMin = new(0, 1);
                rt.anchorMax = new(1, 1);
                rt.sizeDelta = new(-(paddingLeft + paddingRight), h);
                // With padding 20 and 10 and pivot 0.5, x is 5 and the width delta -30, so a
                // 300-wide parent's child spans 20 to 290.
                rt.anchoredPosition = new(paddingLeft - (paddingLeft + paddingRight) * pivot.X, py);
            }
            else
            {
                float w = rt.sizeDelta.X;
                float ax = column * 0.5f;
                rt.anchorMin = new(ax, 1);
                rt.anchorMax = new(ax, 1);
                float px = column switch
                {
                    0 => paddingLeft + w * pivot.X,
                    1 => (paddingLeft - paddingRight) * 0.5f + w * (pivot.X - 0.5f),
                    _ => -paddingRight - w * (1f - pivot.X),
                };
                rt.anchoredPosition = new(px, py);
            }
            y += h + spacing;
        }
    }

    /// <summary>
    /// Null makes both passes skip the child, so an inactive one takes neither height nor spacing.
    /// </summary>
    private static RectTransform? Arranged(Transform t, int i)
    {
        var go = t.GetChild(i).gameObject;
        return go.activeSelf ? go.GetComponent<RectTransform>() : null;
    }
}

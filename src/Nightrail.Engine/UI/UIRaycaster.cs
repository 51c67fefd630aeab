using System.Numerics;

namespace Nightrail.Engine;

/// <summary>An element under a screen point: its graphic, and where it draws (higher is on top).</summary>
public readonly record struct UIRaycastHit(Graphic graphic, int sortingOrder, int drawIndex)
{
    public GameObject gameObject => graphic.gameObject;
}

/// <summary>
/// The UI ray test: which graphics lie under a screen point, topmost first. Only active, enabled
/// graphics with <c>raycastTarget</c> count, and nothing below a group that does not block rays.
/// </summary>
public static class UIRaycaster
{
    private static readonly Comparison<UIRaycastHit> TopmostFirst = static (a, b) =>
        a.sortingOrder != b.sortingOrder ? b.sortingOrder.CompareTo(a.sortingOrder) : b.drawIndex.CompareTo(a.drawIndex);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit, topmost first. Lays the UI out first.</summary>
    public static void RaycastAll(World world, Vector2 screenPoint, List<UIRaycastHit> results, bool layoutFirst = true)
    {
        results.Clear();
        if (layoutFirst) UILayout.Update(world);
        var canvases = world.UI.Canvases;
        int index = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            Visit(c.transform, c.sortingOrder, screenPoint, results, ref index);
        }
        results.Sort(TopmostFirst);
    }

    /// <summary>The topmost element under the point, or null.</summary>
    public static GameObject? Raycast(World world, Vector2 screenPoint, bool layoutFirst = true)
    {
        var hits = Scratch;
        RaycastAll(world, screenPoint, hits, layoutFirst);
        return hits.Count > 0 ? hits[0].gameObject : null;
    }

    [ThreadStatic] private static List<UIRaycastHit>? scratch;
    private static List<UIRaycastHit> Scratch => scratch ??= new List<UIRaycastHit>();

    private static void Visit(Transform t, int order, Vector2 point, List<UIRaycastHit> results, ref int index)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled && !group.blocksRaycasts) return;
        var g = go.GetComponent<Graphic>();
        if (g is not null && g.enabled && g.raycastTarget && g.rectTransform is { } rt && rt.ContainsScreenPoint(point))
            results.Add(new UIRaycastHit(g, order, index));
        index++;
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), order, point, results, ref index);
    }
}

namespace Nightrail.Game;

/// <summary>The interface pieces the scene builders make by hand.</summary>
internal static class UiPart
{
    /// <summary>An interface object under <paramref name="parent"/>, anchored at one point, placed and sized in canvas pixels.</summary>
    public static GameObject Make(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name) { layer = Layers.UI };
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = anchor;
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
        return go;
    }
}

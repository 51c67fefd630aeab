namespace Nightrail.Game;

/// <summary>
/// The building blocks of the panels that the ads and consent pieces make for themselves at run time (the
/// menu's own are for scene builds): elements laid out from the centre of their parent, in the menu's colours.
/// </summary>
public static class AdWidgets
{
    public static GameObject Element(Transform? parent, string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name) { layer = Layers.UI };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>(r =>
        {
            r.anchoredPosition = centre;
            r.sizeDelta = size;
        });
        return go;
    }

    /// <summary>A canvas of its own over the whole screen, drawn above the game's (higher <paramref name="order"/> on top).</summary>
    public static GameObject Screen(Transform? parent, string name, int order, Color backdrop)
    {
        var go = Element(parent, name, Vector2.Zero, Vector2.Zero);
        go.GetComponent<RectTransform>()!.Stretch();
        go.AddComponent<Canvas>(c => c.sortingOrder = order);
        // The backdrop takes every touch, so nothing under the panel can be pressed.
        go.AddComponent<Image>(i => i.color = backdrop);
        return go;
    }

    public static Image Box(Transform parent, string name, Vector2 centre, Vector2 size, Color color, Sprite? sprite = null)
    {
        var go = Element(parent, name, centre, size);
        return go.AddComponent<Image>(i => { i.color = color; i.sprite = sprite; i.raycastTarget = false; });
    }

    public static Text Label(Transform parent, string name, string text, Vector2 centre, Vector2 size,
        int fontSize = 34, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = Element(parent, name, centre, size);
        return go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.alignment = alignment;
            t.color = color ?? MenuWidgets.TextColor;
            t.raycastTarget = false;
        });
    }

    public static Button Button(Transform parent, string name, string label, Vector2 centre, Vector2 size, Action onClick, bool quiet = false)
    {
        var go = Element(parent, name, centre, size);
        var image = go.AddComponent<Image>(i => { i.color = quiet ? MenuWidgets.QuietButtonColor : MenuWidgets.ButtonColor; i.sprite = Sprites.RoundedBox; });
        var button = go.AddComponent<Button>(bt =>
        {
            bt.targetGraphic = image;
            bt.onClick.AddListener(onClick);
        });
        Label(go.transform, "Label", label, Vector2.Zero, size, fontSize: (int)Math.Min(36, size.Y * 0.45f),
            color: quiet ? MenuWidgets.TextColor : new Color(0.08f, 0.06f, 0.04f, 1f)).GetComponent<RectTransform>()!.Stretch();
        return button;
    }
}

/*
 * Assembles the UI objects of the room chat and the menu's channel chat, so both share one look.
 * Button builds on Box, the backed rectangle, and Label supplies the texts of buttons and field.
 * Inset turns edge margins into a size and position relative to the anchors, so anchors and pivot
 * must be set before it is called.
 */
namespace Nightrail.Game;

/// <summary>The pieces the chat panels are made of: backed boxes, buttons, labels and the text field.</summary>
internal static class ChatWidgets
{
    public static readonly Color Backing = new(0.14f, 0.19f, 0.28f, 0.85f);
    private static readonly Color ButtonColour = new(0.1f, 0.3f, 0.35f, 0.85f);

    public static InputField Field(SceneBuilder b, Transform panel)
    {
        var box = b.Create("Chat Field", panel);
        box.layer = Layers.UI;
        box.tag = PlayerHud.ButtonTag;
        box.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = Vector2.Zero;
            r.anchorMax = new Vector2(1, 0);
            // The anchors span only the panel's bottom edge, so the top margin of -68 gives a
            // height of 68 - 12 = 56. The right margin of 152 clears the send button, which
            // reaches 136 in from the edge (76 + 120 / 2).
            Inset(r, 16, 12, 152, -68);
        });
        box.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = new Color(0.9f, 0.92f, 0.96f, 0.95f); });
        var shown = Label(b, box.transform, "Text", 26, TextAnchor.MiddleLeft, new Color(0.05f, 0.06f, 0.1f, 1f));
        var hint = Label(b, box.transform, "Placeholder", 26, TextAnchor.MiddleLeft, new Color(0.3f, 0.32f, 0.38f, 0.8f));
        hint.text = "Enter to talk";
        return box.AddComponent<InputField>(f =>
        {
            f.textComponent = shown;
            f.placeholder = hint;
        });
    }

    public static Button Button(SceneBuilder b, Transform parent, string name, string label, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var go = Box(b, parent, name, at, size, ButtonColour, anchor: anchor);
        go.tag = PlayerHud.ButtonTag;
        // The text is half the button's height, at most 30: 56 gives 28, while 64 would give 32
        // and is cut to 30.
        Label(b, go.transform, "Label", (int)Math.Min(30, size.Y * 0.5f)).text = label;
        return go.AddComponent<Button>(bt => bt.targetGraphic = go.GetComponent<Image>());
    }

    public static GameObject Box(SceneBuilder b, Transform parent, string name, Vector2 at, Vector2 size, Color colour,
        Sprite? sprite = null, Vector2? anchor = null)
    {
        var go = b.Create(name, parent);
        go.layer = Layers.UI;
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = anchor ?? new Vector2(1, 1);
            // Without an anchor the box hangs by its top right corner from the parent's, so
            // negative offsets move it inwards; with one, the position places its centre.
            r.pivot = anchor is null ? new Vector2(1, 1) : new Vector2(0.5f, 0.5f);
            r.anchoredPosition = at;
            r.sizeDelta = size;
        });
        go.AddComponent<Image>(i => { i.sprite = sprite ?? Sprites.RoundedBox; i.color = colour; });
        return go;
    }

    /// <summary>Moves a rectangle's edges in from its anchors by these margins (a negative top reaches above a bottom anchor).</summary>
    public static void Inset(RectTransform r, float left, float bottom, float right, float top)
    {
        r.sizeDelta = new Vector2(-left - right, -bottom - top);
        // The pivot term makes the margins hold for other pivots too: bottom 12, height 56 and
        // pivot 0.5 give 40, so the box spans 12 to 68.
        r.anchoredPosition = new Vector2(left + r.pivot.X * r.sizeDelta.X, bottom + r.pivot.Y * r.sizeDelta.Y);
    }

    public static Text Label(SceneBuilder b, Transform parent, string name, int size, TextAnchor align = TextAnchor.MiddleCenter, Color? colour = null)
    {
        var go = b.Create(name, parent);
        go.layer = Layers.UI;
        go.AddComponent<RectTransform>(r =>
        {
            r.Stretch();
            if (align == TextAnchor.MiddleLeft) Inset(r, 14, 0, 14, 0);
        });
        return go.AddComponent<Text>(t =>
        {
            t.fontSize = size;
            t.alignment = align;
            t.wrap = false;
            // A press on a caption passes through to the button's image beneath.
            t.raycastTarget = false;
            if (colour is { } c) t.color = c;
        });
    }
}

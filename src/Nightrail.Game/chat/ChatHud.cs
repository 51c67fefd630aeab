namespace Nightrail.Game;

/// <summary>
/// The room chat on the game's HUD: an open button with the unread badge and the player count under the
/// hint button, and the panel (the lines, the field, the send and close buttons) to the left of them.
/// </summary>
public static class ChatHud
{
    public const string LineTemplateName = "ChatLine";
    private static readonly Color Backing = new(0.14f, 0.19f, 0.28f, 0.85f);
    private static readonly Color ButtonColour = new(0.1f, 0.3f, 0.35f, 0.85f);

    public static ControlChat Build(SceneBuilder b, Transform hud)
    {
        var root = b.Create("Chat", hud);
        root.layer = Layers.UI;
        root.AddComponent<RectTransform>(r => r.Stretch());

        var panel = Box(b, root.transform, "Chat Panel", new Vector2(-360, -20), new Vector2(600, 430), Backing);
        panel.tag = PlayerHud.ButtonTag; // a swipe that starts on the panel does not turn the camera
        var grid = b.Create("Lines", panel.transform);
        grid.layer = Layers.UI;
        grid.AddComponent<RectTransform>(r =>
        {
            r.Stretch();
            Inset(r, 16, 84, 16, 12);
        });
        grid.AddComponent<VerticalLayoutGroup>(v => v.spacing = 2f);

        var field = Field(b, panel.transform);
        var send = Button(b, panel.transform, "Send", "SEND", new Vector2(1, 0), new Vector2(-76, 40), new Vector2(120, 56));
        var close = Button(b, panel.transform, "Close", "X", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(48, 48));

        var open = Button(b, root.transform, "Chat Button", "CHAT", new Vector2(1, 1), new Vector2(-110, -250), new Vector2(150, 64));
        var badge = Box(b, open.transform, "Unread", new Vector2(18, 18), new Vector2(44, 44), new Color(0.85f, 0.15f, 0.1f, 0.95f), Sprites.Circle);
        var count = Label(b, badge.transform, "Count", 26);

        var players = Box(b, root.transform, "Players", new Vector2(-205, -250), new Vector2(64, 64), Backing);
        var contador = Label(b, players.transform, "contador", 30);
        players.AddComponent<PlayerCount>(p => p.contador = contador);

        var chat = root.AddComponent<ControlChat>(c =>
        {
            c.grid = grid.transform;
            c.mensaje = LineTemplate();
            c.inputFieldChat = field;
            c.countMsm = count;
            c.countBadge = badge;
            c.panel = panel;
        });
        send.onClick.AddListener(chat.OnClickSend);
        close.onClick.AddListener(() => chat.OpenChat(false));
        open.onClick.AddListener(chat.ToggleChat);
        return chat;
    }

    private static Template LineTemplate() => new(LineTemplateName, () =>
    {
        var line = new GameObject(LineTemplateName) { layer = Layers.UI };
        line.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(568, 34));
        line.AddComponent<Text>(t =>
        {
            t.fontSize = 26;
            t.alignment = TextAnchor.MiddleLeft;
            t.wrap = false;
            t.raycastTarget = false;
        });
        return line;
    });

    private static InputField Field(SceneBuilder b, Transform panel)
    {
        var box = b.Create("Chat Field", panel);
        box.layer = Layers.UI;
        box.tag = PlayerHud.ButtonTag;
        box.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = Vector2.Zero;
            r.anchorMax = new Vector2(1, 0);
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

    private static Button Button(SceneBuilder b, Transform parent, string name, string label, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var go = Box(b, parent, name, at, size, ButtonColour, anchor: anchor);
        go.tag = PlayerHud.ButtonTag;
        Label(b, go.transform, "Label", (int)Math.Min(30, size.Y * 0.5f)).text = label;
        return go.AddComponent<Button>(bt => bt.targetGraphic = go.GetComponent<Image>());
    }

    private static GameObject Box(SceneBuilder b, Transform parent, string name, Vector2 at, Vector2 size, Color colour,
        Sprite? sprite = null, Vector2? anchor = null)
    {
        var go = b.Create(name, parent);
        go.layer = Layers.UI;
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = anchor ?? new Vector2(1, 1);
            r.pivot = anchor is null ? new Vector2(1, 1) : new Vector2(0.5f, 0.5f);
            r.anchoredPosition = at;
            r.sizeDelta = size;
        });
        go.AddComponent<Image>(i => { i.sprite = sprite ?? Sprites.RoundedBox; i.color = colour; });
        return go;
    }

    /// <summary>Moves a rectangle's edges in from its anchors by these margins (a negative top reaches above a bottom anchor).</summary>
    private static void Inset(RectTransform r, float left, float bottom, float right, float top)
    {
        r.sizeDelta = new Vector2(-left - right, -bottom - top);
        r.anchoredPosition = new Vector2(left + r.pivot.X * r.sizeDelta.X, bottom + r.pivot.Y * r.sizeDelta.Y);
    }

    private static Text Label(SceneBuilder b, Transform parent, string name, int size, TextAnchor align = TextAnchor.MiddleCenter, Color? colour = null)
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
            t.raycastTarget = false;
            if (colour is { } c) t.color = c;
        });
    }
}

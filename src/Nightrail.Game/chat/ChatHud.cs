/*
 * Builds the room chat's object tree under the HUD and wires it to one ControlChat. Build lays out
 * the panel, buttons and counters first, hands them to the component, then connects the clicks.
 * Nothing is hidden here: ControlChat's Awake hides the badge and, as openChat starts false, the
 * panel.
 */
namespace Nightrail.Game;

/// <summary>
/// The room chat on the game's HUD: an open button with the unread badge and the player count under the
/// hint button, and the panel (the lines, the field, the send and close buttons) to the left of them.
/// </summary>
public static class ChatHud
{
    private static readonly Color Backing = ChatWidgets.Backing;
    public const string LineTemplateName = "ChatLine";

    public static ControlChat Build(SceneBuilder b, Transform hud)
    {
        var root = b.Create("Chat", hud);
        root.layer = Layers.UI;
        root.AddComponent<RectTransform>(r => r.Stretch());

        var panel = ChatWidgets.Box(b, root.transform, "Chat Panel", new Vector2(-360, -20), new Vector2(600, 430), Backing);
        panel.tag = PlayerHud.ButtonTag; // a swipe that starts on the panel does not turn the camera
        var grid = b.Create("Lines", panel.transform);
        grid.layer = Layers.UI;
        grid.AddComponent<RectTransform>(r =>
        {
            r.Stretch();
            ChatWidgets.Inset(r, 16, 84, 16, 12);
        });
        grid.AddComponent<VerticalLayoutGroup>(v => v.spacing = 2f);

        var field = ChatWidgets.Field(b, panel.transform);
        var send = ChatWidgets.Button(b, panel.transform, "Send", "SEND", new Vector2(1, 0), new Vector2(-76, 40), new Vector2(120, 56));
        var close = ChatWidgets.Button(b, panel.transform, "Close", "X", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(48, 48));

        var open = ChatWidgets.Button(b, root.transform, "Chat Button", "CHAT", new Vector2(1, 1), new Vector2(-110, -330), new Vector2(150, 64));
        // With no anchor given, Box pins the badge by its top right corner, so 18, 18 makes it
        // stick out past the button's corner.
        var badge = ChatWidgets.Box(b, open.transform, "Unread", new Vector2(18, 18), new Vector2(44, 44), new Color(0.85f, 0.15f, 0.1f, 0.95f), Sprites.Circle);
        var count = ChatWidgets.Label(b, badge.transform, "Count", 26);

        var players = ChatWidgets.Box(b, root.transform, "Players", new Vector2(-205, -330), new Vector2(64, 64), Backing);
        var contador = ChatWidgets.Label(b, players.transform, "contador", 30);
        players.AddComponent<PlayerCount>(p => p.contador = contador);

        // ControlChat sits on the root, not on the panel it hides, so a closed panel still leaves
        // it listening for lines and Enter. Its Awake uses the field, badge and panel, so they
        // must be set by then.
        var chat = root.AddComponent<ControlChat>(c =>
        {
            c.grid = grid.transform;
            c.mensaje = LineTemplate();
            c.inputFieldChat = field;
            c.countMsm = count;
            c.CountBadge = badge;
            c.Panel = panel;
        });
        send.onClick.AddListener(chat.OnClickSend);
        close.onClick.AddListener(() => chat.OpenChat(false));
        open.onClick.AddListener(chat.ToggleChat);
        return chat;
    }

    private static Template LineTemplate() => new(LineTemplateName, () =>
    {
        var line = new GameObject(LineTemplateName) { layer = Layers.UI };
        // 568 is the panel's 600 less a margin of 16 on both sides. ControlChat keeps up to nine
        // lines: 9 * 34 plus 8 gaps of 2 is 322, within the 334 that 430 - 84 - 12 leaves.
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
}

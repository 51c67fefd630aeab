namespace Nightrail.Game;

/// <summary>
/// The menu's public chat panel: the conversation, the field and the send button, with its
/// <see cref="ManagerChat"/>. The menu places it where it wants it (the rectangle's anchors are the caller's).
/// </summary>
public static class ChannelChatPanel
{
    public static ManagerChat Build(SceneBuilder b, Transform parent, Vector2 at, Vector2 size)
    {
        var panel = ChatWidgets.Box(b, parent, "Channel Chat", at, size, ChatWidgets.Backing);
        var area = ChatWidgets.Label(b, panel.transform, "areaMsm", 26, TextAnchor.LowerLeft);
        area.wrap = true;
        ChatWidgets.Inset(area.GetComponent<RectTransform>()!, 16, 84, 16, 12);
        var field = ChatWidgets.Field(b, panel.transform);
        var send = ChatWidgets.Button(b, panel.transform, "Send", "SEND", new Vector2(1, 0), new Vector2(-76, 40), new Vector2(120, 56));
        var chat = panel.AddComponent<ManagerChat>(m =>
        {
            m.areaMsm = area;
            m.inputFieldChat = field;
            m.KeptLines = 12; // what the panel's height shows
        });
        send.onClick.AddListener(chat.OnClickSend);
        return chat;
    }
}

using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.chat;

public static class ChatProbe
{
    /// <summary>The room chat of the current world's game scene, open or closed.</summary>
    public static ControlChat Chat => World.Current.Scenes.Active.RootObjects
        .SelectMany(o => o.GetComponentsInChildren<ControlChat>(includeInactive: true)).Single();

    public static string[] Shown(OnlineTestbed.Peer p) => p.In(() => Chat.mensajes.Select(m => m.gameObject.GetComponent<Text>()!.text).ToArray());

    /// <summary>Types into the chat field and presses the send button.</summary>
    public static void Say(OnlineTestbed.Peer p, string text) => p.Do(() =>
    {
        Chat.inputFieldChat!.text = text;
        Chat.OnClickSend();
    });

    public static string Line(string shownName, string escapedText) => $"<color=#00ffffff>{shownName}</color>: {escapedText}";
}

/// <summary>The window's input step without a window: the keys and typing the test sets reach the interface.</summary>
public sealed class KeyboardInput : IInputSlot
{
    public void Poll(World world) => world.UI.Events.Process();
}

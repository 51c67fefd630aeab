/*
 * Defines what ChatClient reports to the game, with a base class of empty methods for hosts that
 * need only some of it. The calls are made inside TryDispatchNext, on its caller's thread.
 */
using Nightrail.Net.Protocol;

namespace Nightrail.Net.Chat;

public interface IChatCallbacks
{
    void OnChatConnected();
    /// <summary>
    /// Also reports a connection attempt that failed, and the client's own Disconnect.
    /// </summary>
    void OnChatDisconnected(DisconnectCause cause);
    void OnSubscribed(string channel);
    void OnUnsubscribed(string channel);

    /// <summary>History after a subscription, then each new line as it is published, oldest first.</summary>
    void OnGetMessages(string channel, IReadOnlyList<ChatLine> lines);

    void OnStatusUpdate(string user, int status);
    void OnChatNotice(string text);
}

/// <summary>
/// ChatClient starts with one of these, so notices dispatched before the host sets Callbacks are
/// lost.
/// </summary>
public class ChatCallbacks : IChatCallbacks
{
    public virtual void OnChatConnected() { }
    public virtual void OnChatDisconnected(DisconnectCause cause) { }
    public virtual void OnSubscribed(string channel) { }
    public virtual void OnUnsubscribed(string channel) { }
    public virtual void OnGetMessages(string channel, IReadOnlyList<ChatLine> lines) { }
    public virtual void OnStatusUpdate(string user, int status) { }
    public virtual void OnChatNotice(string text) { }
}

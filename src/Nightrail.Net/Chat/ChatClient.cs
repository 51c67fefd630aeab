/*
 * Connects to a chat server, sends requests as ChatPacket bytes and queues what comes back until
 * the caller asks for it. Service polls the transport, which calls the listener methods at the
 * bottom; these fill the inbox, and TryDispatchNext empties it one item at a time into Callbacks.
 * The caller therefore has to keep calling both. Requests return false until the transport is
 * open, and IsConnected turns true only when the server's Welcome is dispatched, not when it
 * arrives.
 */
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Chat;

/// <summary>
/// The game's handle on the chat service. Driven like the room client: <see cref="Service"/> moves packets,
/// <see cref="TryDispatchNext"/> delivers one notice to <see cref="Callbacks"/> on the caller's thread.
/// </summary>
public sealed class ChatClient : IDisposable, ITransportListener
{
    private readonly IClientTransport _transport;
    /// <summary>
    /// Holds two kinds of item: a DisconnectCause for the end of a connection, or a decoded
    /// ChatPacket. TryDispatchNext tells them apart by type.
    /// </summary>
    private readonly Queue<object> _inbox = new();
    /// <summary>
    /// Kept from Connect until the connection's end, both as the content of the hello and as the
    /// mark that this client is in use.
    /// </summary>
    private (string AppId, string AppVersion, string UserId)? _hello;
    /// <summary>
    /// True while the transport is up, which starts before the server has accepted the hello.
    /// </summary>
    private bool _open;

    public ChatClient(IClientTransport transport, NetLogger? log = null)
    {
        _transport = transport;
        Log = log;
    }

    private NetLogger? Log { get; }

    public IChatCallbacks Callbacks { get; set; } = new ChatCallbacks();

    public bool IsConnected { get; private set; }

    public string UserId { get; private set; } = string.Empty;

    public void Connect(string address, string appId, string appVersion, string userId)
    {
        if (_hello is not null) throw new InvalidOperationException("already connecting or connected");
        _hello = (appId, appVersion, userId);
        _transport.Connect(address);
    }

    public void Disconnect()
    {
        if (_hello is null) return;
        _transport.Disconnect(default);
        _transport.Flush();
        _hello = null;
        _open = false;
        // Notices not yet dispatched are thrown away, so the next one the game hears is its own
        // disconnect. IsConnected keeps its value until that is dispatched.
        _inbox.Clear();
        _inbox.Enqueue(DisconnectCause.DisconnectByClient);
    }

    /// <summary>Subscribes; the history arrives as one batch of messages. A negative count asks for all there is.</summary>
    public bool Subscribe(string channel, int historyCount = -1) => Send(new ChatPacket(ChatKind.Subscribe, Channel: channel, Number: historyCount));

    public bool Unsubscribe(string channel) => Send(new ChatPacket(ChatKind.Unsubscribe, Channel: channel));

    public bool Publish(string channel, object? message)
    {
        // Checked before Send, so an unsupported value throws even when the client is not
        // connected.
        if (!WireWriter.IsSupported(message)) throw new ArgumentException("the message holds a type that cannot be sent", nameof(message));
        return Send(new ChatPacket(ChatKind.Publish, Channel: channel, Value: message));
    }

    public bool SetOnlineStatus(int status) => Send(new ChatPacket(ChatKind.SetStatus, Number: status));

    public void Service()
    {
        _transport.Poll(this);
        _transport.Flush();
    }

    public bool TryDispatchNext()
    {
        if (!_inbox.TryDequeue(out var item)) return false;
        switch (item)
        {
            case DisconnectCause cause:
                IsConnected = false;
                // Clearing this lets Connect be called again, even from within the callback that
                // follows.
                _hello = null;
                Callbacks.OnChatDisconnected(cause);
                break;
            case ChatPacket { Kind: ChatKind.Welcome } welcome:
                IsConnected = true;
                UserId = welcome.Text;
                Callbacks.OnChatConnected();
                break;
            case ChatPacket { Kind: ChatKind.Subscribed } subscribed:
                Callbacks.OnSubscribed(subscribed.Channel);
                // An empty history raises no OnGetMessages, so a new channel gives OnSubscribed
                // alone.
                if (subscribed.Lines is { Length: > 0 } history) Callbacks.OnGetMessages(subscribed.Channel, history);
                break;
            case ChatPacket { Kind: ChatKind.Unsubscribed } unsubscribed:
                Callbacks.OnUnsubscribed(unsubscribed.Channel);
                break;
            case ChatPacket { Kind: ChatKind.Message } message:
                Callbacks.OnGetMessages(message.Channel, message.Lines ?? []);
                break;
            case ChatPacket { Kind: ChatKind.Status } status:
                Callbacks.OnStatusUpdate(status.Text, status.Number);
                break;
            case ChatPacket { Kind: ChatKind.Notice } notice:
                Callbacks.OnChatNotice(notice.Text);
                break;
        }
        return true;
    }

    public void Dispose()
    {
        Disconnect();
        _transport.Dispose();
    }

    private bool Send(ChatPacket packet)
    {
        // True means the packet was handed to the transport, not that the server accepted it; a
        // refusal comes later as a notice or a disconnect.
        if (!_open) return false;
        _transport.Send(packet.ToBytes(), NetChannel.ReliableOrdered);
        return true;
    }

    void ITransportListener.OnConnected(int connectionId)
    {
        _open = true;
        var (appId, version, userId) = _hello!.Value;
        Send(ChatPacket.Hello(appId, version, userId));
    }

    void ITransportListener.OnReceived(int connectionId, ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (ChatPacket.TryDecode(data, CodecLimits.Default, out var packet, out var error)) _inbox.Enqueue(packet!);
        else Log?.Invoke(NetLogLevel.Warning, $"dropped an unreadable chat packet: {error}");
    }

    void ITransportListener.OnDisconnected(int connectionId, ReadOnlySpan<byte> farewell)
    {
        // A connection that never opened counts as unreachable, one that had opened as lost. A
        // readable farewell from the server overrides both with its own cause.
        var cause = _open ? DisconnectCause.ConnectionLost : DisconnectCause.ServerUnreachable;
        if (MessageCodec.TryDecode(farewell, CodecLimits.Default, out var message, out _) && message is FarewellMessage goodbye) cause = goodbye.Cause;
        _open = false;
        _inbox.Enqueue(cause);
    }
}

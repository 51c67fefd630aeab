/*
 * Runs the chat service: it admits users, keeps channels with their recent lines, and passes lines
 * and statuses on to subscribers. Service drives it all: polling the transport calls the listener
 * methods, which check size, rate and format before Handle picks the action, then relayed lines
 * are delivered and output is flushed. Peers and channels refer to each other, so subscribing,
 * unsubscribing and Forget must change both sides together. With a relay in the options, line
 * numbers and history come from it instead of this server's own channels.
 */
using System.Diagnostics;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Chat;

/// <summary>
/// Named channels with a short history, publishing, and online status. Like the room server it is
/// single-threaded, stamps every line with the sender's user id, and drops what it cannot read.
/// </summary>
public sealed class ChatServer : IDisposable, ITransportListener
{
    private readonly IServerTransport _transport;
    private readonly Func<TimeSpan> _clock;
    private readonly Dictionary<int, ChatPeer> _peers = [];
    private readonly Dictionary<string, ChatChannel> _channels = new(StringComparer.Ordinal);

    public ChatServer(IServerTransport transport, ChatServerOptions? options = null)
    {
        _transport = transport;
        Options = options ?? new ChatServerOptions();
        var stopwatch = Stopwatch.StartNew();
        // Without a clock in the options, time runs from this server's construction.
        _clock = Options.Clock ?? (() => stopwatch.Elapsed);
    }

    public ChatServerOptions Options { get; }

    public string Endpoint => _transport.Endpoint;

    /// <summary>
    /// Connections that have not passed the hello have no user id and are not counted.
    /// </summary>
    public int UserCount => _peers.Values.Count(p => p.UserId is not null);

    public long InternalErrors { get; private set; }

    public void Service()
    {
        _transport.Poll(this);
        DeliverRelayed();
        _transport.Flush();
    }

    /// <summary>Lines published on other nodes go to this node's subscribers of their channel.</summary>
    private void DeliverRelayed()
    {
        if (Options.Relay is not { } relay) return;
        while (relay.TryTake(out var packet))
        {
            if (!ChatPacket.TryDecode(packet, Options.Codec, out var message, out _) || message!.Kind != ChatKind.Message) continue;
            // A channel unknown here has no local subscribers, so the line can be skipped; later
            // subscribers read their history from the relay.
            if (!_channels.TryGetValue(message.Channel, out var channel)) continue;
            foreach (var line in message.Lines ?? []) Remember(channel, line);
            foreach (var subscriber in channel.Subscribers) _transport.Send(subscriber.ConnectionId, packet, NetChannel.ReliableOrdered);
        }
    }

    private void Remember(ChatChannel channel, ChatLine line)
    {
        // The new line goes in first and the oldest are then removed: with a length of 50, the
        // 51st line pushes out the first.
        channel.History.Enqueue(line);
        while (channel.History.Count > Options.HistoryLength) channel.History.Dequeue();
    }

    private ChatLine[] HistoryOf(ChatChannel channel, int count)
    {
        // Without a relay, a negative count gives all kept lines and 0 gives none. With one, the
        // request is capped at HistoryLength: with 50, both -1 and 80 ask for 50, and 10 asks for
        // 10.
        if (Options.Relay is not { } relay) return count < 0 ? channel.History.ToArray() : channel.History.TakeLast(count).ToArray();
        var lines = new List<ChatLine>();
        foreach (var packet in relay.History(channel.Name, count < 0 ? Options.HistoryLength : Math.Min(count, Options.HistoryLength)))
        {
            if (ChatPacket.TryDecode(packet, Options.Codec, out var message, out _)) lines.AddRange(message!.Lines ?? []);
        }
        return [.. lines];
    }

    public void Dispose()
    {
        Options.Relay?.Dispose();
        // Loops over a copy because Drop removes each peer from the dictionary.
        foreach (var peer in _peers.Values.ToArray()) Drop(peer, DisconnectCause.ServerShutdown, "server is shutting down");
        _transport.Dispose();
    }

    void ITransportListener.OnConnected(int connectionId) =>
        _peers[connectionId] = new ChatPeer(connectionId, new TrafficGuard(Options.Traffic, _clock()));

    void ITransportListener.OnDisconnected(int connectionId, ReadOnlySpan<byte> farewell)
    {
        // A peer that Drop already removed is not found here, so its departure is not announced
        // twice.
        if (_peers.Remove(connectionId, out var peer)) Forget(peer);
    }

    void ITransportListener.OnReceived(int connectionId, ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (!_peers.TryGetValue(connectionId, out var peer)) return;
        if (data.Length > Options.Traffic.MaxPacketBytes)
        {
            Malformed(peer, "oversized packet");
            return;
        }
        var verdict = peer.Guard.Admit(data.Length, _clock());
        if (verdict == TrafficVerdict.Disconnect) Drop(peer, peer.Guard.Cause, "kept sending faster than allowed");
        // Also ends handling after a Disconnect verdict; a packet with any other refusing verdict
        // is discarded without a reply.
        if (verdict != TrafficVerdict.Accept) return;
        if (!ChatPacket.TryDecode(data, Options.Codec, out var packet, out var error))
        {
            Malformed(peer, error ?? "unreadable");
            return;
        }
        try
        {
            Handle(peer, packet!);
        }
        catch (Exception e)
        {
            // A fault while handling one packet costs only its sender the connection; the server
            // counts it and carries on.
            InternalErrors++;
            Options.Log?.Invoke(NetLogLevel.Error, $"chat fault for {peer.UserId}: {e}");
            Drop(peer, DisconnectCause.MalformedMessages, "request could not be handled");
        }
    }

    private void Handle(ChatPeer peer, ChatPacket packet)
    {
        // A hello must be the first request and may not be repeated: the two tests differ when a
        // peer without a user id sends Subscribe, or one with an id sends Hello. Kinds from 64 up
        // are the server's own messages and are refused from clients.
        if ((peer.UserId is null) != (packet.Kind == ChatKind.Hello) || (byte)packet.Kind >= 64)
        {
            Malformed(peer, $"{packet.Kind} out of place");
            return;
        }
        switch (packet.Kind)
        {
            case ChatKind.Hello: OnHello(peer, packet); break;
            case ChatKind.Subscribe: OnSubscribe(peer, packet.Channel, packet.Number); break;
            case ChatKind.Unsubscribe: OnUnsubscribe(peer, packet.Channel); break;
            case ChatKind.Publish: OnPublish(peer, packet.Channel, packet.Value); break;
            case ChatKind.SetStatus: SetStatus(peer, packet.Number); break;
        }
    }

    private void OnHello(ChatPeer peer, ChatPacket hello)
    {
        // The first failing check decides the cause. The hello reuses the general packet fields:
        // Number is the protocol version, Channel the app id, Value the app version and Text the
        // user id. This peer has no user id yet and is not in UserCount, so with a limit of 2000
        // the 2000th user still gets in.
        var cause = hello.Number != MessageCodec.ProtocolVersion ? DisconnectCause.VersionMismatch
            : hello.Channel != Options.AppId ? DisconnectCause.InvalidAppId
            : hello.Value is not string version || !Options.AppVersions.Contains(version) ? DisconnectCause.VersionMismatch
            : !NameRules.IsValidNickName(hello.Text) ? DisconnectCause.InvalidNickName
            : UserCount >= Options.MaxUsers ? DisconnectCause.MaxCcuReached
            : DisconnectCause.None;
        if (cause != DisconnectCause.None)
        {
            Drop(peer, cause, "hello refused");
            return;
        }
        peer.UserId = hello.Text;
        Send(peer, new ChatPacket(ChatKind.Welcome, peer.UserId));
    }

    private void OnSubscribe(ChatPeer peer, string name, int historyCount)
    {
        // MaxChannels only stops new names; a channel that already exists can still be joined when
        // the server is full.
        if (!NameRules.IsValidChannelName(name) || peer.Channels.Count >= Options.MaxChannelsPerUser
            || (!_channels.ContainsKey(name) && _channels.Count >= Options.MaxChannels))
        {
            Send(peer, new ChatPacket(ChatKind.Notice, $"cannot subscribe to \"{name}\"", name));
            return;
        }
        if (!_channels.TryGetValue(name, out var channel)) _channels[name] = channel = new ChatChannel(name);
        // Subscribing again adds no second entry, which would deliver each line twice, but it does
        // send the history again.
        if (!channel.Subscribers.Contains(peer)) channel.Subscribers.Add(peer);
        peer.Channels.Add(channel);
        var history = HistoryOf(channel, historyCount);
        Send(peer, new ChatPacket(ChatKind.Subscribed, Channel: name, Lines: history));
    }

    private void OnUnsubscribe(ChatPeer peer, string name)
    {
        // Leaving a channel the peer is not in gets no answer.
        if (!_channels.TryGetValue(name, out var channel) || !peer.Channels.Remove(channel)) return;
        channel.Subscribers.Remove(peer);
        Send(peer, new ChatPacket(ChatKind.Unsubscribed, Channel: name));
    }

    private void OnPublish(ChatPeer peer, string name, object? message)
    {
        if (!_channels.TryGetValue(name, out var channel) || !peer.Channels.Contains(channel))
        {
            Send(peer, new ChatPacket(ChatKind.Notice, $"not subscribed to \"{name}\"", name));
            return;
        }
        // Text of exactly MaxMessageChars passes, and line breaks are allowed.
        if (message is string text && (text.Length > Options.MaxMessageChars || !NameRules.HasNoControlCharacters(text, allowLineBreaks: true)))
        {
            Send(peer, new ChatPacket(ChatKind.Notice, "message too long or has control characters", name));
            return;
        }
        // With a relay the number comes from a count shared by the nodes; without one, this
        // channel counts by itself from 1.
        var id = Options.Relay is { } relay ? relay.NextLineId(name) : ++channel.LastId;
        var line = new ChatLine(id, peer.UserId!, message);
        Remember(channel, line);
        var packet = new ChatPacket(ChatKind.Message, Channel: name, Lines: [line]).ToBytes();
        Options.Relay?.Publish(name, packet, Options.HistoryLength);
        // The publisher is a subscriber too, so it gets its own line back with the number and
        // sender filled in.
        foreach (var subscriber in channel.Subscribers) _transport.Send(subscriber.ConnectionId, packet, NetChannel.ReliableOrdered);
    }

    /// <summary>A status goes to everyone who shares a channel with the user, the user included.</summary>
    private void SetStatus(ChatPeer peer, int status)
    {
        peer.Status = status;
        var packet = new ChatPacket(ChatKind.Status, peer.UserId!, Number: status).ToBytes();
        // Remembers who has been sent the status, so someone sharing two channels with the user
        // gets it once. The user is entered first because it is sent its copy directly, even when
        // it is in no channel.
        var told = new HashSet<ChatPeer> { peer };
        _transport.Send(peer.ConnectionId, packet, NetChannel.ReliableOrdered);
        foreach (var channel in peer.Channels)
        foreach (var other in channel.Subscribers)
        {
            if (told.Add(other)) _transport.Send(other.ConnectionId, packet, NetChannel.ReliableOrdered);
        }
    }

    /// <summary>
    /// Removes a departing peer from its channels, after telling those who share one that it is
    /// offline. The notice has to come first, since its receivers are found through the peer's
    /// channels. A peer that never passed the hello, or whose status is already Offline, leaves
    /// silently.
    /// </summary>
    private void Forget(ChatPeer peer)
    {
        if (peer.UserId is not null && peer.Status != ChatStatus.Offline)
        {
            var packet = new ChatPacket(ChatKind.Status, peer.UserId, Number: ChatStatus.Offline).ToBytes();
            var told = new HashSet<ChatPeer> { peer };
            foreach (var channel in peer.Channels)
            foreach (var other in channel.Subscribers)
            {
                if (told.Add(other)) _transport.Send(other.ConnectionId, packet, NetChannel.ReliableOrdered);
            }
        }
        foreach (var channel in peer.Channels)
        {
            channel.Subscribers.Remove(peer);
            // Channels stay with their history after their last subscriber goes; the game's one channel is long-lived.
        }
        peer.Channels.Clear();
    }

    private void Malformed(ChatPeer peer, string why)
    {
        Options.Log?.Invoke(NetLogLevel.Debug, $"chat dropped packet from {peer.UserId ?? "#" + peer.ConnectionId}: {why}");
        // Each bad packet is a strike; the peer is dropped only once the guard says there have
        // been too many.
        if (peer.Guard.Strike(_clock())) Drop(peer, peer.Guard.Cause, why);
    }

    private void Drop(ChatPeer peer, DisconnectCause cause, string detail)
    {
        // Removing the peer first makes a second drop do nothing, for example when a fault follows
        // a drop within the same packet.
        if (!_peers.Remove(peer.ConnectionId)) return;
        Forget(peer);
        _transport.Disconnect(peer.ConnectionId, MessageCodec.ToBytes(new FarewellMessage(cause, detail)));
    }

    private void Send(ChatPeer peer, ChatPacket packet) => _transport.Send(peer.ConnectionId, packet.ToBytes(), NetChannel.ReliableOrdered);

    private sealed class ChatPeer(int connectionId, TrafficGuard guard)
    {
        public int ConnectionId { get; } = connectionId;
        public TrafficGuard Guard { get; } = guard;
        /// <summary>
        /// Null until the hello is accepted, and the sender name on the peer's lines and statuses
        /// afterwards.
        /// </summary>
        public string? UserId { get; set; }
        public int Status { get; set; } = ChatStatus.Offline;
        public HashSet<ChatChannel> Channels { get; } = [];
    }

    private sealed class ChatChannel(string name)
    {
        public string Name { get; } = name;
        public Queue<ChatLine> History { get; } = new();
        public List<ChatPeer> Subscribers { get; } = [];
        /// <summary>
        /// Last number given out on this server; it stays unchanged when a relay numbers the lines.
        /// </summary>
        public long LastId { get; set; }
    }
}

using System.Diagnostics;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Client;

/// <summary>
/// The game's handle on the room service. It never calls back on its own: the host calls <see cref="Service"/>
/// to move packets, then <see cref="TryDispatchNext"/> until it returns false, each call delivering one message
/// to <see cref="Callbacks"/> on the host's thread. State (room, players, owners) changes as messages are
/// dispatched, so what the host reads always matches the callbacks it has seen.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly IClientTransport _transport;
    private readonly Func<TimeSpan> _clock;
    private readonly Queue<object> _inbox = new();
    private readonly TransportEvents _events;
    private readonly WireWriter _writer = new(512);
    private readonly NamePool _names = new();
    private ConnectSettings? _settings;
    private bool _transportOpen;

    public RoomClient(IClientTransport transport, RoomClientOptions? options = null)
    {
        _transport = transport;
        Options = options ?? new RoomClientOptions();
        var stopwatch = Stopwatch.StartNew();
        _clock = Options.Clock ?? (() => stopwatch.Elapsed);
        SendRate = Options.SendRate;
        StreamBounds = Options.StreamBounds;
        LocalPlayer = new NetPlayer(this, 0, string.Empty, new PropertyTable(), isLocal: true);
        _events = new TransportEvents(this);
    }

    public RoomClientOptions Options { get; }

    /// <summary>Receives every notice. Set it before connecting; the sender's own ToAll calls also go here.</summary>
    public IRoomCallbacks Callbacks { get; set; } = new RoomCallbacks();

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>True from the connected-to-master notice until the disconnect notice.</summary>
    public bool IsConnected => State is ClientState.ConnectedToMaster or ClientState.Joining or ClientState.InRoom or ClientState.Leaving;

    /// <summary>Set before connecting; it is sent with the hello.</summary>
    public string NickName
    {
        get => LocalPlayer.NickName;
        set => LocalPlayer.NickName = value;
    }

    /// <summary>The region the server placed this client in; empty until connected.</summary>
    public string Region { get; private set; } = string.Empty;

    public bool InLobby { get; private set; }

    public IReadOnlyList<RoomListEntry> RoomList { get; private set; } = [];

    public NetRoom? Room { get; private set; }

    public bool InRoom => Room is not null;

    public NetPlayer LocalPlayer { get; }

    public IReadOnlyList<NetPlayer> PlayerList => Room?.Players ?? [];

    public NetPlayer? MasterClient => Room?.MasterClient;

    public bool IsMasterClient => LocalPlayer.IsMasterClient;

    /// <summary>Owned, observed views are serialised this many times per second.</summary>
    public int SendRate { get; set; }

    /// <summary>The box streamed positions are quantised in (the map's bounds); every client of a room must use the same.</summary>
    public PositionBounds StreamBounds { get; set; }

    /// <summary>Between a scene-load notice and <see cref="MarkSceneReady"/>; messages stay queued meanwhile.</summary>
    public bool IsLoadingScene { get; private set; }

    public int LoadingSceneIndex { get; private set; } = -1;

    /// <summary>Messages received and not yet dispatched.</summary>
    public int PendingCount => _inbox.Count;

    private TimeSpan Now => _clock();

    private void Log(NetLogLevel level, string message) => Options.Log?.Invoke(level, message);

    public void Connect(ConnectSettings settings)
    {
        if (State != ClientState.Disconnected) throw new InvalidOperationException($"cannot connect while {State}");
        _settings = settings;
        ServerAddress = settings.ServerAddress;
        ClearInbox();
        State = ClientState.Connecting;
        _transport.Connect(settings.ServerAddress);
    }

    /// <summary>
    /// Leaves at once, saying so: the server keeps no place to rejoin for a client that quits (only for one whose
    /// connection is lost). The disconnect notice (cause DisconnectByClient) is the next message dispatched.
    /// </summary>
    public void Disconnect()
    {
        if (State is ClientState.Disconnected or ClientState.Disconnecting) return;
        _transport.Disconnect(MessageCodec.ToBytes(new FarewellMessage(DisconnectCause.DisconnectByClient, "quit")));
        _transport.Flush();
        _transportOpen = false;
        _redirect = null;
        ClearInbox();
        IsLoadingScene = false;
        State = ClientState.Disconnecting;
        _inbox.Enqueue(new DisconnectedEvent(DisconnectCause.DisconnectByClient));
    }

    /// <summary>Receives what has arrived, writes owned views when their time has come, and sends.</summary>
    public void Service()
    {
        _transport.Poll(_events);
        SerializeOwnedViewsIfDue();
        _transport.Flush();
    }

    /// <summary>Delivers the oldest queued message; false when there is none or a scene is still loading.</summary>
    public bool TryDispatchNext()
    {
        if (_inbox.Count == 0) return false;
        var next = _inbox.Peek();
        if (IsLoadingScene && next is not DisconnectedEvent) return false;
        _inbox.Dequeue();
        Apply(next);
        return true;
    }

    /// <summary>The host has finished loading the scene the room asked for; the room's traffic may flow again.</summary>
    public void MarkSceneReady(int sceneIndex)
    {
        if (!IsLoadingScene || sceneIndex != LoadingSceneIndex)
        {
            Log(NetLogLevel.Warning, $"scene {sceneIndex} reported ready, but the room is not loading it");
            return;
        }
        IsLoadingScene = false;
        Send(new SceneMessage(MessageKind.SceneReady, sceneIndex));
    }

    public void Dispose()
    {
        Disconnect();
        _transport.Dispose();
    }

    private bool Send(INetMessage message, NetChannel channel = NetChannel.ReliableOrdered)
    {
        if (!_transportOpen) return false;
        _writer.Reset();
        MessageCodec.Encode(message, _writer);
        return Transmit(message.Kind, channel);
    }

    /// <summary>Sends what <see cref="_writer"/> holds, if it is within the channel's limit.</summary>
    private bool Transmit(MessageKind kind, NetChannel channel)
    {
        var limit = channel == NetChannel.UnreliableSequenced ? Options.MaxViewDataBytes : Options.MaxPacketBytes;
        if (_writer.Length > limit)
        {
            Log(NetLogLevel.Warning, $"{kind} of {_writer.Length} bytes is over the {limit}-byte limit; not sent");
            return false;
        }
        _transport.Send(_writer.WrittenSpan, channel);
        return true;
    }

    private void OnTransportConnected()
    {
        _transportOpen = true;
        if (_redirect is null) State = ClientState.Authenticating;
        var s = _settings!;
        Send(new HelloMessage(MessageCodec.ProtocolVersion, s.AppId, s.AppVersion, s.FixedRegion, NickName));
    }

    private void OnTransportReceived(ReadOnlySpan<byte> data)
    {
        // Streams are most of the traffic: read in place and merged, with no message object.
        if (!data.IsEmpty && data[0] == (byte)MessageKind.ViewData)
        {
            if (ViewDataMessage.TryRead(data, Options.Codec, out _, out var viewId, out var payload)) ReceiveViewData(viewId, payload);
            else Log(NetLogLevel.Warning, "dropped an unreadable stream packet from the server");
            return;
        }
        if (!data.IsEmpty && data[0] == (byte)MessageKind.VoiceFrame)
        {
            ReceiveVoiceFrame(data);
            return;
        }
        if (!MessageCodec.TryDecode(data, Options.Codec, _names, out var message, out var error))
        {
            Log(NetLogLevel.Warning, $"dropped an unreadable packet from the server: {error}");
            return;
        }
        _inbox.Enqueue(message!);
    }

    private void OnTransportDisconnected(ReadOnlySpan<byte> farewell)
    {
        var wasOpen = _transportOpen;
        _transportOpen = false;
        var cause = wasOpen ? DisconnectCause.ConnectionLost : DisconnectCause.ServerUnreachable;
        if (MessageCodec.TryDecode(farewell, Options.Codec, out var message, out _) && message is FarewellMessage goodbye)
        {
            cause = goodbye.Cause;
            Log(NetLogLevel.Info, $"server closed the connection: {goodbye.Cause} ({goodbye.Detail})");
        }
        // A node that cannot be reached after a redirect ends the request as a lost connection would.
        _redirect = null;
        // A scene that never finishes loading must not hold the disconnect notice back.
        if (IsLoadingScene) ClearInbox();
        IsLoadingScene = false;
        _inbox.Enqueue(new DisconnectedEvent(cause));
    }

    private void Apply(object item)
    {
        switch (item)
        {
            case DisconnectedEvent gone: ApplyDisconnected(gone.Cause); break;
            case StreamReceiveState stream: ApplyViewData(stream); break;
            case WelcomeMessage welcome:
                State = ClientState.ConnectedToMaster;
                Region = welcome.Region;
                if (_redirect is not null) RepeatRedirectedRequest();
                else Callbacks.OnConnectedToMaster();
                break;
            case RedirectMessage redirect:
                FollowRedirect(redirect);
                break;
            case ServerNoticeMessage notice:
                Log(NetLogLevel.Info, $"server refused a request: {notice.Code} ({notice.Text})");
                Callbacks.OnServerNotice(notice.Code, notice.Text);
                break;
            case INetMessage message:
                if (!ApplyRoomMessage(message) && !ApplyViewMessage(message))
                    Log(NetLogLevel.Warning, $"ignored unexpected {message.Kind} from the server");
                break;
        }
    }

    private void ApplyDisconnected(DisconnectCause cause)
    {
        State = ClientState.Disconnected;
        InLobby = false;
        ClearRoom();
        Callbacks.OnDisconnected(cause);
    }

    private sealed record DisconnectedEvent(DisconnectCause Cause);

    private sealed class TransportEvents(RoomClient client) : ITransportListener
    {
        public void OnConnected(int connectionId) => client.OnTransportConnected();

        public void OnReceived(int connectionId, ReadOnlySpan<byte> data, NetChannel channel) => client.OnTransportReceived(data);

        public void OnDisconnected(int connectionId, ReadOnlySpan<byte> farewell) => client.OnTransportDisconnected(farewell);
    }
}

using Nightrail.Net.Chat;
using Nightrail.Net.Protocol;

namespace Nightrail.Game;

/// <summary>
/// The menu's public chat: one named channel shared by every player of the game, on the chat service beside
/// the rooms. It connects by itself when it starts and needs no room. The service stamps each line with
/// its sender's user id, so a line always shows who really sent it.
/// </summary>
public sealed class ManagerChat : Behaviour
{
    public int historyChat = 10;
    public string channel = "Ombrevalenet";
    public Text? areaMsm;
    public InputField? inputFieldChat;
    public ChatClient? chatClient;
    public string playerName = "";

    /// <summary>The conversation keeps this many lines; older ones scroll away.</summary>
    public int KeptLines = 100;

    private readonly Callbacks callbacks;
    private readonly Queue<string> lines = new();
    private bool historyPending;

    public ManagerChat() => callbacks = new Callbacks(this);

    protected override void Awake() => inputFieldChat?.onEndEdit.AddListener(OnEnterSend);

    protected override void Start()
    {
        playerName = string.IsNullOrWhiteSpace(SaveLoad.nombre) ? "Player" : SaveLoad.nombre!.Trim();
        if (areaMsm is not null) areaMsm.text = "";
        var endpoint = ChatEndpoint.Current;
        if (endpoint is null)
        {
            Log.Warn("chat: no chat service is configured; the channel chat stays offline");
            return;
        }
        chatClient = new ChatClient(endpoint.OpenTransport()) { Callbacks = callbacks };
        chatClient.Connect(endpoint.Address, endpoint.AppId, endpoint.AppVersion, playerName);
    }

    protected override void Update()
    {
        var client = chatClient;
        if (client is null) return;
        try
        {
            client.Service();
            // A subscription's history comes in the same notice as the subscription, or not at all.
            while (client.TryDispatchNext()) historyPending = false;
        }
        catch (Exception e)
        {
            Log.Fault($"chat: talking to {ChatEndpoint.Current?.Address}", e);
        }
    }

    protected override void OnDestroy()
    {
        chatClient?.Dispose();
        chatClient = null;
    }

    /// <summary>Publishes a line on the channel; an empty one is not sent.</summary>
    public void SendMsm(string text)
    {
        if (string.IsNullOrEmpty(text) || chatClient is not { IsConnected: true } client) return;
        client.Publish(channel, ChatText.Clean(text));
    }

    public void OnEnterSend(string _)
    {
        var input = World.Input;
        if (!ControlChat.EnterPressed(input)) return;
        OnClickSend();
    }

    public void OnClickSend()
    {
        if (inputFieldChat is null) return;
        SendMsm(inputFieldChat.text);
        inputFieldChat.SetTextWithoutNotify("");
    }

    private void Connected()
    {
        chatClient!.Subscribe(channel);
        chatClient.SetOnlineStatus(ChatStatus.Online);
        Log.Info("conectado");
    }

    private void Received(string from, IReadOnlyList<ChatLine> received)
    {
        if (from != channel) return;
        // The history that comes with the subscription starts after the last line already seen.
        bool history = historyPending;
        foreach (var line in received)
        {
            if (history && line.Id <= historyChat) continue;
            lines.Enqueue(ChatText.ChannelLine(line.Sender, line.Message));
            while (lines.Count > KeptLines) lines.Dequeue();
        }
        if (areaMsm is not null) areaMsm.text = string.Concat(lines);
    }

    private sealed class Callbacks(ManagerChat chat) : ChatCallbacks
    {
        public override void OnChatConnected() => chat.Connected();

        public override void OnSubscribed(string channel)
        {
            if (channel == chat.channel) chat.historyPending = true;
        }

        public override void OnGetMessages(string channel, IReadOnlyList<ChatLine> lines) => chat.Received(channel, lines);

        public override void OnChatDisconnected(DisconnectCause cause) => Log.Warn($"chat: disconnected from {ChatEndpoint.Current?.Address} ({cause})");
    }
}

namespace Nightrail.Game;

/// <summary>
/// The room chat panel. Lines travel as "ChatRpc" through the local avatar to every client through the
/// server, the sender included, so each line shows once everywhere, the sender's own when the relay comes
/// back. The component stays enabled while its panel is closed: lines received meanwhile are kept and
/// counted. Enter opens the chat and, while typing, sends; Escape stops typing and closes it.
/// </summary>
public sealed class ControlChat : Behaviour, ISessionReportSource
{
    public Transform? grid;
    public readonly List<Transform> mensajes = new();
    public Template? mensaje;
    public InputField? inputFieldChat;
    public Text? countMsm;

    /// <summary>What the open and close bindings show and hide; the counter's badge shows while it is hidden.</summary>
    public GameObject? Panel;
    public GameObject? CountBadge;

    public int MaxMsm = 8;
    public int counter;
    public bool openChat;

    /// <summary>The lines this client has shown, as read (no colour), oldest first; for the session report.</summary>
    public readonly List<string> SeenLines = new();
    private const int SeenKept = 50;

    private const string KeypadEnter = "KpEnter";
    private int sentFrame = -1;

    protected override void Awake()
    {
        inputFieldChat?.onEndEdit.AddListener(OnEnterSend);
        if (inputFieldChat is not null) inputFieldChat.characterLimit = ChatText.MaxChars;
        ShowBadge(false);
        if (Panel is not null) Panel.SetActive(openChat);
    }

    protected override void OnEnable() => ManageEvent.eventos?.chatTexto.AddListener(ShowMsm);

    protected override void OnDisable() => ManageEvent.eventos?.chatTexto.RemoveListener(ShowMsm);

    protected override void Start()
    {
        // The room chat exists only in an online session.
        if (ManageGame.mg is not { IsMultiplayer: true }) gameObject.SetActive(false);
    }

    /// <summary>Shows one received line; up to <see cref="MaxMsm"/> + 1 stay, the oldest going first.</summary>
    public void ShowMsm(string text)
    {
        if (mensajes.Count > MaxMsm)
        {
            if (mensajes[0].Exists()) DestroyImmediate(mensajes[0].gameObject);
            mensajes.RemoveAt(0);
        }
        if (openChat)
        {
            counter = 0;
            ShowBadge(false);
        }
        else
        {
            ShowBadge(true);
            counter++;
            if (countMsm is not null) countMsm.text = counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (SeenLines.Count == SeenKept) SeenLines.RemoveAt(0);
        SeenLines.Add(RichText.Strip(text));
        if (mensaje is null || !grid.Exists()) return;
        var line = Instantiate(mensaje, grid);
        line.transform.localScale = Vector3.One;
        if (line.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = text;
        mensajes.Add(line.transform);
    }

    /// <summary>The send button: sends what was typed, if anything, and empties the field.</summary>
    public void OnClickSend()
    {
        if (inputFieldChat is null || inputFieldChat.text.Length == 0) return;
        Send(inputFieldChat.text);
    }

    /// <summary>The end of an edit: sends (even an empty line) only when Enter ended it.</summary>
    public void OnEnterSend(string _)
    {
        var input = World.Input;
        if (inputFieldChat is null || !EnterPressed(input)) return;
        Send(inputFieldChat.text);
    }

    /// <summary>Enter held, or tapped this frame (a tap may be down and up again within one frame).</summary>
    internal static bool EnterPressed(InputState input) =>
        input.GetKey(KeyNames.Enter) || input.GetKey(KeypadEnter) || input.GetKeyDown(KeyNames.Enter) || input.GetKeyDown(KeypadEnter);

    private void Send(string text)
    {
        sentFrame = Time.frameCount;
        ManageGame.mg?.dataMultiplayerMine?.Chat(text);
        inputFieldChat?.SetTextWithoutNotify("");
    }

    /// <summary>Opens (true) or closes (false) the panel; opening clears the unread counter.</summary>
    public void OpenChat(bool b)
    {
        openChat = b;
        if (b)
        {
            counter = 0;
            ShowBadge(false);
        }
        if (Panel is not null) Panel.SetActive(b);
        if (!b) inputFieldChat?.DeactivateInputField();
    }

    /// <summary>The open button: the panel opens when closed and closes when open.</summary>
    public void ToggleChat() => OpenChat(!openChat);

    protected override void Update()
    {
        var input = World.Input;
        bool typing = inputFieldChat is not null && inputFieldChat.isFocused;
        if (typing && input.GetKeyDown(KeyNames.Escape))
        {
            OpenChat(false);
            return;
        }
        // The Enter that just sent a line does not open the field again.
        if (typing || sentFrame == Time.frameCount) return;
        if (!input.GetKeyDown(KeyNames.Enter) && !input.GetKeyDown(KeypadEnter)) return;
        if (!openChat) OpenChat(true);
        inputFieldChat?.ActivateInputField();
    }

    /// <summary>The lines this player has seen, in the report's match section.</summary>
    public void AddTo(SessionReport report) => report.Section("match")["chatLines"] = SeenLines.ToArray();

    private void ShowBadge(bool show)
    {
        var badge = CountBadge ?? countMsm?.gameObject;
        if (badge is not null && badge.activeSelf != show) badge.SetActive(show);
    }
}

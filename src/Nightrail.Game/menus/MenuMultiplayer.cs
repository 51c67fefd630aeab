using Nightrail.Net.Client;
using Nightrail.Net.Protocol;

namespace Nightrail.Game;

/// <summary>
/// The online lobby: name and region, connecting, then a quick match, a room made by name or a room joined by
/// name, until the room's game loads for everyone.
/// Authority: the room service decides who is in which room (a quick match is one join-or-create request, so
/// players asking at once share one room); the room's master client, and only it, loads the game scene for the
/// whole room, and every other client follows. Everything else here is this client's own.
/// </summary>
public sealed partial class MenuMultiplayer : Behaviour
{
    public const string PanelStatus = "Status";
    public const string PanelGame = "PanelGame";
    public const string PanelSearch = "Search";
    public const string PanelCreate = "CreateGame";
    public const string PanelSettings = "Settings";

    /// <summary>Names and room names shorter than this keep their buttons hidden.</summary>
    public const int MinNameLength = 3;

    private static readonly WorldStatic<LobbyRequest?> Pending = new(null);

    /// <summary>When set before start-up, the game opens the lobby.</summary>
    public static LobbyRequest? Requested
    {
        get => Pending.Value;
        set => Pending.Value = value;
    }

    public Servidores[] servidores =
        [new Servidores { serverName = "Nightrail", appID = OnlineDefaults.AppId, appVersion = OnlineDefaults.AppVersion }];
    public Servidores? actualServer;
    public ConnectSettings ss = new("", OnlineDefaults.AppId, OnlineDefaults.AppVersion);
    public Panel[] paneles = [];
    public Dropdown? MaxPlayers;
    public Dropdown? Partida;
    public InputField? playerName;
    public GameObject[] botonJugar = [];
    public InputField? roomName;
    public GameObject? botonCrear, botonAtras, MsmCreando, error;
    public InputField? roomNameJoin;
    public GameObject? botonUnirse, botonAtrasJoin, msmJoin, errorJoin;
    public Eventos? fullServer;
    public bool creandoSala, random, join;

    /// <summary>The character chosen for play (its avatar template); none hides the play buttons.</summary>
    public string? jugador;

    /// <summary>The region list.</summary>
    public Dropdown? regionList;
    /// <summary>The line of the "Status" panel.</summary>
    public Text? statusText;
    /// <summary>Why the last connection ended, on the "Settings" panel.</summary>
    public Text? settingsText;
    /// <summary>Who and where this player is, on the "PanelGame" panel.</summary>
    public Text? connectedText;
    public Text? errorText, errorJoinText;
    public LobbyRoomList? roomList;

    private RoomService? service;
    private string shownPanel = "";
    /// <summary>Why the last address could not be made ready (a host that did not resolve), to tell instead of "no answer".</summary>
    private string? addressProblem;

    /// <summary>The id of the panel on show.</summary>
    public string ShownPanel => shownPanel;

    protected override void Awake()
    {
        // The lobby is the online side of the menu: opening it is choosing online play.
        SaveLoad.multijugador = true;
    }

    private ManageEvent? hub;

    private void RebuildLines()
    {
        if (statusText is not null && statusLine is not null) statusText.text = RichText.Escape(statusLine());
        if (settingsText is not null && settingsLine is not null) settingsText.text = RichText.Escape(settingsLine());
    }

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.UpdateLanguage.AddListener(RebuildLines);
        service = RoomService.Current;
        if (service is null) return;
        service.ConnectedToMaster += OnConnectedToMaster;
        service.Disconnected += OnDisconnected;
        service.JoinedRoom += OnJoinedRoom;
        service.LeftRoom += OnLeftRoom;
        service.JoinFailed += OnJoinFailed;
        service.RejoinFailed += OnRejoinFailed;
        service.RoomListUpdated += OnRoomListUpdate;
    }

    protected override void OnDisable()
    {
        hub?.UpdateLanguage.RemoveListener(RebuildLines);
        hub = null;
        if (service is null) return;
        service.ConnectedToMaster -= OnConnectedToMaster;
        service.Disconnected -= OnDisconnected;
        service.JoinedRoom -= OnJoinedRoom;
        service.LeftRoom -= OnLeftRoom;
        service.JoinFailed -= OnJoinFailed;
        service.RejoinFailed -= OnRejoinFailed;
        service.RoomListUpdated -= OnRoomListUpdate;
        service = null;
    }

    protected override void Start()
    {
        if (servidores.Length > 0) SetServer(servidores[0].serverName);
        if (Requested?.Name is { } typed) SaveLoad.nombre = typed;
        int region = World.Settings.GetInt(SettingKeys.Region, RegionTable.IndexOf(SaveLoad.servidor));
        if (region < 0 || region >= RegionTable.Count) region = 0;
        regionList?.SetValueWithoutNotify(region);
        if (SaveLoad.servidor is null || RegionTable.Code(region) != SaveLoad.servidor) SaveLoad.servidor = RegionTable.Code(region);
        playerName?.SetTextWithoutNotify(SaveLoad.nombre ?? "");
        CheckPlayButton(SaveLoad.Save?.PlayerId is { Length: > 0 } chosen ? chosen : null);
        UpdateNameRoom();
        UpdateNameRoomJoion();
        if (service is null)
        {
            ShowSettings(() => Translations.Tr("Online play is not available in this run."));
            return;
        }
        if (service.Client.InRoom) ShowStatus(() => Translations.Tr("In a room: loading the game…"));
        else if (service.Client.State == ClientState.ConnectedToMaster) OnConnectedToMaster();
        else ShowSettings(() => "");
    }

    // ------------------------------------------------------------------ name, region, server

    /// <summary>The region list's choice: stored by index and by code, and used by the next connection.</summary>
    public void Region(int index)
    {
        var code = RegionTable.Code(index);
        World.Settings.SetInt(SettingKeys.Region, index);
        SaveLoad.servidor = code;
        Log.Info($"region \"{code}\"");
    }

    /// <summary>The name field's text: kept when longer than two characters, used for this session in any case.</summary>
    public void IntroducirNombre(string name)
    {
        SaveLoad.nombre = name;
        CheckPlayButton(null);
    }

    /// <summary>Shows the play buttons when a character is chosen and, online, the name is long enough.</summary>
    public void CheckPlayButton(string? character)
    {
        if (character is not null) jugador = character;
        bool show = jugador is not null && !(SaveLoad.multijugador && !LongEnough(playerName?.text ?? SaveLoad.nombre));
        foreach (var button in botonJugar) button.SetActive(show);
    }

    public void SetServer(string serverName)
    {
        var chosen = Array.Find(servidores, s => s.serverName == serverName);
        if (chosen is null)
        {
            Log.Warn($"lobby: no server application named \"{serverName}\"");
            return;
        }
        actualServer = chosen;
        ss = ss with { AppId = chosen.appID, AppVersion = chosen.appVersion };
    }

    // ------------------------------------------------------------------ connecting

    public void Conectarse()
    {
        if (service is null) return;
        if (service.Client.State != ClientState.Disconnected)
        {
            Log.Info($"lobby: already {service.Client.State}");
            return;
        }
        SaveLoad.multijugador = true;
        service.Client.NickName = NickNames.Make(SaveLoad.nombre ?? "");
        var region = SaveLoad.servidor ?? Regions.Best;
        string? problem = null;
        var address = Requested?.Directory.AddressFor(region, World.Settings, out problem);
        if (address is null)
        {
            ShowSettings(() => Translations.Format("Could not go online: {0}", problem ?? "this run has no room service"));
            return;
        }
        addressProblem = problem;
        if (problem is not null) Log.Warn($"lobby: {problem}");
        ss = ss with { ServerAddress = address, FixedRegion = region };
        // The channel chat talks to the chat service beside the region's rooms.
        if (Requested?.ChatFor is { } chatFor) ChatEndpoint.Current = chatFor(address);
        ShowStatus(() => Translations.Format("Connecting to {0}…", Translations.Tr(RegionTable.Labels[RegionTable.IndexOf(region)])));
        Log.Info($"lobby: connecting to {address} (region \"{region}\") as {service.Client.NickName}");
        service.Client.Connect(ss);
    }

    public void Desconectarse() => service?.Client.Disconnect();

    /// <summary>Back from a form (or a join's error) to the lobby's main panel.</summary>
    public void BackToPanel()
    {
        msmJoin?.SetActive(false);
        errorJoin?.SetActive(false);
        botonAtrasJoin?.SetActive(false);
        UpdateNameRoomJoion();
        ControlPanel(PanelGame);
    }

    // ------------------------------------------------------------------ rooms

    public void RandomGame()
    {
        if (service is null) return;
        Mark(quick: true);
        ControlPanel(PanelSearch);
        if (!service.Client.JoinRandomOrCreateRoom(RoomSetup.QuickMatch())) ControlPanel(PanelGame);
    }

    public void JoinGame()
    {
        if (service is null || roomNameJoin is null) return;
        Mark(byName: true);
        var name = roomNameJoin.text.Trim();
        botonUnirse?.SetActive(false);
        errorJoin?.SetActive(false);
        botonAtrasJoin?.SetActive(false);
        msmJoin?.SetActive(true);
        if (!service.Client.JoinRoom(name)) OnJoinFailed(JoinFailure.None);
    }

    public void CreateGame()
    {
        ControlPanel(PanelCreate);
        MsmCreando?.SetActive(false);
        error?.SetActive(false);
        botonAtras?.SetActive(true);
        UpdateNameRoom();
    }

    public void CreatingGame()
    {
        if (service is null || roomName is null) return;
        Mark(create: true);
        int size = RoomSetup.SizeOfChoice(MaxPlayers?.value ?? RoomSetup.LargestRoom - RoomSetup.SmallestRoom);
        bool isPublic = (Partida?.value ?? 0) == 0;
        var name = roomName.text.Trim();
        MsmCreando?.SetActive(true);
        botonCrear?.SetActive(false);
        botonAtras?.SetActive(false);
        error?.SetActive(false);
        Log.Info($"room name {name}, {size} players");
        if (!service.Client.CreateRoom(name, RoomSetup.Named(size, isPublic))) OnJoinFailed(JoinFailure.None);
    }

    public void RoomName(string name)
    {
        botonCrear?.SetActive(IsRoomName(name));
        Log.Info("room name update");
    }

    public void UpdateNameRoom() => RoomName(roomName?.text ?? "");

    public void RoonNameJoin(string name)
    {
        botonUnirse?.SetActive(IsRoomName(name));
        roomList?.Filter(name.Trim());
    }

    public void UpdateNameRoomJoion() => RoonNameJoin(roomNameJoin?.text ?? "");

    /// <summary>A room of the list was picked: join it by its name.</summary>
    public void JoinListed(string name)
    {
        if (roomNameJoin is null) return;
        roomNameJoin.SetTextWithoutNotify(name);
        JoinGame();
    }

    public void ControlPanel(string id)
    {
        shownPanel = id;
        foreach (var p in paneles) p.panel?.SetActive(p.id == id);
        // The room list comes from the service's lobby: followed while the main panel shows it.
        if (service?.Client is not { } client) return;
        if (id == PanelGame && client.State == ClientState.ConnectedToMaster && !client.InLobby) client.JoinLobby();
        else if (id != PanelGame && client.InLobby) client.LeaveLobby();
    }

    private void Mark(bool create = false, bool quick = false, bool byName = false)
    {
        creandoSala = create;
        random = quick;
        join = byName;
    }

    private static bool LongEnough(string? name) => (name?.Trim().Length ?? 0) >= MinNameLength;

    private static bool IsRoomName(string name)
    {
        var trimmed = name.Trim();
        return trimmed.Length >= MinNameLength && NameRules.IsValidRoomName(trimmed);
    }

    // The two panels' lines are built when shown, and built again when the language changes.
    private Func<string>? statusLine, settingsLine;

    private void ShowStatus(Func<string> line)
    {
        statusLine = line;
        if (statusText is not null) statusText.text = RichText.Escape(line());
        ControlPanel(PanelStatus);
    }

    private void ShowSettings(Func<string> line)
    {
        settingsLine = line;
        if (settingsText is not null) settingsText.text = RichText.Escape(line());
        ControlPanel(PanelSettings);
    }
}

/// <summary>What the lobby is opened with: where each region's room service is, and a name to fill in.</summary>
public sealed record LobbyRequest(RoomServiceDirectory Directory)
{
    public string? Name { get; init; }

    /// <summary>Where the channel chat of a room service at the given address listens; none leaves the chat unconnected.</summary>
    public Func<string, ChatEndpoint?>? ChatFor { get; init; }
}

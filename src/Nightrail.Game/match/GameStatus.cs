namespace Nightrail.Game;

/// <summary>
/// The session's phase for every client: waiting, then the running match from the first lever pull, then
/// its end. Authority: online only the master starts the match (it closes the room, then sets the room
/// property "G" to 1) and every other client starts when it hears "G"; offline this client starts at
/// once. Each client runs the start list once and the end list once. A master who leaves between the
/// lever and "G" hands the start to the next master, which completes it as it takes over.
/// </summary>
public sealed partial class GameStatus : Behaviour, ISessionReportSource
{
    public Eventos? EmpezoElJuego;
    public Eventos? FinalizarOnline;
    public Eventos? FinalizarOffline;

    public string[] msmEnter = [];
    public string[] msmExit = [];
    public string[] waitForPlayers = [];
    public string[] closeRoom = [];
    public string[] finish = [];

    public bool wasShowCloseRoom;
    public GameObject? textClone;
    public bool endGame;

    /// <summary>The lever was pulled here while the match waited: a client that becomes master then starts it.</summary>
    private bool leverPulled;

    /// <summary>The start list has run on this client.</summary>
    private bool startRan;

    /// <summary>The waiting line has been on screen at some point in this session.</summary>
    public bool WaitingLineShown { get; private set; }

    private static IRoomSession? OnlineRoom => ManageGame.mg is { IsMultiplayer: true } ? RoomSession.Current : null;

    protected override void OnEnable()
    {
        var hub = ManageEvent.eventos;
        if (hub is null) return;
        hub.StartGame.AddListener(StartGame);
        hub.FinishGame.AddListener(FinishGame);
        hub.PlayerEnterRoom.AddListener(PlayerJoined);
        hub.PlayerLeftRoom.AddListener(PlayerLeft);
        hub.RoomPropertiesUpdate.AddListener(CatchStatusGames);
        hub.UpdatePlayerProperties.AddListener(CatchPlayerProperties);
        hub.SwitchMasterClient.AddListener(MasterSwitched);
    }

    protected override void OnDisable()
    {
        var hub = ManageEvent.eventos;
        if (hub is null) return;
        hub.StartGame.RemoveListener(StartGame);
        hub.FinishGame.RemoveListener(FinishGame);
        hub.PlayerEnterRoom.RemoveListener(PlayerJoined);
        hub.PlayerLeftRoom.RemoveListener(PlayerLeft);
        hub.RoomPropertiesUpdate.RemoveListener(CatchStatusGames);
        hub.UpdatePlayerProperties.RemoveListener(CatchPlayerProperties);
        hub.SwitchMasterClient.RemoveListener(MasterSwitched);
    }

    protected override void Start()
    {
        if (OnlineRoom is null) return;
        // Someone who arrives in a running match (a rejoin) plays it from the start of his session.
        if (ManageGame.mg!.startGame == 1) RunStartList();
        ManageTextWaitPlayers();
    }

    /// <summary>The lever was taken: the master (or this client, offline) starts the match.</summary>
    public void StartGame()
    {
        var mg = ManageGame.mg;
        if (mg is null || mg.startGame != 0) return;
        Log.Info("comenzo el juego");
        var room = OnlineRoom;
        if (room is not null)
        {
            leverPulled = true;
            if (room.IsMasterClient) StartAsMaster(mg);
            return;
        }
        RunStartList();
        mg.startGame = 1;
        ManageTextWaitPlayers();
    }

    private void StartAsMaster(ManageGame mg)
    {
        RunStartList();
        // Closed first: nobody may slip in between the start and the property that says so.
        mg.RoomStatus(true);
        mg.UpdateCustomProperties(RoomKeys.Started, 1);
        mg.startGame = 1;
        ManageTextWaitPlayers();
    }

    /// <summary>The room's properties changed: "G" = 1 starts the match on the clients that did not start it.</summary>
    public void CatchStatusGames(PropertyTable changed)
    {
        var room = OnlineRoom;
        var mg = ManageGame.mg;
        if (room is null || mg is null || room.IsMasterClient) return;
        if (!changed.TryGetValue(RoomKeys.Started, out var g) || g is not int started || started != 1) return;
        if (mg.startGame == 1 && startRan) return;
        Log.Info("comenzo el juego");
        RunStartList();
        mg.startGame = 1;
        ManageTextWaitPlayers();
    }

    private void MasterSwitched(NetPlayer newMaster)
    {
        var mg = ManageGame.mg;
        var room = OnlineRoom;
        if (mg is null || room is null || !newMaster.IsLocal) return;
        // The old master left after the lever was pulled but before it said so: the start is ours to finish.
        if (leverPulled && mg.startGame == 0) StartAsMaster(mg);
    }

    private void RunStartList()
    {
        if (startRan) return;
        startRan = true;
        EmpezoElJuego?.Accion();
    }

    /// <summary>The final objective was reached: the end list of this session's kind runs, once.</summary>
    public void FinishGame()
    {
        if (endGame) return;
        endGame = true;
        Captions.Raise(CaptionSound.MatchEnd, Captions.NoSource);
        var mg = ManageGame.mg;
        var list = mg is { IsMultiplayer: true } ? FinalizarOnline : FinalizarOffline;
        list?.Accion();
    }
}

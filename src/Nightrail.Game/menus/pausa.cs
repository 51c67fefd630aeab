using Nightrail.Net.Protocol;

namespace Nightrail.Game;

/// <summary>
/// The game scene's pause menu, with the settings of the main menu, and the connection-lost panel.
/// Offline, pausing stops game time and all sound; online the world keeps running for everyone, this player
/// included, and only the controls are held. Authority: this client's own; the disconnection it reports comes
/// from the room service, and one this player caused (leaving the match, or after the match ended) is not reported.
/// </summary>
public sealed class pausa : Behaviour
{
    private static readonly WorldStatic<pausa?> Registered = new(null);

    public static pausa? Current => Registered.Value;

    public bool GamePaused;
    public SettingsWidgets widgets = new();
    public Dropdown? idioma => widgets.idioma;
    public Dropdown? calidad => widgets.calidad;
    public Dropdown? fps => widgets.fps;
    public Slider? sensibilidad => widgets.sensibilidad;
    public Slider? sensibilidadTurret => widgets.sensibilidadTurret;
    public GameObject? conectionLost;
    /// <summary>The connection-lost panel's two reasons: the room's connection, or the server itself gone.</summary>
    public GameObject? lostReason, serverLostReason;
    public bool abandonar;
    public bool endGame;
    public readonly SceneActionList Pausar = new(), Reanudar = new(), LeaveGame = new();
    /// <summary>Raised with the scene actions, for code.</summary>
    public event Action? Pausing, Resumed, Left;

    public GameObject? pausePanel, settingsPanel, controlsPanel, pauseButton;
    private string page = PagePause;
    private RoomService? service;
    private ManageEvent? hub;

    public const string PagePause = "pause", PageSettings = "pause/settings", PageControls = "pause/controls", PageConnectionLost = "connectionLost";

    /// <summary>The panel on show, or null while playing.</summary>
    public string? ShownPanel => conectionLost.Exists() && conectionLost!.activeSelf ? PageConnectionLost : GamePaused ? page : null;

    protected override void Awake() => Registered.Value = this;

    protected override void OnDestroy()
    {
        if (Registered.Value == this) Registered.Value = null;
    }

    protected override void OnEnable()
    {
        service = RoomService.Current;
        if (service is not null) service.Disconnected += OnDisconnected;
        hub = ManageEvent.eventos;
        hub?.FinishGame.AddListener(EndGame);
    }

    protected override void OnDisable()
    {
        if (service is not null) service.Disconnected -= OnDisconnected;
        service = null;
        hub?.FinishGame.RemoveListener(EndGame);
        hub = null;
    }

    protected override void Start()
    {
        MenuSettings.Load(widgets, MenuSettings.PauseSensitivity);
        ShowPage(null);
    }

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(KeyNames.Escape) || World.UI.Focused is not null) return;
        if (controlsPanel.Exists() && controlsPanel!.activeSelf && controlsPanel.GetComponent<ControlsPage>() is { HoldsEscape: true }) return;
        if (conectionLost.Exists() && conectionLost!.activeSelf) return;
        if (!GamePaused) Paused(true);
        else if (page == PagePause) Paused(false);
        else ShowPage(PagePause);
    }

    public void Idioma(int amount) => MenuSettings.Idioma(amount);
    public void Calidad(int amount) => MenuSettings.Calidad(amount);
    public void Fps(int amount) => MenuSettings.Fps(amount);
    public void Sensibilidad(float value) => MenuSettings.Sensibilidad(value);
    public void SensibilidadTurret(float value) => MenuSettings.SensibilidadTurret(value);

    public void Paused(bool pausar)
    {
        if (pausar)
        {
            if (!SaveLoad.multijugador)
            {
                Time.timeScale = 0f;
                AudioListener.pause = true;
            }
            ManageGame.mg?.joystick?.ResetJoy();
            GamePaused = GamePause.paused = true;
            ShowPage(PagePause);
            Pausar.Invoke();
            Pausing?.Invoke();
            return;
        }
        Time.timeScale = 1f;
        AudioListener.pause = false;
        GamePaused = GamePause.paused = false;
        ShowPage(null);
        Reanudar.Invoke();
        Resumed?.Invoke();
        // The cameras read the sensitivities again.
        ManageEvent.eventos?.UpdateSetting.Invoke();
    }

    public void Pause() => Paused(true);
    public void Resume() => Paused(false);

    public void AbandonarPartida()
    {
        abandonar = true;
        if (SaveLoad.multijugador && service?.Client is { IsConnected: true } client) client.Disconnect();
        Time.timeScale = 1f;
        AudioListener.pause = false;
        LeaveGame.Invoke();
        Left?.Invoke();
    }

    /// <summary>Back to the main menu, through the loading scene when the game has one.</summary>
    public void BackToMenu()
    {
        if (SaveLoad.Save is { } save) save.SceneToLoadIndex = 0;
        Time.timeScale = 1f;
        AudioListener.pause = false;
        Menu.Requested = true;
        if (World.Scenes.IsRegistered(Menu.LoadScene)) World.Scenes.LoadScene(Menu.LoadScene);
        else World.Scenes.LoadScene(SceneIds.MenuIndex);
    }

    /// <summary>The pause menu's way out: leave the match (online, the room) and go back to the main menu.</summary>
    public void LeaveToMenu()
    {
        AbandonarPartida();
        BackToMenu();
    }

    public void EndGame() => endGame = true;

    private void OnDisconnected(Nightrail.Net.Protocol.DisconnectCause cause)
    {
        if (abandonar || endGame) return;
        Log.Info($"connection lost: {cause}");
        bool serverGone = cause.IsServerLost();
        lostReason?.SetActive(!serverGone);
        serverLostReason?.SetActive(serverGone);
        conectionLost?.SetActive(true);
    }

    public void ShowPage(string? id)
    {
        if (id is not null) page = id;
        pausePanel?.SetActive(id == PagePause);
        settingsPanel?.SetActive(id == PageSettings);
        controlsPanel?.SetActive(id == PageControls);
        pauseButton?.SetActive(id is null);
    }
}

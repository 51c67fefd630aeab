namespace Nightrail.Game;

/// <summary>
/// The main menu: play offline, play online (the lobby's panels), the character and option selection, the
/// settings and controls pages, the on-screen button layout editor, and quit. At start it sets the settings
/// widgets from the store and runs their operations, so a first start stores the defaults it shows.
/// Everything here is this client's own.
/// </summary>
public sealed class Menu : Behaviour
{
    public const string PanelMain = "main";
    public const string PanelSettings = "settings";
    public const string PanelControls = "controls";
    public const string PanelCharacter = "character";
    public const string PanelOnline = "online";
    public const string PanelLayout = "layout";
    /// <summary>The name of the loading scene; without it the game scene is loaded directly.</summary>
    public const string LoadScene = "Load";

    private static readonly WorldStatic<bool> Asked = new(false);
    private static readonly WorldStatic<Menu?> Shown = new(null);

    /// <summary>When set before start-up, the game opens the main menu.</summary>
    public static bool Requested { get => Asked.Value; set => Asked.Value = value; }

    /// <summary>The main menu of the running scene, if it is one.</summary>
    public static Menu? Current => Shown.Value;

    public SettingsWidgets widgets = new();
    public Dropdown? idioma => widgets.idioma;
    public Dropdown? calidad => widgets.calidad;
    public Dropdown? fps => widgets.fps;
    public Dropdown? region => widgets.region;
    public Slider? sensibilidad => widgets.sensibilidad;
    public Slider? sensibilidadTurret => widgets.sensibilidadTurret;
    public InputField? nombre => widgets.nombre;

    public GameObject? mainPanel, settingsPanel, controlsPanel, characterPanel, onlineRoot;
    /// <summary>The character and options screen (its own canvas over this one) and the button layout editor's.</summary>
    public SelectionScreen? selection;
    public GameObject? layoutEditor;
    /// <summary>A short notice on the main panel (a choice this build does not have yet).</summary>
    public Text? notice;
    /// <summary>The lobby, once opened, for the region list's choice.</summary>
    public MenuMultiplayer? lobby;

    private string shown = PanelMain;
    private string? noticeKey;
    private ManageEvent? hub;

    public string ShownPanel => shown == PanelOnline && lobby.Exists() ? PanelOnline + "/" + lobby!.ShownPanel : shown;

    protected override void Awake() => Shown.Value = this;

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.UpdateLanguage.AddListener(ShowNotice);
    }

    protected override void OnDisable()
    {
        hub?.UpdateLanguage.RemoveListener(ShowNotice);
        hub = null;
    }

    protected override void OnDestroy()
    {
        if (Shown.Value == this) Shown.Value = null;
    }

    protected override void Start()
    {
        MenuSettings.Load(widgets, MenuSettings.MainMenuSensitivity, Region);
        widgets.nombre?.onValueChanged.AddListener(n => SaveLoad.nombre = n);
        ShowPanel(PanelMain);
    }

    // Escape goes back one page (the controls to the settings, any other page to the main panel); while the
    // controls page waits for a key, Escape is that page's own (it stops waiting).
    protected override void Update()
    {
        if (!World.Input.GetKeyDown(KeyNames.Escape) || World.UI.Focused is not null) return;
        if (shown == PanelControls && controlsPanel.Exists() && controlsPanel!.GetComponent<ControlsPage>() is { HoldsEscape: true }) return;
        if (shown == PanelControls) ShowPanel(PanelSettings);
        else if (shown is PanelSettings or PanelCharacter) ShowPanel(PanelMain);
    }

    /// <summary>The region list's choice, as the lobby makes it.</summary>
    public void Region(int index)
    {
        World.Settings.SetInt(SettingKeys.Region, index);
        SaveLoad.servidor = RegionTable.Code(index);
    }

    public void Idioma(int amount) => MenuSettings.Idioma(amount);
    public void Calidad(int amount) => MenuSettings.Calidad(amount);
    public void Fps(int amount) => MenuSettings.Fps(amount);
    public void Sensibilidad(float value) => MenuSettings.Sensibilidad(value);
    public void SensibilidadTurret(float value) => MenuSettings.SensibilidadTurret(value);

    public void Offline() => SaveLoad.multijugador = false;
    public void Online() => SaveLoad.multijugador = true;

    /// <summary>Plays offline: the loading scene loads scene <paramref name="IdScene"/>.</summary>
    public void PlaySolo(int IdScene)
    {
        SaveLoad.multijugador = false;
        if (SaveLoad.Save is { } save) save.SceneToLoadIndex = IdScene;
        if (World.Scenes.IsRegistered(LoadScene)) World.Scenes.LoadScene(LoadScene);
        else World.Scenes.LoadScene(IdScene);
    }

    /// <summary>Opens the lobby's panels (online play).</summary>
    public void PlayOnline()
    {
        Online();
        ShowPanel(PanelOnline);
    }

    public void Aceptar() => World.Settings.SetInt(SettingKeys.Npa, 0);
    public void Rechazar() => World.Settings.SetInt(SettingKeys.Npa, 1);

    /// <summary>Quits: the store is written first, so nothing chosen is lost.</summary>
    public void Salir()
    {
        World.Settings.Flush();
        Application.Quit();
    }

    /// <summary>Opens a button's web address in the system browser; anything but an http or https address is refused.</summary>
    public bool OpenUrl(string url) => ExternalLinks.Open(url);

    public void OpenCharacters()
    {
        if (characterPanel.Exists()) ShowPanel(PanelCharacter);
        else if (selection.Exists()) selection.OpenOver(gameObject);
        else Notice("Coming soon.");
    }

    public void OpenLayoutEditor()
    {
        if (!layoutEditor.Exists())
        {
            Notice("Coming soon.");
            return;
        }
        ShowPanel(PanelLayout);
    }

    /// <summary>Back from the layout editor.</summary>
    public void CloseLayoutEditor()
    {
        ShowMain();
    }

    public void ShowPanel(string id)
    {
        shown = id;
        mainPanel?.SetActive(id == PanelMain);
        settingsPanel?.SetActive(id == PanelSettings);
        controlsPanel?.SetActive(id == PanelControls);
        characterPanel?.SetActive(id == PanelCharacter);
        layoutEditor?.SetActive(id == PanelLayout);
        onlineRoot?.SetActive(id == PanelOnline);
        if (id != PanelMain) Notice(null);
    }

    public void ShowMain() => ShowPanel(PanelMain);

    private void Notice(string? key)
    {
        noticeKey = key;
        ShowNotice();
    }

    // Built when shown, so it is built again when the language changes.
    private void ShowNotice()
    {
        if (notice.Exists()) notice!.text = noticeKey is null ? "" : RichText.Escape(Translations.Tr(noticeKey));
    }
}

namespace Nightrail.Game;

/// <summary>
/// The character and options screen: the stage's camera view with the choices below it. The selectors sit on
/// an object that is always on, so the stored (or first) choices are applied and recorded as soon as the menu
/// starts, whether or not the screen is ever opened. Opening hides the menu it covers; closing brings it back.
/// </summary>
public sealed class SelectionScreen : Behaviour, ISessionReportSource
{
    private static readonly WorldStatic<bool> OpenFirst = new(false);

    /// <summary>When set before the menu starts, the menu opens on this screen.</summary>
    public static bool OpenAtStart { get => OpenFirst.Value; set => OpenFirst.Value = value; }

    public GameObject? canvas;
    public GameObject? stage;
    /// <summary>
    /// The menu under this screen, faded out and deaf to pointers while it is open. It stays active, so what it
    /// listens to (the room service's notices) still reaches it.
    /// </summary>
    public CanvasGroup? cover;
    public SeleccionarJugador? characters;
    public SeleccionarObjeto? enemy;
    public SeleccionarObjeto? colour;

    public bool IsOpen => canvas.Exists() && canvas.activeSelf;

    protected override void Start()
    {
        if (OpenAtStart) Open();
    }

    public void Open()
    {
        Cover(false);
        stage?.SetActive(true);
        canvas?.SetActive(true);
    }

    /// <summary>Opens over <paramref name="menu"/>, which fades out meanwhile and comes back on closing.</summary>
    public void OpenOver(GameObject menu)
    {
        cover = menu.GetComponent<CanvasGroup>() ?? menu.AddComponent<CanvasGroup>();
        Open();
    }

    public void Close()
    {
        canvas?.SetActive(false);
        stage?.SetActive(false);
        Cover(true);
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("selection");
        s["open"] = IsOpen;
        s["character"] = characters?.actualSelect?.idName;
        s["enemy"] = enemy?.actualSelected?.idObj;
        s["colour"] = colour?.actualSelected?.idObj;
    }

    private void Cover(bool shown)
    {
        if (cover is null) return;
        cover.alpha = shown ? 1f : 0f;
        cover.blocksRaycasts = shown;
        cover.interactable = shown;
    }

    /// <summary>
    /// Builds the screen, closed, with its selectors already choosing: the menu's "Character" button calls
    /// <see cref="Open"/>. <paramref name="cover"/> is the menu canvas to fade out while it is open.
    /// </summary>
    public static SelectionScreen Build(SceneBuilder b, MenuMultiplayer? mm = null, GameObject? cover = null)
    {
        var stage = SelectionStage.Build(b);
        var selection = b.Create("Selection");
        var characters = selection.AddComponent<SeleccionarJugador>(s => { s.mm = mm; s.jugadores = stage.characters; });
        var enemy = Selector(selection, SelectionPacks.Enemy, stage.enemies, characters);
        var colour = Selector(selection, SelectionPacks.Colour, stage.colours, characters);
        var canvas = SelectionPanel.Build(b, characters, enemy, colour);
        var screen = selection.AddComponent<SelectionScreen>(s =>
        {
            s.canvas = canvas.gameObject;
            s.stage = stage.root;
            s.cover = cover is null ? null : cover.GetComponent<CanvasGroup>() ?? cover.AddComponent<CanvasGroup>();
            s.characters = characters;
            s.enemy = enemy;
            s.colour = colour;
        });
        canvas.done.onClick.AddListener(screen.Close);
        canvas.gameObject.SetActive(false);
        stage.root.SetActive(false);
        return screen;
    }

    private static SeleccionarObjeto Selector(GameObject on, OptionPack pack, PlayerResource[] options, SeleccionarJugador characters) =>
        on.AddComponent<SeleccionarObjeto>(s =>
        {
            s.idPack = pack.idPack;
            s.HashtableName = pack.hashtableName;
            s.typeData = pack.typeData;
            s.objetos = options;
            s.jugadores = characters;
        });
}

namespace Nightrail.Game;

/// <summary>
/// The loading screen's scene: a bar that eases to full with its percentage, then an invitation to tap that
/// fades out as the next scene comes in. The run-wide store comes along, so the scene also opens on its own.
/// </summary>
public static class LoadingScene
{
    /// <summary>The scenes the menus may ask for, by the id they store: 0 is the main menu.</summary>
    public static LevelID[] Table() =>
    [
        new(LoadScene.MenuId, SceneIds.Menu),
        new(SceneIds.GameIndex, SceneIds.Game),
    ];

    public const string SkipLine = "Tap or press any key to continue";

    private static readonly Vector2 BarSize = new(1100, 36);

    public static void Build(SceneBuilder b)
    {
        BootScene.AddStore(b);
        var canvas = MenuWidgets.Screen(b, "Loading");
        MenuWidgets.Label(b, canvas.transform, "Title", "NIGHTRAIL", new Vector2(0, 260), new Vector2(1300, 110), fontSize: 84,
            color: MenuWidgets.ButtonColor);

        var panel = MenuWidgets.Element(b, canvas.transform, "Loading Panel", new Vector2(0, -80), new Vector2(1200, 200));
        MenuWidgets.Label(b, panel.transform, "Heading", "Loading", new Vector2(0, 70), new Vector2(1100, 60), fontSize: 40,
            color: MenuWidgets.DimTextColor);
        var track = MenuWidgets.Element(b, panel.transform, "Bar Track", Vector2.Zero, BarSize);
        track.AddComponent<Image>(i => { i.color = MenuWidgets.FieldColor; i.raycastTarget = false; });
        var fill = MenuWidgets.Element(b, track.transform, "Bar", Vector2.Zero, Vector2.Zero);
        fill.GetComponent<RectTransform>()!.Stretch();
        var bar = fill.AddComponent<Image>(i =>
        {
            i.color = MenuWidgets.ButtonColor;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.raycastTarget = false;
        });
        var percent = MenuWidgets.Label(b, panel.transform, "Percentage", LoadAsync.StartText, new Vector2(0, -64), new Vector2(400, 60), fontSize: 36);
        panel.SetActive(false);

        var skip = MenuWidgets.Label(b, canvas.transform, "Skip", SkipLine, new Vector2(0, -300), new Vector2(1300, 70), fontSize: 40);
        var group = skip.gameObject.AddComponent<CanvasGroup>();
        var fade = skip.gameObject.AddComponent<LabelFade>(f => f.group = group);

        var loader = canvas.AddComponent<LoadAsync>(l =>
        {
            l.SceneToLoad = Table();
            l.loadingPanel = panel;
            l.loadingBar = bar;
            l.porcentage = percent;
            l.skipText = skip.gameObject;
            l.skipFade = fade;
        });
        // The new scene comes in when the invitation has faded.
        fade.onFaded.Add(new SceneAction(loader, nameof(LoadAsync.ActivarEscena)));
    }
}

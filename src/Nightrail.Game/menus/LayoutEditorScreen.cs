namespace Nightrail.Game;

/// <summary>
/// Builds the button layout screen: copies of the game's on-screen controls (the movement stick's zone
/// and both packs of action buttons, with the game's object names and places), a panel with the title,
/// the size and transparency sliders, and save, reset, pack and back buttons. The main menu opens it
/// as a panel; <see cref="BuildScene"/> makes it a scene of its own for checks.
/// </summary>
public static class LayoutEditorScreen
{
    public const string SceneName = "layout";
    public const int SortingOrder = 40;
    public static readonly Vector2 PanelSize = new(1300, 340);
    private static readonly Color ZoneTint = new(0.45f, 0.65f, 1f, 0f);
    private static readonly Color Glow = new(1f, 0.82f, 0.25f, 0.45f);

    /// <summary>The screen's parts a menu or a test reaches for.</summary>
    public sealed record Parts(GameObject Root, CustomizeButton Editor, List<SimpleButton> Buttons, Button Save, Button Reset, Button Pack, Button Back, Text Status);

    /// <summary>
    /// Builds the screen on its own canvas, shown. <paramref name="onBack"/> runs when the player leaves it
    /// (without it the back button hides the screen). A menu that opens it from a button hides
    /// <see cref="Parts.Root"/> after building and shows it on the button; the controls load their saved
    /// layout the first time it shows, and its texts follow the language each time.
    /// </summary>
    public static Parts Build(SceneBuilder b, Action? onBack = null)
    {
        var root = HealthHud.Canvas(b, "Layout Editor", SortingOrder);

        // The editing area takes every press that is not on the panel; the copies inside it have no handlers of their own.
        var area = b.Create("Editing Area", root.transform);
        area.layer = Layers.UI;
        area.AddComponent<RectTransform>(r => r.Stretch());
        EditorWidgets.Paint(area, Sprites.Square, new Color(0.03f, 0.05f, 0.09f, 0.94f));

        var hint = EditorWidgets.Box(b, area.transform, "Hint", new Vector2(0.5f, 1f), new Vector2(0, -PanelSize.Y - 40), new Vector2(1300, 60));
        var hintText = EditorWidgets.Label(b, hint.transform, "Text", 30);
        hintText.color = new Color(0.75f, 0.8f, 0.9f, 0.9f);

        var zone = PlayerHud.JoystickZone(b, area.transform);
        zone.GetComponent<Image>()!.color = ZoneTint;
        zone.GetComponent<Image>()!.sprite = Sprites.Square;
        var controls = b.Create("Controls", area.transform);
        controls.layer = Layers.UI;
        controls.AddComponent<RectTransform>(r => r.Stretch());
        var copies = new List<Boton>();
        foreach (var placed in PlayerHud.ButtonLayout)
        {
            var copy = PlayerHud.Round(b, controls.transform, placed, null, null);
            copy.AplicarAlpha(false);
            copies.Add(copy);
        }
        var buttons = HudLayout.Attach(zone, null, copies, forEditor: true);
        var marker = Marker(b, area.transform);
        foreach (var s in buttons)
        {
            var sprite = s.NameButton == PlayerHud.JoystickName ? Sprites.Square : Sprites.Circle;
            var target = s;
            s.Seleccionado.AddListener(() => marker.Show(target.First, sprite));
            s.Deseleccionado.AddListener(marker.Hide);
        }

        var panel = EditorWidgets.Box(b, root.transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0, -20), PanelSize);
        EditorWidgets.Paint(panel, Sprites.Square, EditorWidgets.Panel);
        var titleBox = EditorWidgets.Box(b, panel.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -15), new Vector2(1200, 64));
        var title = EditorWidgets.Label(b, titleBox.transform, "Text", 44);

        var sizeLabel = RowLabel(b, panel.transform, "Size Label", new Vector2(40, -105));
        var sizeSlider = EditorWidgets.Slider(b, panel.transform, "Size", new Vector2(0, 1), new Vector2(300, -105), new Vector2(320, 60), SimpleButton.MinEscala, SimpleButton.MaxEscala, new Vector2(0, 0.5f));
        var fadeLabel = RowLabel(b, panel.transform, "Transparency Label", new Vector2(660, -105));
        var fadeSlider = EditorWidgets.Slider(b, panel.transform, "Transparency", new Vector2(0, 1), new Vector2(940, -105), new Vector2(320, 60), SimpleButton.MinTransparencia, SimpleButton.MaxTransparencia, new Vector2(0, 0.5f));
        fadeSlider.SetValueWithoutNotify(1f);

        var status = EditorWidgets.Label(b, EditorWidgets.Box(b, panel.transform, "Status", new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(1200, 44)).transform, "Text", 26);
        status.color = new Color(0.6f, 0.9f, 0.6f, 1f);

        CustomizeButton? editor = null;
        bool turret = false;
        var row = new Vector2(0, -195);
        var save = EditorWidgets.TextButton(b, panel.transform, "Save", new Vector2(0.5f, 1f), row + new Vector2(-480, 0), new Vector2(250, 80), () =>
        {
            editor!.Guardar();
            // An explicit save should survive a crash, not only a clean exit.
            World.Current.Settings.Flush();
            status.text = LayoutEditorTexts.Pick(LayoutEditorTexts.Saved);
        });
        var reset = EditorWidgets.TextButton(b, panel.transform, "Reset", new Vector2(0.5f, 1f), row + new Vector2(-200, 0), new Vector2(250, 80), () =>
        {
            editor!.Reset();
            status.text = "";
        });
        var pack = EditorWidgets.TextButton(b, panel.transform, "Pack", new Vector2(0.5f, 1f), row + new Vector2(130, 0), new Vector2(350, 80), () =>
        {
            turret = !turret;
            ShowPack(editor!, copies, turret);
        });
        var back = EditorWidgets.TextButton(b, panel.transform, "Back", new Vector2(0.5f, 1f), row + new Vector2(470, 0), new Vector2(250, 80), () =>
        {
            if (onBack is not null) onBack();
            else root.SetActive(false);
        });
        foreach (var bt in new[] { save.button, reset.button, pack.button, back.button }) AddClick(bt);

        editor = area.AddComponent<CustomizeButton>(c =>
        {
            c.tittle = title;
            c.canvas = root.GetComponent<Canvas>();
            c.buttons = buttons.ToArray();
            c.transparencia = fadeSlider;
            c.escala = sizeSlider;
            c.noneSelected = LayoutEditorTexts.Title;
        });
        sizeSlider.onValueChanged.AddListener(editor.Escala);
        fadeSlider.onValueChanged.AddListener(editor.Transparencia);
        var texts = new (Text text, string[] words)[]
        {
            (hintText, LayoutEditorTexts.Hint), (sizeLabel, LayoutEditorTexts.Size), (fadeLabel, LayoutEditorTexts.Transparency),
            (save.label, LayoutEditorTexts.Save), (reset.label, LayoutEditorTexts.Reset), (back.label, LayoutEditorTexts.Back),
        };
        editor.TextsRebuilt += () =>
        {
            foreach (var (text, words) in texts) text.text = LayoutEditorTexts.Pick(words);
            pack.label.text = LayoutEditorTexts.Pick(turret ? LayoutEditorTexts.ShowOnFoot : LayoutEditorTexts.ShowTurret);
            status.text = "";
        };
        ShowPack(editor, copies, turret: false);
        editor.RefreshTexts();
        return new Parts(root, editor, buttons, save.button, reset.button, pack.button, back.button, status);
    }

    /// <summary>A scene of its own: the run-wide store if none is running yet, a hub for the language, and the screen.</summary>
    public static void BuildScene(SceneBuilder b)
    {
        if (!SaveLoad.Save.Exists())
        {
            b.Create("SaveLoad", rank: StartRank.Persistent).AddComponent<SaveLoad>(s =>
            {
                s.datos = SaveLoad.DefaultKeys();
                s.PlayerId = AvatarTemplates.Characters[0];
            });
        }
        b.Create("ManageEvent", rank: StartRank.Hub).AddComponent<ManageEvent>();
        Build(b, () => World.Current.Scenes.LoadScene(SceneIds.BootIndex));
    }

    // The two packs of action buttons overlap on the game screen, so the screen shows one pack at a time.
    private static void ShowPack(CustomizeButton editor, List<Boton> copies, bool turret)
    {
        int shown = turret ? 2 : 1;
        foreach (var copy in copies)
        {
            var placed = Array.Find(PlayerHud.ButtonLayout, s => s.Id == copy.idName);
            copy.button?.gameObject.SetActive(placed?.Pack == shown);
        }
        if (editor.actualSelected is SimpleButton { boton: { } sel } && sel.button is { } image && !image.gameObject.activeSelf)
            editor.SeleccionarBoton("");
        editor.RefreshTexts();
    }

    private static Text RowLabel(SceneBuilder b, Transform panel, string name, Vector2 at)
    {
        var box = EditorWidgets.Box(b, panel, name, new Vector2(0, 1), at, new Vector2(250, 60), new Vector2(0, 0.5f));
        return EditorWidgets.Label(b, box.transform, "Text", 30, TextAnchor.MiddleLeft);
    }

    private static SelectionMarker Marker(SceneBuilder b, Transform area)
    {
        var go = b.Create("Selection", area);
        go.layer = Layers.UI;
        go.AddComponent<RectTransform>(r => { r.Stretch(); r.sizeDelta = new Vector2(24, 24); });
        var glow = EditorWidgets.Paint(go, Sprites.Circle, Glow, raycast: false);
        var marker = go.AddComponent<SelectionMarker>(m => m.glow = glow);
        go.SetActive(false);
        return marker;
    }

    private static void AddClick(Button button)
    {
        var go = button.gameObject;
        var source = go.AddComponent<AudioSource>(a => a.spatialBlend = 0f);
        go.AddComponent<ButtonClicks>(c =>
        {
            c.source = source;
            c.click = SoundBank.Get(SoundBank.Click);
        });
    }
}

/*
 * Builds the locomotive's upgrade station at scene setup: a cabinet in the world, a screen panel
 * with one row per track, and a separate train health bar on the HUD. Build runs the whole
 * sequence, and its order matters: the rows made by Row yield the TrainLevel objects, the
 * LocomotoraUpgrade component receives them, and only then can the buttons be wired to that
 * component. The panel is hidden last. Ui creates the screen objects under the canvases, and Part
 * creates the cabinet's solid pieces.
 */
namespace Nightrail.Game;

/// <summary>
/// The upgrade panel on the locomotive: the cabinet at the cab's panel place, its screen panel (a button
/// and a bar for each track, the scrap held, a close button), and the train's health bar under the life bar.
/// </summary>
public static class UpgradePanelBuilder
{
    /// <summary>The tracks the locomotive offers: name, id and the scrap that completes each.</summary>
    public static readonly (string name, int id, int scrap)[] Tracks =
    [
        ("HEALTH", TrainLevel.Health, 10),
        ("SPEED", TrainLevel.Speed, 5),
        ("ARMOUR", TrainLevel.Armour, 5),
        ("TURRET DAMAGE", TrainLevel.Damage, 5),
    ];

    /// <summary>
    /// The same phrase in English, Spanish, Russian and Portuguese, in that order. It has no
    /// subject, so it reads correctly only after a name.
    /// </summary>
    public static readonly string[] InUse =
        ["is using the upgrade panel", "está usando el panel de mejoras", "пользуется панелью улучшений", "está usando o painel de melhorias"];

    /// <summary>
    /// Distance between row centres, not the height of a row's widgets: buttons are 80 high, which
    /// leaves a gap of 30.
    /// </summary>
    public const float RowHeight = 110f;
    /// <summary>
    /// Four rows have their centres at 150, 40, -70 and -180, so the last button ends at -220,
    /// inside the lower edge at -340. A fifth would end at -330 and just fit; a sixth needs a
    /// taller panel.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1100, 680);

    /// <summary>Where a track's button sits, from the panel's centre in reference pixels (1920×1080).</summary>
    public static Vector2 ButtonAt(int row) => new(390, 150 - row * RowHeight);

    /// <summary>
    /// Returns the component with its panel hidden. TrainFittings then registers it with the
    /// train's interactables and gives its DamageBar to the turret.
    /// </summary>
    public static LocomotoraUpgrade Build(SceneBuilder b, Transform engine, MapKit kit, SplineLocomotive loco)
    {
        // The marker's local position is reused under the engine, so it is right only while the
        // marker is a direct child of the engine. Without a marker the cabinet goes opposite the
        // lever's own fallback place.
        var place = engine.Find("upgrade_panel");
        var go = b.Create("Upgrade Panel", engine);
        go.transform.localPosition = place?.localPosition ?? new Vector3(-0.9f, TrainBuilder.DeckHeight, -3.4f);
        go.layer = Layers.Interactable;
        go.tag = controlador.TagPickup;
        // Larger than the cabinet on each axis, so a look slightly off it still finds it; it also
        // encloses the screen.
        go.AddComponent<BoxCollider>(c =>
        {
            c.center = new Vector3(0, 0.7f, 0);
            c.size = new Vector3(0.6f, 1.4f, 0.8f);
        });
        Part(b, go.transform, "Cabinet", kit.Cube, kit.Iron, new Vector3(0, 0.55f, 0), new Vector3(0.5f, 1.1f, 0.35f));
        // The cabinet's side face is at x 0.25 and the screen spans 0.25 to 0.27, so it lies on
        // the face without sinking into it.
        var screen = Part(b, go.transform, "Screen", kit.Cube, MapKit.Emissive("panel screen", new Color(0.2f, 0.8f, 0.55f), 1.2f), new Vector3(0.26f, 0.85f, 0), new Vector3(0.02f, 0.3f, 0.26f));
        screen.layer = Layers.Interactable;

        var canvas = HealthHud.Canvas(b, "Upgrade Panel HUD", 2);
        // The health bar has its own canvas, so it stays visible while the panel is closed.
        var health = TrainHealthBar(b, HealthHud.Canvas(b, "Train Health HUD", 1).transform);
        var panel = Ui(canvas.transform, "UIPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.GetComponent<RectTransform>()!.Stretch();
        // A shade over the world: presses beside the panel hit nothing underneath.
        panel.AddComponent<Image>(i => { i.sprite = Sprites.Square; i.color = new Color(0, 0, 0, 0.45f); });
        var box = Ui(panel.transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        // Not a raycast target: a press on the box's background passes to the shade behind it,
        // which stops it there.
        box.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = new Color(0.07f, 0.08f, 0.11f, 0.95f); i.raycastTarget = false; });
        Label(box.transform, "Title", "LOCOMOTIVE UPGRADES", new Vector2(-120, 270), new Vector2(700, 60), 44, TextAnchor.MiddleLeft);
        var scrap = Label(box.transform, "Scrap Count", LocomotoraUpgrade.ScrapText(0), new Vector2(260, 270), new Vector2(220, 60), 40, TextAnchor.MiddleRight);
        scrap.color = new Color(0.8f, 0.8f, 0.85f, 1f);
        Label(box.transform, "Scrap Label", "SCRAP", new Vector2(90, 270), new Vector2(160, 60), 30, TextAnchor.MiddleRight).color = new Color(0.6f, 0.6f, 0.65f, 1f);

        var levels = new TrainLevel[Tracks.Length];
        for (int row = 0; row < Tracks.Length; row++) levels[row] = Row(box.transform, row, Tracks[row].name, Tracks[row].id, Tracks[row].scrap);

        // Centred 10 units in from the top right corner and 90 wide, so it overhangs the box by 35
        // on both sides.
        var close = Ui(box.transform, "Close", new Vector2(0.5f, 0.5f), new Vector2(PanelSize.X / 2 - 10, PanelSize.Y / 2 - 10), new Vector2(90, 90));
        close.tag = PlayerHud.ButtonTag;
        var closeImage = close.AddComponent<Image>(i => { i.sprite = Sprites.Circle; i.color = new Color(0.6f, 0.15f, 0.12f, 0.95f); });
        Label(close.transform, "X", "X", Vector2.Zero, new Vector2(90, 90), 44, TextAnchor.MiddleCenter);
        var closeButton = close.AddComponent<Button>(bt => bt.targetGraphic = closeImage);

        var upgrade = go.AddComponent<LocomotoraUpgrade>(u =>
        {
            // Remote calls find the panel by this pair of ids, so the view id must differ from
            // those of the lever, the passenger attachment and the turret.
            u.idPool = TrainInteractables.PoolId;
            u.idView = TrainInteractables.UpgradeView;
            u.forceToBeActive = true;
            u.baseLocomotive = loco;
            // This HUD image is separate from the HEALTH track's bar inside the panel.
            u.TrainHealth = health;
            u.scrapCount = scrap;
            u.msm = InUse;
            u.trainLevel = levels;
            u.UIPanel = panel;
            u.spendSound = SoundBank.Get(SoundBank.PanelSpend);
            u.failSound = SoundBank.Get(SoundBank.PanelFail);
            u.completeSound = SoundBank.Get(SoundBank.PanelComplete);
            u.openSound = SoundBank.Get(SoundBank.PanelOpen);
            u.closeSound = SoundBank.Get(SoundBank.PanelClose);
        });
        closeButton.onClick.AddListener(upgrade.Close);
        foreach (var level in levels)
        {
            // SetUpdate is given the track's id, not its row: ARMOUR is in row 2 but has id 4.
            int id = level.id;
            level.button!.onClick.AddListener(() => upgrade.SetUpdate(id));
        }
        // The component sits on the cabinet, not on the panel, so hiding the panel does not
        // deactivate it.
        panel.SetActive(false);
        return upgrade;
    }

    private static TrainLevel Row(Transform box, int row, string name, int id, int scrap)
    {
        var at = ButtonAt(row);
        Label(box, $"{name} Label", name, new Vector2(-340, at.Y), new Vector2(300, 60), 34, TextAnchor.MiddleLeft);
        var track = Ui(box, $"{name} Bar", new Vector2(0.5f, 0.5f), new Vector2(20, at.Y), new Vector2(440, 34));
        track.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = new Color(0.15f, 0.15f, 0.18f, 1f); i.raycastTarget = false; });
        var fill = Ui(track.transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.GetComponent<RectTransform>()!.Stretch();
        var bar = fill.AddComponent<Image>(i =>
        {
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            // TrainLevel reads its level back from this fill, so zero here agrees with its
            // starting count of no pieces.
            i.fillAmount = 0f;
            i.color = id == TrainLevel.Health ? new Color(0.3f, 0.8f, 0.4f, 1f) : new Color(0.95f, 0.7f, 0.2f, 1f);
            i.raycastTarget = false;
        });
        var buttonGo = Ui(box, $"{name} Button", new Vector2(0.5f, 0.5f), at, new Vector2(150, 80));
        buttonGo.tag = PlayerHud.ButtonTag;
        var image = buttonGo.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = new Color(0.25f, 0.45f, 0.7f, 1f); });
        Label(buttonGo.transform, "Plus", "+1", Vector2.Zero, new Vector2(150, 80), 38, TextAnchor.MiddleCenter);
        var button = buttonGo.AddComponent<Button>(bt => bt.targetGraphic = image);
        // The scrap figure sets the step of the bar: with 5 needed, one piece adds 0.2; with 10,
        // it adds 0.1.
        return new TrainLevel { name = name, id = id, scrapNeeded = scrap, bar = bar, button = button };
    }

    /// <summary>The train's health beside the player's life bar at the top left, clear of the message lines below.</summary>
    private static Image TrainHealthBar(SceneBuilder b, Transform canvas)
    {
        // Anchor and pivot are both the top left corner, so the frame's own corner lies 500 right
        // of and 40 below the canvas's.
        var frame = Ui(canvas, "train frame", new Vector2(0, 1), new Vector2(500, -40), new Vector2(320, 34), pivot: new Vector2(0, 1));
        frame.AddComponent<Image>(i => { i.sprite = Sprites.Square; i.color = new Color(0.05f, 0.05f, 0.07f, 0.6f); i.raycastTarget = false; });
        // Four units smaller than the frame on each side, which leaves an even border.
        var fill = Ui(frame.transform, "TrainHealth", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(312, 26), pivot: new Vector2(0, 0.5f));
        var bar = fill.AddComponent<Image>(i =>
        {
            i.sprite = Sprites.Square;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillAmount = 0f;
            i.color = new Color(0.3f, 0.8f, 0.4f, 0.9f);
            i.raycastTarget = false;
        });
        Label(frame.transform, "train label", "TRAIN", new Vector2(10, 0), new Vector2(300, 34), 24, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        return bar;
    }

    private static GameObject Part(SceneBuilder b, Transform parent, string name, Mesh mesh, Material m, Vector3 at, Vector3 size)
    {
        var part = MapBuilder.Solid(b, parent, name, mesh, m, at, size);
        part.layer = Layers.Interactable;
        return part;
    }

    /// <summary>
    /// The optional point serves as both anchor and pivot; without it the label is anchored at its
    /// parent's centre. Labels ignore raycasts, so a press on "+1" or "X" reaches the button
    /// beneath.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, int fontSize, TextAnchor anchor, Vector2? at = null)
    {
        var go = Ui(parent, name, at ?? new Vector2(0.5f, 0.5f), position, size, at);
        return go.AddComponent<Text>(t => { t.text = text; t.fontSize = fontSize; t.alignment = anchor; t.raycastTarget = false; });
    }

    private static GameObject Ui(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name) { layer = Layers.UI };
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>(r =>
        {
            // Both anchors share one point, so sizeDelta is the real size and the position is an
            // offset from that point. Callers that stretch the rectangle afterwards pass zeros.
            r.anchorMin = r.anchorMax = anchor;
            if (pivot is { } p) r.pivot = p;
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
        return go;
    }
}

namespace Nightrail.Game;

/// <summary>
/// The player's on-screen controls, laid out for 1920×1080 and scaled with the window: the joystick zone
/// over the lower left, the on-foot buttons (pack 1) and the turret buttons (pack 2, hidden) on the right.
/// Buttons carry the tag "boton" so camera swipes that start on them are ignored.
/// </summary>
public static class PlayerHud
{
    public const string ButtonTag = "boton";

    public sealed record Controls(myJoystick Joystick, inputMobile Buttons);

    /// <summary>One action button as laid out: its id, label, centre from the lower right corner, size and pack.</summary>
    public sealed record HudButton(string Id, string Label, Vector2 FromBottomRight, float Size, int Pack);

    /// <summary>The action buttons' laid-out places; the layout screen builds its copies from the same table.</summary>
    public static readonly HudButton[] ButtonLayout =
    [
        new("jump", "JUMP", new Vector2(-150, 170), 170, 1),
        new("crouch", "CROUCH", new Vector2(-360, 110), 130, 1),
        new("run", "RUN", new Vector2(-150, 390), 130, 1),
        new("lookback", "BACK", new Vector2(-340, 320), 110, 1),
        new("pickup", "TAKE", new Vector2(-560, 200), 140, 1),
        new("shoot", "FIRE", new Vector2(-170, 200), 190, 2),
        new("leave", "LEAVE", new Vector2(-420, 150), 130, 2),
    ];

    public const string JoystickName = "Joystick";

    /// <summary>
    /// How much of the layout the game's HUD canvases keep on screen as the interface scale grows: down the
    /// right edge the column from the top (hint, train, chat, microphone, voices: about 500 units) and the
    /// action buttons from the bottom (about 455) share one screen height, and along the top the message
    /// lines (to 1152 units from the left) must not reach that column (its player count, 269 units from the right).
    /// </summary>
    public static readonly Vector2 FitBox = new(1440, 1000);

    /// <summary>
    /// Sizes a game HUD canvas: by the window's height, since the right edge's two groups share the height
    /// on any window shape (a wide window would push them together), and grown only as far as <see cref="FitBox"/> fits.
    /// </summary>
    public static void Fit(Canvas canvas)
    {
        canvas.matchWidthOrHeight = 1f;
        canvas.keepOnScreen = FitBox;
    }

    /// <summary>Opacity of a button's label at full transparency.</summary>
    public const float LabelAlpha = 0.9f;

    private static HudButton Placed(string id) => Array.Find(ButtonLayout, s => s.Id == id)
        ?? throw new ArgumentException($"the HUD has no button \"{id}\"", nameof(id));

    /// <summary>Builds the controls and puts the camera's look and look-back on <paramref name="camera"/>.</summary>
    public static Controls Build(SceneBuilder b, GameObject camera)
    {
        camera.AddComponent<cam>();
        camera.AddComponent<LookBack>();
        camera.AddComponent<ManagePostProcessing>();

        var canvas = b.Create("HUD");
        canvas.layer = Layers.UI;
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        // The pad works these buttons through its bindings, not by menu navigation.
        canvas.AddComponent<Canvas>(c => { c.sortingOrder = 1; c.padNavigation = false; Fit(c); });

        var joystick = BuildJoystick(b, canvas.transform);
        var controls = b.Create("Controls", canvas.transform);
        controls.AddComponent<RectTransform>(r => r.Stretch());
        var buttons = controls.AddComponent<inputMobile>();
        buttons.packBot =
        [
            new PackBoton
            {
                name = "on foot",
                id = 1,
                botones =
                [
                    Round(b, controls.transform, Placed("jump"), d => buttons.Saltar(), null),
                    Round(b, controls.transform, Placed("crouch"), d => buttons.Agacharse(), null),
                    Round(b, controls.transform, Placed("run"), d => buttons.Correr(true), u => buttons.Correr(false)),
                    Round(b, controls.transform, Placed("lookback"), d => buttons.LookBack(true), u => buttons.LookBack(false)),
                    Round(b, controls.transform, Placed("pickup"), d => { buttons.PickUpAlpha(true); buttons.PickUp(); }, u => buttons.PickUpAlpha(false)),
                ],
            },
            new PackBoton
            {
                name = "turret",
                id = 2,
                botones =
                [
                    Round(b, controls.transform, Placed("shoot"), d => buttons.ShootTurret(true), u => buttons.ShootTurret(false)),
                    LeaveButton(b, controls.transform, buttons),
                ],
            },
        ];
        foreach (var pack in buttons.packBot)
            foreach (var bt in pack.botones) bt.AplicarAlpha(false);
        buttons.SetActivePack(true, 1);
        buttons.ShowPickup(false);
        // Each button takes the player's saved place, size and transparency at its own start.
        HudLayout.Attach(joystick.gameObject, joystick, AllButtons(buttons), forEditor: false);
        b.Create("Desktop Controls").AddComponent<DesktopControls>();
        b.Create("Gamepad Controls").AddComponent<GamepadControls>();
        // The on-foot buttons go while the player lies dead.
        HealthHud.Build(b, OnFootButtons(buttons));
        ChatHud.Build(b, canvas.transform);
        return new Controls(joystick, buttons);
    }

    /// <summary>Every action button of every pack.</summary>
    public static List<Boton> AllButtons(inputMobile buttons)
    {
        var all = new List<Boton>();
        foreach (var pack in buttons.packBot) all.AddRange(pack.botones);
        return all;
    }

    /// <summary>The on-foot buttons that make way for a full-screen task (lying dead, the generator's dial); the pick-up button is the aim ray's to show.</summary>
    public static GameObject[] OnFootButtons(inputMobile buttons) =>
        Array.ConvertAll(Array.FindAll(buttons.packBot[0].botones, bt => bt.idName != "pickup"), bt => bt.button!.gameObject);

    /// <summary>The turret's leave button: it acts on its click, which is also how a gunner who dies leaves.</summary>
    private static Boton LeaveButton(SceneBuilder b, Transform parent, inputMobile buttons)
    {
        var leave = Round(b, parent, Placed("leave"), _ => { }, null);
        leave.button!.GetComponent<Button>()!.onClick.AddListener(buttons.LeaveTurret);
        return leave;
    }

    private static myJoystick BuildJoystick(SceneBuilder b, Transform canvas)
    {
        var zone = JoystickZone(b, canvas);
        var ring = zone.transform.GetChild(0).gameObject;
        var knob = zone.transform.GetChild(1).gameObject;
        return zone.AddComponent<myJoystick>(j =>
        {
            j.joyStick = [ring, knob, zone];
            j.velocidadAparecer = 2.5f;
        });
    }

    /// <summary>The stick's zone with its ring and knob (children 0 and 1), all clear until the stick shows.</summary>
    public static GameObject JoystickZone(SceneBuilder b, Transform canvas)
    {
        var zone = b.Create(JoystickName, canvas);
        zone.layer = Layers.UI;
        zone.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = Vector2.Zero;
            r.anchorMax = new Vector2(0.42f, 0.72f);
            r.sizeDelta = Vector2.Zero;
        });
        // Invisible, but it takes the presses of the zone.
        zone.AddComponent<Image>(i => i.color = new Color(1, 1, 1, 0));
        Disc(b, zone.transform, "Fondo", 260, false);
        Disc(b, zone.transform, "Knob", 110, false);
        return zone;
    }

    private static GameObject Disc(SceneBuilder b, Transform parent, string name, float size, bool raycast)
    {
        var go = b.Create(name, parent);
        go.layer = Layers.UI;
        go.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(size, size));
        go.AddComponent<Image>(i =>
        {
            i.sprite = Sprites.Circle;
            i.color = new Color(1, 1, 1, 0);
            i.raycastTarget = raycast;
        });
        return go;
    }

    /// <summary>The object name of an action button; its layout keys are formed from it.</summary>
    public static string ButtonObjectName(string id) => "Button " + id;

    /// <summary>An action button as laid out; without a press handler it is a look-alike that takes no presses of its own.</summary>
    public static Boton Round(SceneBuilder b, Transform parent, HudButton placed, Action<PointerEventData>? down, Action<PointerEventData>? up)
    {
        var (id, label, fromBottomRight, size) = (placed.Id, placed.Label, placed.FromBottomRight, placed.Size);
        var go = b.Create(ButtonObjectName(id), parent);
        go.layer = Layers.UI;
        go.tag = ButtonTag;
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = new Vector2(1, 0);
            r.anchoredPosition = fromBottomRight;
            r.sizeDelta = new Vector2(size, size);
        });
        var image = go.AddComponent<Image>(i => i.sprite = Sprites.Circle);
        if (down is not null) go.AddComponent<Button>(bt =>
        {
            bt.targetGraphic = image;
            bt.colors = new ColorBlock(Color.white, Color.white, Color.white);
            bt.onPointerDown.AddListener(down);
            if (up is not null) bt.onPointerUp.AddListener(up);
        });
        var text = b.Create("Label", go.transform);
        text.layer = Layers.UI;
        text.tag = ButtonTag;
        text.AddComponent<RectTransform>(r => r.Stretch());
        text.AddComponent<Text>(t =>
        {
            t.text = label;
            t.fontSize = (int)(size * 0.2f);
            t.color = new Color(0.08f, 0.1f, 0.16f, LabelAlpha);
            t.raycastTarget = false;
        });
        return new Boton { idName = id, button = image, alphaPress = 0.85f, alphaNormal = 0.4f };
    }
}

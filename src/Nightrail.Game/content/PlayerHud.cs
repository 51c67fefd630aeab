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

    /// <summary>Builds the controls and puts the camera's look and look-back on <paramref name="camera"/>.</summary>
    public static Controls Build(SceneBuilder b, GameObject camera)
    {
        camera.AddComponent<cam>();
        camera.AddComponent<LookBack>();
        camera.AddComponent<ManagePostProcessing>();

        var canvas = b.Create("HUD");
        canvas.layer = Layers.UI;
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        canvas.AddComponent<Canvas>(c => c.sortingOrder = 1);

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
                    Round(b, controls.transform, "jump", "JUMP", new Vector2(-150, 170), 170, d => buttons.Saltar(), null),
                    Round(b, controls.transform, "crouch", "CROUCH", new Vector2(-360, 110), 130, d => buttons.Agacharse(), null),
                    Round(b, controls.transform, "run", "RUN", new Vector2(-150, 390), 130, d => buttons.Correr(true), u => buttons.Correr(false)),
                    Round(b, controls.transform, "lookback", "BACK", new Vector2(-340, 320), 110, d => buttons.LookBack(true), u => buttons.LookBack(false)),
                    Round(b, controls.transform, "pickup", "TAKE", new Vector2(-560, 200), 140, d => { buttons.PickUpAlpha(true); buttons.PickUp(); }, u => buttons.PickUpAlpha(false)),
                ],
            },
            new PackBoton
            {
                name = "turret",
                id = 2,
                botones =
                [
                    Round(b, controls.transform, "shoot", "FIRE", new Vector2(-170, 200), 190, d => buttons.ShootTurret(true), u => buttons.ShootTurret(false)),
                    LeaveButton(b, controls.transform, buttons),
                ],
            },
        ];
        foreach (var pack in buttons.packBot)
            foreach (var bt in pack.botones) bt.AplicarAlpha(false);
        buttons.SetActivePack(true, 1);
        buttons.ShowPickup(false);
        b.Create("Desktop Controls").AddComponent<DesktopControls>();
        // The on-foot buttons go while the player lies dead.
        HealthHud.Build(b, OnFootButtons(buttons));
        ChatHud.Build(b, canvas.transform);
        return new Controls(joystick, buttons);
    }

    /// <summary>The on-foot buttons that make way for a full-screen task (lying dead, the generator's dial); the pick-up button is the aim ray's to show.</summary>
    public static GameObject[] OnFootButtons(inputMobile buttons) =>
        Array.ConvertAll(Array.FindAll(buttons.packBot[0].botones, bt => bt.idName != "pickup"), bt => bt.button!.gameObject);

    /// <summary>The turret's leave button: it acts on its click, which is also how a gunner who dies leaves.</summary>
    private static Boton LeaveButton(SceneBuilder b, Transform parent, inputMobile buttons)
    {
        var leave = Round(b, parent, "leave", "LEAVE", new Vector2(-420, 150), 130, _ => { }, null);
        leave.button!.GetComponent<Button>()!.onClick.AddListener(buttons.LeaveTurret);
        return leave;
    }

    private static myJoystick BuildJoystick(SceneBuilder b, Transform canvas)
    {
        var zone = b.Create("Joystick", canvas);
        zone.layer = Layers.UI;
        zone.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = Vector2.Zero;
            r.anchorMax = new Vector2(0.42f, 0.72f);
            r.sizeDelta = Vector2.Zero;
        });
        // Invisible, but it takes the presses of the zone.
        zone.AddComponent<Image>(i => i.color = new Color(1, 1, 1, 0));
        var ring = Disc(b, zone.transform, "Fondo", 260, false);
        var knob = Disc(b, zone.transform, "Knob", 110, false);
        return zone.AddComponent<myJoystick>(j =>
        {
            j.joyStick = [ring, knob, zone];
            j.velocidadAparecer = 2.5f;
        });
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

    private static Boton Round(SceneBuilder b, Transform parent, string id, string label, Vector2 fromBottomRight, float size,
        Action<PointerEventData> down, Action<PointerEventData>? up)
    {
        var go = b.Create("Button " + id, parent);
        go.layer = Layers.UI;
        go.tag = ButtonTag;
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = new Vector2(1, 0);
            r.anchoredPosition = fromBottomRight;
            r.sizeDelta = new Vector2(size, size);
        });
        var image = go.AddComponent<Image>(i => i.sprite = Sprites.Circle);
        go.AddComponent<Button>(bt =>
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
            t.color = new Color(0.08f, 0.1f, 0.16f, 0.9f);
            t.raycastTarget = false;
        });
        return new Boton { idName = id, button = image, alphaPress = 0.85f, alphaNormal = 0.4f };
    }
}

/*
 * Assembles the voice chat interface by hand and wires its controls to the components that act on
 * them. Build works in dependency order: the VoiceChat, then the VoiceManager that holds it, then
 * the buttons, dialogs and players panel whose handlers call into these. The private builders
 * place everything through UiPart, where a position is an offset in canvas pixels from the anchor,
 * so from a top right anchor negative values run left and down. SpeakingMark is separate from that
 * path and needs only a marker and its name pointer.
 */
namespace Nightrail.Game;

/// <summary>
/// The voice chat in the game scene: the voice component on the room connection, the microphone and speaker
/// buttons under the hint button, the permission dialogs, and the per-player panel behind the VOICES button.
/// </summary>
public static class VoiceHud
{
    /// <summary>
    /// Shared by the on discs, the talk button, the speaking mark and the volume fill, so a change
    /// here recolours all four.
    /// </summary>
    private static readonly Color Live = new(0.2f, 0.75f, 0.4f, 0.95f);
    /// <summary>
    /// Serves both the greyed disc of a toggle and the empty track of a volume slider.
    /// </summary>
    private static readonly Color Off = new(0.35f, 0.37f, 0.42f, 0.9f);
    private static readonly Color Struck = new(0.9f, 0.2f, 0.2f, 0.95f);
    private static readonly Color Panel = new(0.06f, 0.08f, 0.12f, 0.92f);
    private static readonly Color Action = new(0.1f, 0.3f, 0.35f, 0.95f);

    /// <param name="placeOf">Where a player's voice comes from, by nickname.</param>
    public static VoiceManager Build(SceneBuilder b, Func<string, Transform?> placeOf)
    {
        b.Create("Permiso").AddComponent<Permiso>();
        // The lookup is passed as a function, so a nickname is resolved when VoiceChat asks, not
        // while the scene is built. It may return null for a player without a place.
        var comms = b.Create("VoiceChat").AddComponent<VoiceChat>(v => v.placeOf = placeOf);

        var canvas = b.Create("Voice HUD");
        canvas.layer = Layers.UI;
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        // Always-on toggles, not a menu: the pad's d-pad and A/B stay the game's.
        canvas.AddComponent<Canvas>(c => { c.sortingOrder = 3; c.padNavigation = false; PlayerHud.Fit(c); });

        // Created before the controls because their handlers capture it. Its icon, disc and dialog
        // fields are filled further down, so nothing that runs during AddComponent can rely on
        // them.
        var manager = canvas.AddComponent<VoiceManager>(m => m.comms = comms);
        // Buttons 70 px wide at steps of 80 px leave gaps of 10 px; the talk button continues the
        // same row at -230.
        var micro = Toggle(canvas.transform, "Micro Button", "MIC", new Vector2(-150, -410), out var onMicro, out var offMicro);
        var voice = Toggle(canvas.transform, "Voice Button", "VOICE", new Vector2(-70, -410), out var onVoice, out var offVoice);
        // Microfono takes an argument and the click listener gives none, hence the lambda; Voice
        // fits the listener as it is.
        micro.GetComponent<Button>()!.onClick.AddListener(() => manager.Microfono(false));
        voice.GetComponent<Button>()!.onClick.AddListener(manager.Voice);
        (manager.iconMicro, manager.onMicro, manager.offMicro) = (micro.GetComponent<Image>(), onMicro, offMicro);
        (manager.iconVoice, manager.onVoice, manager.offVoice) = (voice.GetComponent<Image>(), onVoice, offVoice);

        canvas.AddComponent<VoiceKeys>(k => k.manager = manager);
        BuildTalkButton(canvas, comms);
        BuildDialogs(canvas.transform, manager);
        BuildPlayersPanel(canvas.transform, comms);
        return manager;
    }

    /// <summary>The mark beside a name pointer that lights while that player speaks: a green disc with sound waves.</summary>
    public static void SpeakingMark(Transform marker, PointerName pointer)
    {
        // Over the name, which is centred in its marker whatever its length.
        var mark = Ui(marker, "Speaking", new Vector2(0.5f, 1), new Vector2(-8, 18), new Vector2(30, 30));
        mark.AddComponent<Image>(i => { i.sprite = Sprites.Circle; i.color = Live; i.raycastTarget = false; });
        // A child of the disc, so one SetActive on the mark hides or shows both. Its centre lies
        // 16 px past the disc's right edge and its box is 30 px wide, which leaves 1 px between
        // them.
        var waves = Ui(mark.transform, "Waves", new Vector2(1, 0.5f), new Vector2(16, 0), new Vector2(30, 30));
        waves.AddComponent<Text>(t => { t.text = ")))"; t.fontSize = 24; t.color = Live; t.raycastTarget = false; });
        mark.SetActive(false);
        // On the pointer itself, which stays active while the marker comes and goes with the screen.
        pointer.gameObject.AddComponent<PointerSpeaking>(s => { s.pointer = pointer; s.indicator = mark; });
    }

    /// <summary>
    /// Returns the button and hands back both state discs, still active and stacked. No state is
    /// chosen here: Build passes the discs and the backing image to the manager.
    /// </summary>
    private static GameObject Toggle(Transform parent, string name, string label, Vector2 fromTopRight, out Image on, out Image off)
    {
        var go = Ui(parent, name, new Vector2(1, 1), fromTopRight, new Vector2(70, 70));
        go.tag = PlayerHud.ButtonTag;
        var image = go.AddComponent<Image>(i => { i.sprite = Sprites.Circle; i.color = new Color(0, 0, 0, 0.35f); });
        go.AddComponent<Button>(bt => bt.targetGraphic = image);
        // The discs are 60 px on a 70 px backing, leaving a 5 px rim, and ignore raycasts so that
        // a press reaches the backing. Later siblings draw on top, so the label is added last.
        on = Disc(go.transform, "On", Live);
        off = Disc(go.transform, "Off", Off);
        // Off is the same disc, greyed and struck through.
        var bar = Ui(off.transform, "Strike", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(74, 8));
        bar.transform.localEulerAngles = new Vector3(0, 0, 45);
        bar.AddComponent<Image>(i => { i.sprite = Sprites.Square; i.color = Struck; i.raycastTarget = false; });
        Label(go.transform, label, 17);
        return go;
    }

    /// <summary>
    /// Push-to-talk needs both edges of a press, so this button listens to pointer down and up
    /// instead of onClick.
    /// </summary>
    private static void BuildTalkButton(GameObject canvas, VoiceChat comms)
    {
        var go = Ui(canvas.transform, "Talk Button", new Vector2(1, 1), new Vector2(-230, -410), new Vector2(70, 70));
        go.tag = PlayerHud.ButtonTag;
        var image = go.AddComponent<Image>(i => { i.sprite = Sprites.Circle; i.color = Live; });
        // Sits on the canvas rather than on the button, which starts inactive: a component on an
        // inactive object gets no updates and could not bring its own button back.
        var talk = canvas.AddComponent<PushToTalkButton>(p => { p.comms = comms; p.button = go; });
        go.AddComponent<Button>(bt =>
        {
            bt.targetGraphic = image;
            bt.onPointerDown.AddListener(_ => talk.Press(true));
            bt.onPointerUp.AddListener(_ => talk.Press(false));
        });
        Label(go.transform, VoiceTexts.Pick(VoiceTexts.Talk), 17);
        go.SetActive(false);
    }

    private static Image Disc(Transform parent, string name, Color colour)
    {
        var go = Ui(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        return go.AddComponent<Image>(i => { i.sprite = Sprites.Circle; i.color = colour; i.raycastTarget = false; });
    }

    /// <summary>
    /// Builds both dialogs under one cover, so hiding the root hides whichever is open. They are
    /// left active here, and the manager receives the root, the dialogs and the notice.
    /// </summary>
    private static void BuildDialogs(Transform parent, VoiceManager manager)
    {
        var root = Ui(parent, "Permission Dialogs", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        root.GetComponent<RectTransform>()!.Stretch();
        // A dim cover over the game takes the presses while a dialog is open.
        root.AddComponent<Image>(i => i.color = new Color(0, 0, 0, 0.45f));

        var request = Dialog(root.transform, "Request Permission", VoiceTexts.Request);
        DialogButton(request.transform, VoiceTexts.Allow, new Vector2(-230, 60), manager.SolicitarPermiso);
        DialogButton(request.transform, VoiceTexts.NotNow, new Vector2(0, 60), manager.CloseDialogs);
        // Refusing for good has its own handler, while NotNow goes to CloseDialogs. Buttons 210 px
        // wide at 230 px steps leave gaps of 20 px.
        DialogButton(request.transform, VoiceTexts.Never, new Vector2(230, 60), manager.RechazarPermiso);
        // Fits between the buttons, which end 95 px above the dialog's bottom, and the body text,
        // which starts at 190: this line covers 125 to 175.
        var noDevice = Ui(request.transform, "No Device", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(760, 50));
        noDevice.AddComponent<Text>(t => { t.text = VoiceTexts.Pick(VoiceTexts.NoDevice); t.fontSize = 28; t.color = new Color(1f, 0.45f, 0.35f); t.raycastTarget = false; });

        var denied = Dialog(root.transform, "Denied Permission", VoiceTexts.Denied);
        DialogButton(denied.transform, VoiceTexts.Allow, new Vector2(-120, 60), manager.SolicitarPermiso);
        DialogButton(denied.transform, VoiceTexts.NotNow, new Vector2(120, 60), manager.CloseDialogs);

        (manager.DialogRoot, manager.RequestPermissionDialog, manager.DeniedPermissionDialog, manager.NoDeviceNotice) = (root, request, denied, noDevice);
    }

    private static GameObject Dialog(Transform parent, string name, string[] text)
    {
        var go = Ui(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 380));
        go.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = Panel; });
        var body = Ui(go.transform, "Text", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(760, 160));
        body.AddComponent<Text>(t => { t.text = VoiceTexts.Pick(text); t.fontSize = 32; t.raycastTarget = false; });
        return go;
    }

    /// <summary>
    /// The object's name uses the first text whatever Pick returns for the caption, so it stays the
    /// same across languages. The label array must therefore hold at least one entry.
    /// </summary>
    private static void DialogButton(Transform parent, string[] label, Vector2 fromBottom, Action click)
    {
        var go = Ui(parent, "Button " + label[0], new Vector2(0.5f, 0), fromBottom, new Vector2(210, 70));
        var image = go.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = Action; });
        go.AddComponent<Button>(bt => { bt.targetGraphic = image; bt.onClick.AddListener(click); });
        Label(go.transform, VoiceTexts.Pick(label), 28);
    }

    private static void BuildPlayersPanel(Transform parent, VoiceChat comms)
    {
        var open = Ui(parent, "Voices Button", new Vector2(1, 1), new Vector2(-110, -480), new Vector2(150, 48));
        open.tag = PlayerHud.ButtonTag;
        var openImage = open.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = Action; });
        Label(open.transform, VoiceTexts.Pick(VoiceTexts.Voices), 24);

        // Both this and the height are constants, so SlotCount must remain a compile-time
        // constant.
        const int rowCount = GameScene.SlotCount - 1;
        // The rows from the top, the push-to-talk switch along the bottom.
        const float height = rowCount * 70 + 90;
        // The position is the panel's centre, so half the height is subtracted to hold the top
        // edge at -520 for any row count. With 3 rows the height is 300, the centre -670 and the
        // bottom -820.
        var panel = Ui(parent, "Voices Panel", new Vector2(1, 1), new Vector2(-260, -520 - height / 2), new Vector2(480, height));
        panel.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = Panel; });
        var players = panel.AddComponent<VoicePlayersPanel>(p => p.comms = comms);
        var rows = new VoicePlayersPanel.Row[rowCount];
        // The rows need the panel component for their handlers, so it exists first and gets the
        // finished array afterwards.
        for (int r = 0; r < rowCount; r++) rows[r] = Row(panel.transform, players, r);
        players.rows = rows;
        var mode = Ui(panel.transform, "Push To Talk", new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(440, 52));
        var modeImage = mode.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = Action; });
        mode.AddComponent<Button>(bt => { bt.targetGraphic = modeImage; bt.onClick.AddListener(players.TogglePushToTalk); });
        players.pushToTalkLabel = Label(mode.transform, "", 22);
        panel.SetActive(false);
        // Reads activeSelf at each click, so the button stays right even if something else has
        // closed the panel.
        open.AddComponent<Button>(bt => { bt.targetGraphic = openImage; bt.onClick.AddListener(() => panel.SetActive(!panel.activeSelf)); });
    }

    private static VoicePlayersPanel.Row Row(Transform panel, VoicePlayersPanel players, int index)
    {
        var row = new VoicePlayersPanel.Row();
        // Rows are 60 px high at a 70 px pitch: row 0 is centred at -45 and row 1 at -115. Below
        // the last row 85 px remain for the push-to-talk switch.
        var go = Ui(panel, $"Row {index + 1}", new Vector2(0.5f, 1), new Vector2(0, -45 - index * 70), new Vector2(460, 60));
        var name = Ui(go.transform, "Name", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(150, 50));
        row.name = name.AddComponent<Text>(t => { t.fontSize = 26; t.alignment = TextAnchor.MiddleLeft; t.raycastTarget = false; });

        var mute = Ui(go.transform, "Mute", new Vector2(0, 0.5f), new Vector2(225, 0), new Vector2(130, 50));
        var muteImage = mute.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = Action; });
        // The handler captures the row itself, not a player, so ToggleMute must work out who
        // currently occupies it.
        mute.AddComponent<Button>(bt => { bt.targetGraphic = muteImage; bt.onClick.AddListener(() => players.ToggleMute(row)); });
        row.muteLabel = Label(mute.transform, VoiceTexts.Pick(VoiceTexts.Mute), 20);

        var track = Ui(go.transform, "Volume", new Vector2(0, 0.5f), new Vector2(375, 0), new Vector2(150, 16));
        track.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = Off; });
        // Has no size of its own: the slider stretches it through fillRect to match the value.
        var fill = Ui(track.transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = Live; i.raycastTarget = false; });
        row.volume = track.AddComponent<Slider>(s =>
        {
            s.fillRect = fill.GetComponent<RectTransform>();
            s.minValue = 0f;
            s.maxValue = 1f;
            // Set after the range and before the listener is added, so building a row at full
            // volume does not call SetVolume.
            s.SetValueWithoutNotify(1f);
            s.onValueChanged.AddListener(v => players.SetVolume(row, v));
        });
        row.root = go;
        // A row starts hidden, with no player's name in it.
        go.SetActive(false);
        return row;
    }

    /// <summary>
    /// Stretches over its parent and ignores raycasts, so presses pass to the button behind. The
    /// Text is returned for captions that change later, such as mute and push-to-talk.
    /// </summary>
    private static Text Label(Transform parent, string text, int size)
    {
        var go = Ui(parent, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        go.GetComponent<RectTransform>()!.Stretch();
        return go.AddComponent<Text>(t => { t.text = text; t.fontSize = size; t.raycastTarget = false; });
    }

    private static GameObject Ui(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiPart.Make(parent, name, anchor, position, size);
}

namespace Nightrail.Game;

/// <summary>
/// The controls page: one row per action with its key; clicking a row waits for the next key press, which is
/// bound unless another action has it (then the page says so and keeps the old key). Escape stops waiting.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    public Text[] keyLabels = [];
    public Text? status;
    private int waiting = -1;
    private int waitFrom = -1;
    private string statusKey = "Click an action, then press its new key.";
    private ManageEvent? hub;

    private int escapeFrame = -1;

    /// <summary>The action waiting for its key, or -1.</summary>
    public int Waiting => waiting;

    /// <summary>Escape belongs to this page this frame: it is waiting for a key, or Escape just stopped the wait.</summary>
    public bool HoldsEscape => waiting >= 0 || escapeFrame == Time.frameCount;

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.UpdateLanguage.AddListener(ShowStatus);
        waiting = -1;
        statusKey = "Click an action, then press its new key.";
        Refresh();
    }

    protected override void OnDisable()
    {
        hub?.UpdateLanguage.RemoveListener(ShowStatus);
        hub = null;
        waiting = -1;
    }

    public void Pick(int action)
    {
        waiting = action;
        // The click that picked the row is not a key; keys count from the next frame.
        waitFrom = Time.frameCount + 1;
        statusKey = "Press a key…";
        Refresh();
    }

    public void ResetDefaults()
    {
        KeyBindings.ResetToDefaults(World.Settings);
        waiting = -1;
        statusKey = "Click an action, then press its new key.";
        Refresh();
    }

    protected override void Update()
    {
        if (waiting < 0 || Time.frameCount < waitFrom || World.Input.KeysDown.Count == 0) return;
        foreach (var key in World.Input.KeysDown)
        {
            if (key == KeyNames.Escape)
            {
                escapeFrame = Time.frameCount;
                Stop();
            }
            else if (KeyBindings.TryBind(World.Settings, waiting, key, out int takenBy)) Stop();
            else if (takenBy >= 0) statusKey = "That key is taken by another action.";
            else continue;
            break;
        }
        Refresh();
    }

    private void Stop()
    {
        waiting = -1;
        statusKey = "Click an action, then press its new key.";
    }

    private void Refresh()
    {
        for (int i = 0; i < keyLabels.Length && i < KeyBindings.Count; i++)
            if (keyLabels[i].Exists()) keyLabels[i].text = i == waiting ? "…" : RichText.Escape(KeyBindings.KeyOf(World.Settings, i));
        ShowStatus();
    }

    // Built when shown, so it is built again when the language changes.
    private void ShowStatus()
    {
        if (status.Exists()) status!.text = RichText.Escape(Translations.Tr(statusKey));
    }

    public static readonly Vector2 Size = new(1640, 940);

    public static GameObject Build(SceneBuilder b, Transform parent, Action back)
    {
        var panel = MenuWidgets.Panel(b, parent, "Panel Controls", Size);
        var p = panel.transform;
        var t = panel.AddComponent<Traductor>();
        var page = panel.AddComponent<ControlsPage>();
        t.Add("Controls", MenuWidgets.Label(b, p, "Heading", "", new Vector2(0, 405), new Vector2(1400, 70), fontSize: 48));
        page.status = MenuWidgets.Label(b, p, "Status", "", new Vector2(0, 330), new Vector2(1500, 56), fontSize: 30, color: MenuWidgets.DimTextColor);
        page.keyLabels = new Text[KeyBindings.Count];
        for (int i = 0; i < KeyBindings.Count; i++)
        {
            int action = i;
            float x = i < 7 ? -400 : 400, y = 250 - (i % 7) * 88;
            var row = MenuWidgets.Button(b, p, "Bind " + KeyBindings.ActionNames[i], "", new Vector2(x, y), new Vector2(720, 76),
                () => page.Pick(action), quiet: true);
            var name = row.GetComponentInChildren<Text>()!;
            name.alignment = TextAnchor.MiddleLeft;
            name.fontSize = 30;
            name.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-40, 0);
            t.Add(KeyBindings.ActionNames[i], name);
            page.keyLabels[i] = MenuWidgets.Label(b, row.transform, "Key", "", new Vector2(220, 0), new Vector2(240, 80), fontSize: 30,
                alignment: TextAnchor.MiddleRight, color: MenuWidgets.ButtonColor);
        }
        t.Add("BACK", MenuWidgets.Button(b, p, "Button Back", "", new Vector2(-400, -410), new Vector2(420, 84), back, quiet: true)
            .GetComponentInChildren<Text>()!);
        t.Add("RESET TO DEFAULTS", MenuWidgets.Button(b, p, "Button Reset", "", new Vector2(400, -410), new Vector2(420, 84), page.ResetDefaults)
            .GetComponentInChildren<Text>()!);
        return panel;
    }
}

namespace Nightrail.Game;

// The pad on the controls page: each row whose action the pad also has shows its button beside the key, and one
// more row holds the pad's pause. While a row waits, a pad button binds the row's pad action (refused, with the
// page saying so, when another action of the same moment has it); the row's own button again just stops waiting.
public sealed partial class ControlsPage
{
    /// <summary>The pad action of each key row (null where the pad has none), then the pause row's.</summary>
    public static readonly string?[] PadActionOfRow =
    [
        null, null, null, null,
        GamepadBindings.Run, GamepadBindings.Crouch, null, GamepadBindings.Jump,
        GamepadBindings.PickUp, GamepadBindings.LookBack, null,
        GamepadBindings.Fire, GamepadBindings.LeaveTurret,
        GamepadBindings.Pause,
    ];

    /// <summary>The row that only the pad has: the pause (Escape opens it on the keyboard and is never rebound).</summary>
    public static int PauseRow => KeyBindings.Count;

    /// <summary>The pad button beside each row's key (empty where the pad has no such action).</summary>
    public Text[] padLabels = [];

    private void BindPad(GamepadButton pressed)
    {
        if (waiting >= PadActionOfRow.Length || PadActionOfRow[waiting] is not { } key)
        {
            statusKey = "This action has no pad button.";
            return;
        }
        if (GamepadBindings.TryBind(World.Settings, key, pressed, out _)) Stop();
        else statusKey = "That button is taken by another action.";
    }

    private void RefreshPad()
    {
        var store = World.Settings;
        for (int i = 0; i < padLabels.Length && i < PadActionOfRow.Length; i++)
        {
            if (!padLabels[i].Exists() || PadActionOfRow[i] is not { } key) continue;
            padLabels[i].text = i == waiting ? "…" : GamepadBindings.Get(store, GamepadBindings.IndexOf(key)).ToString();
        }
        if (keyLabels.Length > PauseRow && keyLabels[PauseRow].Exists()) keyLabels[PauseRow].text = KeyNames.Escape;
    }

    private static void BuildPadRows(SceneBuilder b, Transform p, Traductor t, ControlsPage page)
    {
        // The pause row takes the free place at the foot of the second column.
        var keys = new Text[PauseRow + 1];
        Array.Copy(page.keyLabels, keys, page.keyLabels.Length);
        var pause = MenuWidgets.Button(b, p, "Bind Pause", "", new Vector2(400, 250 - (PauseRow % 7) * 88), new Vector2(720, 76),
            () => page.Pick(PauseRow), quiet: true);
        var name = pause.GetComponentInChildren<Text>()!;
        name.alignment = TextAnchor.MiddleLeft;
        name.fontSize = 30;
        name.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-40, 0);
        t.Add("Pause", name);
        keys[PauseRow] = MenuWidgets.Label(b, pause.transform, "Key", "", new Vector2(220, 0), new Vector2(240, 80), fontSize: 30,
            alignment: TextAnchor.MiddleRight, color: MenuWidgets.ButtonColor);
        page.keyLabels = keys;

        page.padLabels = new Text[PadActionOfRow.Length];
        for (int i = 0; i < PadActionOfRow.Length; i++)
        {
            if (PadActionOfRow[i] is null) continue;
            var row = i == PauseRow ? pause.transform : keys[i].transform.parent!;
            page.padLabels[i] = MenuWidgets.Label(b, row, "Pad", "", new Vector2(45, 0), new Vector2(130, 80), fontSize: 26,
                alignment: TextAnchor.MiddleRight, color: MenuWidgets.DimTextColor);
        }
    }
}

/*
 * Builds the main menu's object tree and wires it to a Menu component, which switches the pages
 * from then on. Build adds Menu before the pages because their buttons call back into it, then
 * stores the page roots in Menu's fields, where ShowPanel turns them on and off. MainPanel lays
 * out the front page and hands its notice line to the same Menu. The other pages and the lobby end
 * up inactive, so the front page is what shows first.
 */
namespace Nightrail.Game;

/// <summary>
/// The main menu's canvas over a night backdrop: the title, the play buttons and the pages they open. The
/// lobby built beside it becomes the online page, with a way back on its first panel.
/// </summary>
public static class MainMenuScene
{
    private static readonly Vector2 ButtonSize = new(640, 92);
    private const float ButtonPitch = 112;

    public static void Build(SceneBuilder b, MenuMultiplayer lobby, SelectionScreen? selection = null)
    {
        var canvas = b.Create("Main Menu");
        canvas.layer = Layers.UI;
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        canvas.AddComponent<Canvas>(c => c.keepOnScreen = MenuWidgets.Layout);
        var backdrop = MenuWidgets.Element(b, canvas.transform, "Backdrop", Vector2.Zero, Vector2.Zero);
        backdrop.GetComponent<RectTransform>()!.Stretch();
        backdrop.AddComponent<Image>(i => { i.color = MenuWidgets.Backdrop; i.raycastTarget = false; });
        MenuBackdrop.Build(b, canvas.transform);

        var menu = canvas.AddComponent<Menu>();
        menu.lobby = lobby;
        menu.onlineRoot = lobby.gameObject;
        menu.mainPanel = MainPanel(b, canvas.transform, menu);
        // The page gets the same widgets object that Menu.Start later loads from the store, so
        // don't replace menu.widgets after this call.
        menu.settingsPanel = SettingsPage.Build(b, canvas.transform, menu.widgets, withOnlineFields: true,
            menu.ShowMain, () => menu.ShowPanel(Menu.PanelControls));
        menu.controlsPanel = ControlsPage.Build(b, canvas.transform, () => menu.ShowPanel(Menu.PanelSettings));
        // No characterPanel is set here, so CHARACTER opens this selection screen; when it is
        // null, OpenCharacters shows "Coming soon." in the notice line instead.
        menu.selection = selection;
        menu.layoutEditor = LayoutEditorScreen.Build(b, menu.CloseLayoutEditor).Root;
        menu.layoutEditor.SetActive(false);
        menu.settingsPanel.SetActive(false);
        menu.controlsPanel.SetActive(false);

        // Back from the lobby's first panel to the main menu.
        var first = Array.Find(lobby.paneles, p => p.id == MenuMultiplayer.PanelSettings)?.panel;
        // Without a panel of that id, or without a Traductor on the lobby, no back button is made.
        // The lookup includes inactive objects so the label is found even if the panel is hidden.
        if (first is not null && lobby.GetComponent<Traductor>() is { } lobbyWords)
            lobbyWords.Add("BACK", MenuWidgets.Button(b, first.transform, "Button Main Menu", "BACK", new Vector2(-470, 360),
                new Vector2(260, 64), menu.ShowMain, quiet: true, back: true).GetComponentInChildren<Text>(includeInactive: true)!);
        // PLAY ONLINE turns the lobby on again through onlineRoot.
        lobby.gameObject.SetActive(false);
    }

    private static GameObject MainPanel(SceneBuilder b, Transform parent, Menu menu)
    {
        var panel = MenuWidgets.Element(b, parent, "Panel Main", Vector2.Zero, new Vector2(1920, 1080));
        var p = panel.transform;
        var t = panel.AddComponent<Traductor>();
        MenuWidgets.Label(b, p, "Title", "NIGHTRAIL", new Vector2(0, 400), new Vector2(1400, 130), fontSize: 110, color: MenuWidgets.ButtonColor);
        t.Add("Survive the night. Keep the train moving.",
            MenuWidgets.Label(b, p, "Tagline", "", new Vector2(0, 300), new Vector2(1500, 60), fontSize: 36, color: MenuWidgets.DimTextColor));
        (string label, Action act, bool quiet)[] buttons =
        [
            ("PLAY OFFLINE", () => menu.PlaySolo(SceneIds.GameIndex), false),
            ("PLAY ONLINE", menu.PlayOnline, false),
            ("CHARACTER", menu.OpenCharacters, true),
            ("SETTINGS", () => menu.ShowPanel(Menu.PanelSettings), true),
            ("BUTTON LAYOUT", menu.OpenLayoutEditor, true),
            ("QUIT", menu.Salir, true),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, act, quiet) = buttons[i];
            // Rows step down from 190 by 112, so the six sit at 190, 78, -34, -146, -258 and -370;
            // with a height of 92 that leaves 20 between neighbours. A seventh would land at -482,
            // on top of the notice line.
            var button = MenuWidgets.Button(b, p, "Button " + label, "", new Vector2(0, 190 - i * ButtonPitch), ButtonSize, act, quiet);
            t.Add(label, button.GetComponentInChildren<Text>()!);
        }
        menu.notice = MenuWidgets.Label(b, p, "Notice", "", new Vector2(0, -480), new Vector2(1400, 56), fontSize: 30, color: MenuWidgets.DimTextColor);
        return panel;
    }
}

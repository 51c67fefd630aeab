/*
 * Puts the whole pause menu together under one canvas and returns the pausa component that runs
 * it. That component and the Traductor are added first, because the buttons call the one and the
 * texts are registered with the other as they are made. Pages are reached through ShowPage: the
 * pause page leads to settings, settings to controls, and each leads back one step. Every page is
 * built up front and then hidden, which leaves just the corner button on show.
 */
namespace Nightrail.Game;

/// <summary>
/// Builds the game scene's pause menu over the HUD: the pause button in the top corner, the pause panel
/// (resume, settings, main menu), the settings and controls pages, and the connection-lost panel.
/// </summary>
public static class PauseMenu
{
    /// <summary>
    /// Has to stay higher than the HUD canvas's order for the menu to be drawn over it.
    /// </summary>
    public const int SortingOrder = 50;
    /// <summary>
    /// At 96 high, buttons spaced 124 apart keep a gap of 28.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(640, 96);

    public static pausa Build(SceneBuilder b)
    {
        var canvas = b.Create("Pause Menu");
        canvas.layer = Layers.UI;
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        canvas.AddComponent<Canvas>(c => { c.sortingOrder = SortingOrder; c.keepOnScreen = MenuWidgets.Layout; });
        var menu = canvas.AddComponent<pausa>();
        // Most labels below are created empty and added here with their English text as the key,
        // so the wording comes from the Traductor.
        var t = canvas.AddComponent<Traductor>();
        var c = canvas.transform;

        var pauseButton = MenuWidgets.Button(b, c, "Button Pause", "II", new Vector2(890, 480), new Vector2(96, 84), menu.Pause, quiet: true);
        menu.pauseButton = pauseButton.gameObject;
        // The pad pauses with Start; the corner button is no menu for its d-pad.
        pauseButton.padNavigable = false;

        var pause = Shade(b, c, "Panel Pause");
        t.Add("Paused", MenuWidgets.Label(b, pause.transform, "Heading", "", new Vector2(0, 260), new Vector2(1200, 110), fontSize: 80,
            color: MenuWidgets.ButtonColor));
        (string label, Action act, bool quiet)[] buttons =
        [
            ("RESUME", menu.Resume, false),
            ("SETTINGS", () => menu.ShowPage(pausa.PageSettings), true),
            ("MAIN MENU", menu.LeaveToMenu, true),
        ];
        // Centres fall at y 100, -24 and -148. Each label serves as both the object's name and the
        // translation key, so editing one changes both.
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, act, quiet) = buttons[i];
            // B on the pause page resumes, as RESUME does.
            t.Add(label, MenuWidgets.Button(b, pause.transform, "Button " + label, "", new Vector2(0, 100 - i * 124), ButtonSize, act, quiet, back: i == 0)
                .GetComponentInChildren<Text>()!);
        }
        menu.pausePanel = pause;

        // The page fills menu.widgets, which gives pausa access to the settings controls.
        menu.settingsPanel = SettingsPage.Build(b, c, menu.widgets, withOnlineFields: false,
            () => menu.ShowPage(pausa.PagePause), () => menu.ShowPage(pausa.PageControls));
        menu.controlsPanel = ControlsPage.Build(b, c, () => menu.ShowPage(pausa.PageSettings));

        var lost = MenuWidgets.Panel(b, c, "Panel Connection Lost", new Vector2(1200, 460));
        t.Add("Connection lost", MenuWidgets.Label(b, lost.transform, "Heading", "", new Vector2(0, 130), new Vector2(1100, 80), fontSize: 54,
            color: MenuWidgets.ErrorColor));
        // Both reasons occupy the same place, so one of them must be hidden before the panel is
        // shown; pausa gets both objects for that.
        var reason = MenuWidgets.Label(b, lost.transform, "Reason", "", new Vector2(0, 20), new Vector2(1100, 70));
        t.Add("The connection to the room was lost.", reason);
        var serverLost = MenuWidgets.Label(b, lost.transform, "Reason Server", "", new Vector2(0, 20), new Vector2(1100, 70));
        t.Add("Server lost: the game's server stopped answering.", serverLost);
        (menu.lostReason, menu.serverLostReason) = (reason.gameObject, serverLost.gameObject);
        t.Add("MAIN MENU", MenuWidgets.Button(b, lost.transform, "Button Main Menu", "", new Vector2(0, -130), ButtonSize, menu.BackToMenu)
            .GetComponentInChildren<Text>()!);
        menu.conectionLost = lost;

        // Hidden last, once the pages are complete and handed to the menu.
        pause.SetActive(false);
        menu.settingsPanel.SetActive(false);
        menu.controlsPanel.SetActive(false);
        lost.SetActive(false);
        return menu;
    }

    /// <summary>A full-screen dim over the game, holding a page.</summary>
    private static GameObject Shade(SceneBuilder b, Transform parent, string name)
    {
        // Created with no size and then stretched over the canvas; the alpha of 0.72 keeps the
        // game visible behind the page.
        var go = MenuWidgets.Element(b, parent, name, Vector2.Zero, Vector2.Zero);
        go.GetComponent<RectTransform>()!.Stretch();
        go.AddComponent<Image>(i => i.color = new Color(0.02f, 0.03f, 0.05f, 0.72f));
        return go;
    }
}

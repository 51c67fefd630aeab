/*
 * Builds the menu scene's object tree in code, wiring each widget to the component that will run
 * it. The scene is made bottom up: the store and the event hub, then the lobby's canvas, then the
 * main menu, which takes the finished lobby and the selection screen as arguments. Inside the
 * lobby, one MenuMultiplayer is shared by the panel builders: they put their fields, texts and
 * buttons into it and send clicks and edits to its methods. Each panel is returned as a
 * GameObject, listed under its id and hidden. Translations are collected last, after the lobby's
 * texts exist.
 */
using Nightrail.Net.Protocol;

namespace Nightrail.Game;

/// <summary>
/// The menu scene: the main menu with the online lobby's five panels behind its online button, or the lobby on
/// its own when start-up asks for it; laid out for 1920×1080. The run-wide store comes along (a second one,
/// when the boot scene made it already, removes itself), so the scene also opens on its own.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// GamePanel makes this many row buttons and sizes both row arrays by it. The rows sit 66 units
    /// apart from y -110, so the fourth is centred at -308 and ends at -337, just above the
    /// disconnect button's top edge at -346. A fifth would land at -374, on top of that button, so
    /// raising this needs a new layout.
    /// </summary>
    public const int RoomRows = 4;

    /// <summary>
    /// Gives the settings, game and create panels one size. Positions inside them count from the
    /// centre, so content has 650 units to either side and 420 up or down.
    /// </summary>
    private static readonly Vector2 PanelSize = new(1300, 840);

    /// <summary>
    /// The lobby is built whether or not the main menu was requested, and before it, because
    /// MainMenuScene.Build needs both the lobby and the selection screen it yields.
    /// </summary>
    public static void Build(SceneBuilder b)
    {
        BootScene.AddStore(b);
        // MenuSettings.Idioma announces a new language through ManageEvent.eventos and skips the
        // announcement when that is null, so the scene brings a ManageEvent of its own.
        b.Create("ManageEvent", rank: StartRank.Hub).AddComponent<ManageEvent>();
        var lobby = BuildLobby(b, out var selection);
        if (Menu.Requested) MainMenuScene.Build(b, lobby, selection);
    }

    /// <summary>The lobby's canvas and its five panels; opened at once, or from the main menu's online button.</summary>
    public static MenuMultiplayer BuildLobby(SceneBuilder b, out SelectionScreen selection)
    {
        var canvas = MenuWidgets.Screen(b, "Lobby");
        MenuWidgets.Label(b, canvas.transform, "Title", "NIGHTRAIL  ·  ONLINE", new Vector2(0, 480), new Vector2(1300, 90), fontSize: 56,
            color: MenuWidgets.ButtonColor);

        // Added before the panels, since their builders store widgets in this component and bind
        // its methods as listeners.
        var menu = canvas.AddComponent<MenuMultiplayer>();
        // The settings panel must stay first: the character button below is attached to
        // paneles[0], by position and not by id.
        menu.paneles =
        [
            new Panel { id = MenuMultiplayer.PanelSettings, panel = SettingsPanel(b, canvas.transform, menu) },
            new Panel { id = MenuMultiplayer.PanelStatus, panel = StatusPanel(b, canvas.transform, menu) },
            new Panel { id = MenuMultiplayer.PanelGame, panel = GamePanel(b, canvas.transform, menu) },
            new Panel { id = MenuMultiplayer.PanelSearch, panel = SearchPanel(b, canvas.transform) },
            new Panel { id = MenuMultiplayer.PanelCreate, panel = CreatePanel(b, canvas.transform, menu) },
        ];
        // Every panel starts hidden, and nothing in this method shows one. The panel references
        // were all assigned just above, so none is null here.
        foreach (var p in menu.paneles) p.panel!.SetActive(false);

        // The character and options: chosen (and recorded for the game) from the start, changed on their own screen.
        var screen = selection = SelectionScreen.Build(b, menu, canvas);
        // The click handler uses the local screen because a lambda cannot capture the out
        // parameter selection.
        MenuWidgets.Button(b, menu.paneles[0].panel!.transform, "Button Character", "CHARACTER", new Vector2(-470, -300), new Vector2(300, 80),
            () => screen.OpenOver(canvas), quiet: true);
        // Every fixed text of the lobby follows the language; names and rooms typed by players are never in the table.
        Translations.Collect(canvas.AddComponent<Traductor>(), canvas.transform);
        return menu;
    }

    /// <summary>Name, region and the play button; shown first and again after a disconnection.</summary>
    private static GameObject SettingsPanel(SceneBuilder b, Transform parent, MenuMultiplayer menu)
    {
        var panel = MenuWidgets.Panel(b, parent, "Panel Settings", PanelSize).transform;
        MenuWidgets.Label(b, panel, "Heading", "Pick a name and a region", new Vector2(0, 330), new Vector2(1100, 70), fontSize: 44);
        MenuWidgets.Label(b, panel, "Name Label", "Your name", new Vector2(-380, 200), new Vector2(320, 80), alignment: TextAnchor.MiddleLeft);
        // The typed length is capped by the field itself; the listener on the next line passes
        // each change of the text to IntroducirNombre.
        menu.playerName = MenuWidgets.Field(b, panel, "Name", "At least 3 letters", new Vector2(140, 200), new Vector2(720, 84), NickNames.MaxTypedLength);
        menu.playerName.onValueChanged.AddListener(menu.IntroducirNombre);
        MenuWidgets.Label(b, panel, "Region Label", "Region", new Vector2(-380, 80), new Vector2(320, 80), alignment: TextAnchor.MiddleLeft);
        // The choice is reported as an index into RegionTable.Labels, so whatever reads it depends
        // on that table's order.
        menu.regionList = MenuWidgets.Choice(b, panel, "Region", RegionTable.Labels, new Vector2(140, 80), new Vector2(720, 84));
        menu.regionList.onValueChanged.AddListener(menu.Region);
        // Starts empty and in the error colour; the menu holds the reference so that it can write
        // a reason here later.
        menu.settingsText = MenuWidgets.Label(b, panel, "Reason", "", new Vector2(0, -30), new Vector2(1160, 90), fontSize: 30, color: MenuWidgets.ErrorColor);
        var play = MenuWidgets.Button(b, panel, "Button Connect", "CONNECT", new Vector2(0, -160), new Vector2(520, 110), menu.Conectarse);
        // The menu keeps the button's GameObject, in an array of one, rather than the Button
        // component.
        menu.botonJugar = [play.gameObject];
        MenuWidgets.Button(b, panel, "Button Offline", "PLAY OFFLINE", new Vector2(0, -300), new Vector2(420, 80), PlayOffline, quiet: true);

        // The service's player limit: a notice for a while, then the panel as it was.
        var full = MenuWidgets.Label(b, panel, "Full Notice", "Every server is full right now. Try again in a few minutes.",
            new Vector2(0, -380), new Vector2(1160, 60), fontSize: 30, color: MenuWidgets.ErrorColor).gameObject;
        // Hidden at first; the first entry of the timeline below turns it on.
        full.SetActive(false);
        // The two entries work as a pair: the one at 0 activates the notice and the one at 10
        // deactivates it. Without the second, nothing here would take the notice down again. The
        // method is named through nameof, so renaming SetActive would carry through to both.
        menu.fullServer = panel.gameObject.AddComponent<Eventos>(e => e.eventos =
        [
            new Evento { tiempo = 0f, evento = new SceneActionList().Add(new SceneAction(full, nameof(GameObject.SetActive), true)) },
            new Evento { tiempo = 10f, evento = new SceneActionList().Add(new SceneAction(full, nameof(GameObject.SetActive), false)) },
        ]);
        return panel.gameObject;
    }

    /// <summary>
    /// Clears the multiplayer flag before asking for the game scene, so a value left by an earlier
    /// online choice is gone by the time that scene loads.
    /// </summary>
    private static void PlayOffline()
    {
        SaveLoad.multijugador = false;
        LoadScene.Go(SceneIds.GameIndex);
    }

    /// <summary>
    /// A smaller box for the connecting step. Its text is a first value that the menu can replace
    /// through statusText, and its one button gives the attempt up.
    /// </summary>
    private static GameObject StatusPanel(SceneBuilder b, Transform parent, MenuMultiplayer menu)
    {
        var panel = MenuWidgets.Panel(b, parent, "Panel Status", new Vector2(1100, 420)).transform;
        menu.statusText = MenuWidgets.Label(b, panel, "Status", "Connecting…", new Vector2(0, 60), new Vector2(1000, 120), fontSize: 42);
        MenuWidgets.Button(b, panel, "Button Cancel", "CANCEL", new Vector2(0, -110), new Vector2(360, 90), menu.Desconectarse, quiet: true, back: true);
        return panel.gameObject;
    }

    /// <summary>Connected: quick match, make a room, join one by name or from the region's list.</summary>
    private static GameObject GamePanel(SceneBuilder b, Transform parent, MenuMultiplayer menu)
    {
        var panel = MenuWidgets.Panel(b, parent, "Panel Game", PanelSize).transform;
        menu.connectedText = MenuWidgets.Label(b, panel, "Who", "", new Vector2(0, 350), new Vector2(1200, 70), fontSize: 34, color: MenuWidgets.DimTextColor);
        MenuWidgets.Button(b, panel, "Button Quick Match", "QUICK MATCH", new Vector2(-300, 240), new Vector2(520, 110), menu.RandomGame);
        MenuWidgets.Button(b, panel, "Button Create Room", "CREATE A ROOM", new Vector2(300, 240), new Vector2(520, 110), menu.CreateGame);

        // The field spans x -560 to 260 and the join button 300 to 560, which leaves a gap of 40
        // between them.
        menu.roomNameJoin = MenuWidgets.Field(b, panel, "Join Name", "Room name (type to search)", new Vector2(-150, 110),
            new Vector2(820, 84), NameRules.MaxRoomNameLength);
        menu.roomNameJoin.onValueChanged.AddListener(menu.RoonNameJoin);
        menu.botonUnirse = MenuWidgets.Button(b, panel, "Button Join", "JOIN", new Vector2(430, 110), new Vector2(260, 84), menu.JoinGame).gameObject;
        // This message, the join error and the OK button share the line at y 30. The error spans
        // -560 to 280, clear of OK at 300, but the message reaches 550 and would overlap both, so
        // it must not be shown together with them.
        menu.msmJoin = MenuWidgets.Label(b, panel, "Joining", "Joining the room…", new Vector2(0, 30), new Vector2(1100, 60), fontSize: 30).gameObject;
        var joinError = MenuWidgets.Label(b, panel, "Join Error", "", new Vector2(-140, 30), new Vector2(840, 60), fontSize: 30, color: MenuWidgets.ErrorColor);
        menu.errorJoinText = joinError;
        menu.errorJoin = joinError.gameObject;
        menu.botonAtrasJoin = MenuWidgets.Button(b, panel, "Button Join Back", "OK", new Vector2(430, 30), new Vector2(260, 64), menu.BackToPanel, quiet: true, back: true).gameObject;
        // With no join under way, the message, the error and its OK button all start hidden.
        menu.msmJoin.SetActive(false);
        menu.errorJoin.SetActive(false);
        menu.botonAtrasJoin.SetActive(false);

        // The region's public chat, beside the panel; it connects when the panel first shows.
        ChannelChatPanel.Build(b, panel, new Vector2(310, 0), new Vector2(290, PanelSize.Y));

        var list = panel.gameObject.AddComponent<LobbyRoomList>();
        list.menu = menu;
        list.heading = MenuWidgets.Label(b, panel, "Rooms Heading", "", new Vector2(0, -45), new Vector2(1160, 60), fontSize: 30,
            alignment: TextAnchor.MiddleLeft, color: MenuWidgets.DimTextColor);
        // Both arrays are filled in step: rows[i] and labels[i] belong to the same button.
        list.rows = new Button[RoomRows];
        list.labels = new Text[RoomRows];
        for (int i = 0; i < RoomRows; i++)
        {
            // The handler needs its own copy of the index. A for loop has one shared i, so without
            // the copy each click would call Pick(4), the value left when the loop ends.
            int row = i;
            var button = MenuWidgets.Button(b, panel, "Room " + i, "", new Vector2(0, -110 - i * 66), new Vector2(1160, 58), () => list.Pick(row), quiet: true);
            // Finds the caption that MenuWidgets.Button created as the button's child, to restyle
            // it from a centred caption to a left-aligned list line.
            var label = button.GetComponentInChildren<Text>()!;
            label.alignment = TextAnchor.MiddleLeft;
            label.fontSize = 30;
            var r = label.GetComponent<RectTransform>()!;
            // The label is already stretched over its row, so a negative width is a margin: 1160 -
            // 40 leaves 1120 units for the text.
            r.sizeDelta = new Vector2(-40, 0);
            list.rows[i] = button;
            list.labels[i] = label;
            // Rows start hidden, so no blank buttons show before the list has rooms to put in
            // them.
            button.gameObject.SetActive(false);
        }
        menu.roomList = list;
        MenuWidgets.Button(b, panel, "Button Disconnect", "DISCONNECT", new Vector2(-460, -378), new Vector2(300, 64), menu.Desconectarse, quiet: true);
        return panel.gameObject;
    }

    /// <summary>
    /// Takes no menu because it holds two fixed texts and nothing to press; leaving this panel is
    /// up to the code that shows it.
    /// </summary>
    private static GameObject SearchPanel(SceneBuilder b, Transform parent)
    {
        var panel = MenuWidgets.Panel(b, parent, "Panel Search", new Vector2(1100, 420)).transform;
        MenuWidgets.Label(b, panel, "Searching", "Looking for a room…", new Vector2(0, 40), new Vector2(1000, 120), fontSize: 42);
        MenuWidgets.Label(b, panel, "Hint", "A room with space is joined; with none, a new one is made.", new Vector2(0, -70),
            new Vector2(1000, 60), fontSize: 28, color: MenuWidgets.DimTextColor);
        return panel.gameObject;
    }

    /// <summary>
    /// Collects the name, size and privacy of a new room. The two lists get no listener here, so
    /// their choices have to be read from the widgets when the room is made.
    /// </summary>
    private static GameObject CreatePanel(SceneBuilder b, Transform parent, MenuMultiplayer menu)
    {
        var panel = MenuWidgets.Panel(b, parent, "Panel Create", PanelSize).transform;
        MenuWidgets.Label(b, panel, "Heading", "Create a room", new Vector2(0, 330), new Vector2(1100, 70), fontSize: 44);
        MenuWidgets.Label(b, panel, "Room Label", "Room name", new Vector2(-380, 200), new Vector2(320, 80), alignment: TextAnchor.MiddleLeft);
        // Has the same length limit as the join field in GamePanel, so a name that can be typed
        // here can also be typed there.
        menu.roomName = MenuWidgets.Field(b, panel, "Room Name", "At least 3 letters", new Vector2(140, 200), new Vector2(720, 84), NameRules.MaxRoomNameLength);
        menu.roomName.onValueChanged.AddListener(menu.RoomName);
        MenuWidgets.Label(b, panel, "Players Label", "Players", new Vector2(-380, 80), new Vector2(320, 80), alignment: TextAnchor.MiddleLeft);
        // Option i holds 2 + i players: the room size is read from the index, never from the text.
        menu.MaxPlayers = MenuWidgets.Choice(b, panel, "Players", ["2", "3", "4"], new Vector2(140, 80), new Vector2(720, 84));
        // Preselects the largest room: for sizes 2 to 4 the index is 4 - 2 = 2, the option "4".
        // The option texts are written out by hand, so a change to RoomSetup's range must be made
        // in them too.
        menu.MaxPlayers.SetValueWithoutNotify(RoomSetup.LargestRoom - RoomSetup.SmallestRoom);
        MenuWidgets.Label(b, panel, "Privacy Label", "Who can join", new Vector2(-380, -40), new Vector2(320, 80), alignment: TextAnchor.MiddleLeft);
        // Index 0 is public and index 1 is private; swapping the texts would not swap the meaning
        // for code that reads the index.
        menu.Partida = MenuWidgets.Choice(b, panel, "Privacy", ["Public: listed, quick match finds it", "Private: by its name only"],
            new Vector2(140, -40), new Vector2(720, 84));
        menu.botonAtras = MenuWidgets.Button(b, panel, "Button Back", "BACK", new Vector2(-250, -190), new Vector2(320, 100), menu.BackToPanel, quiet: true).gameObject;
        menu.botonCrear = MenuWidgets.Button(b, panel, "Button Create", "CREATE", new Vector2(200, -190), new Vector2(420, 100), menu.CreatingGame).gameObject;
        menu.MsmCreando = MenuWidgets.Label(b, panel, "Creating", "Creating the room…", new Vector2(0, -320), new Vector2(1100, 60), fontSize: 30).gameObject;
        // Lies on the same spot as the "Creating the room…" message, so one must be hidden while
        // the other shows. Both start hidden.
        var error = MenuWidgets.Label(b, panel, "Create Error", "", new Vector2(0, -320), new Vector2(1160, 60), fontSize: 30, color: MenuWidgets.ErrorColor);
        menu.errorText = error;
        menu.error = error.gameObject;
        menu.MsmCreando.SetActive(false);
        menu.error.SetActive(false);
        return panel.gameObject;
    }
}

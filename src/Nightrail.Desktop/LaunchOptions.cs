namespace Nightrail.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public string? SettingsPath { get; init; }
    public int Seed { get; init; } = Environment.TickCount;

    public bool Fullscreen { get; init; }
    /// <summary>Window size in pixels; 0 takes the default (1280×720, or the monitor's size in full screen).</summary>
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Save the last frame here (a full path) as a PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Timed input events to play through the input, in the window or headless.</summary>
    public string? InputScriptPath { get; init; }
    /// <summary>Write a JSON snapshot of the session here when the run ends.</summary>
    public string? ReportPath { get; init; }
    /// <summary>Development aids: debug keys.</summary>
    public bool Dev { get; init; }
    /// <summary>Open the on-screen button layout screen instead of the usual start.</summary>
    public bool LayoutEditor { get; init; }


    /// <summary>The scene the run starts in.</summary>
    public string StartScene => LayoutEditor ? Nightrail.Game.LayoutEditorScreen.SceneName : Nightrail.Game.SceneIds.Boot;

    /// <summary>
    /// The mode to play in at once, skipping the main menu. Without it a window opens the main menu, and a run
    /// without a window plays offline at once (unless --menu asks for the menu).
    /// </summary>
    public PlayMode? Play { get; init; }
    /// <summary>Asked for the main menu in a run without a window.</summary>
    public bool Menu { get; init; }
    /// <summary>The run opens the main menu: a window with nothing else asked, or --menu.</summary>
    public bool OpensMenu => Play is null && !Lobby && (Menu || !Headless);
    /// <summary>Open the online lobby (name, region, rooms) instead of playing at once.</summary>
    public bool Lobby { get; init; }
    /// <summary>Open the character and options screen in the menu.</summary>
    public bool Select { get; init; }
    /// <summary>The lobby's room service is made ready: for the lobby, and for the main menu's online button.</summary>
    public bool NeedsLobby => Lobby || OpensMenu;
    /// <summary>Play online through the room service.</summary>
    public bool Online => Play == PlayMode.Online;
    /// <summary>The room service as host:port; none starts one in this process (or joins the one already on the port).</summary>
    public string? Server { get; init; }
    public int Port { get; init; } = 5055;
    public string? Name { get; init; }
    public string? Room { get; init; }
    public string Region { get; init; } = "";
    /// <summary>A WAV file that stands in for the microphone (granted, muted until the microphone button).</summary>
    public string? MicFile { get; init; }
    /// <summary>A tone of this many hertz that stands in for the microphone; 0 for none.</summary>
    public double MicTone { get; init; }
    /// <summary>
    /// Someone plays at the window and nothing drives the run: no headless, frame count, script, report, --play
    /// or layout screen. Only then do first-launch questions wait for an answer and the loading screen for a tap
    /// (and start-up go through it); every other run goes on by itself.
    /// </summary>
    public bool Attended => !Headless && Frames == 0 && InputScriptPath is null && ReportPath is null && Play is null && !LayoutEditor;

    /// <summary>Play on its own (load and soak runs): walk to what the work loop needs, use it, ride the train, chat.</summary>
    public bool Bot { get; init; }
    /// <summary>Stop at this moment (and write the report): runs of several processes end and report together.</summary>
    public DateTimeOffset? EndAt { get; init; }
    /// <summary>Handshake key of the room service.</summary>
    public string ConnectionKey { get; init; } = Nightrail.Net.Transport.UdpServerTransport.ConnectionKey;
}

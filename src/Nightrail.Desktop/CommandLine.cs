/*
 * Turns the command-line arguments into one LaunchOptions and hands it to the caller's run
 * function, whose int is passed back as the result. Run builds the root command, parses the
 * arguments and invokes it. Checks come in two layers: ranges and validators on single options
 * look at one value, and a validator on the root looks at options that contradict each other. The
 * action then settles the play mode and copies the values across, relying on those checks having
 * refused the contradictions first.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Nightrail.Net.Transport;
using Nightrail.Game;

namespace Nightrail.Desktop;

/// <summary>The executable's options, one to a line, and the combinations it refuses.</summary>
public static class CommandLine
{
    /// <summary>
    /// Upper bound for both --width and --height, in pixels.
    /// </summary>
    public const int MaxWindowSize = 16384;

    /// <summary>
    /// Each option is a local variable because the validators and the action below capture it and
    /// use the object itself as the key to its value. Nothing is parsed or run here; the run
    /// function is only stored in the action.
    /// </summary>
    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (no drawing, no sound)." };
        // The range includes 0 because 0 is also what an omitted option yields, and both mean no
        // frame limit.
        var frames = new Option<int>("--frames") { Description = "Quit after this many frames (0 = run until closed)." }.Range(0, int.MaxValue);
        var settings = new Option<string?>("--settings") { Description = "Settings file to use instead of $XDG_CONFIG_HOME/nightrail/settings.json." };
        // Nullable, so that an explicit seed of 0 differs from no seed at all; the action picks
        // one itself only for null.
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers, for repeatable runs." }.Range(int.MinValue, int.MaxValue);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Fill the screen instead of opening a window." };
        // No default value is set here, so an omitted --width reaches LaunchOptions as 0, which
        // lies outside the range and so can mean "not given". The 1280 is help text only at this
        // point; --height works the same way.
        var width = new Option<int>("--width") { Description = "Window width in pixels (default 1280)." }.Range(1, MaxWindowSize);
        var height = new Option<int>("--height") { Description = "Window height in pixels (default 720)." }.Range(1, MaxWindowSize);
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last of the --frames frames as a PNG file at this path (the folder must exist)." };
        var inputScript = new Option<string?>("--input-script") { Description = "Play the timed input events of this file (see the README)." };
        var report = new Option<string?>("--report") { Description = "Write a JSON snapshot of the session to this file when the run ends." };
        var dev = new Option<bool>("--dev") { Description = "Development aids: debug keys." };
        var layoutEditor = new Option<bool>("--layout-editor") { Description = "Open the on-screen button layout screen (saving goes to the settings file)." };
        // Null means that no mode was asked for, which the checks and the action below tell apart
        // from both offline and online.
        var play = new Option<PlayMode?>("--play") { Description = "Start playing at once, offline or online (skips the main menu)." }.OneOf();
        var menu = new Option<bool>("--menu") { Description = "Open the main menu (what a window does without --play); for runs without a window." };
        var lobby = new Option<bool>("--lobby") { Description = "Open the online lobby: type a name, pick a region, then quick match, create or join a room." };
        var select = new Option<bool>("--select") { Description = "Open the character and options screen (character, enemy, train colour) in the menu." };
        var online = new Option<bool>("--online") { Description = "Play online: the same as --play online." };
        var server = new Option<string?>("--server") { Description = "Room service as host:port (implies online play; with --lobby it serves every region); without it the region's server from the settings, else the game hosts one itself (or joins the one on --port)." };
        var port = new Option<int>("--port") { Description = "Port of the room service this game hosts or looks for on this machine.", DefaultValueFactory = _ => 5055 }.Range(1, 65535);
        var name = new Option<string?>("--name") { Description = "Your name in online play (other players see it with a three-digit number); without it the stored name, or \"Player\"." };
        var room = new Option<string?>("--room") { Description = "Join or create the room of this name." };
        var region = new Option<string>("--region") { Description = "Region code: us, sa, eu, asia, tr, in, jp; empty for the best.", DefaultValueFactory = _ => "" };
        var bot = new Option<bool>("--bot") { Description = "Play on its own: walk to the fuel cans, tank, panel, lever and door, use them, ride the train, chat (for load and soak runs)." };
        var endAt = new Option<double>("--end-at") { Description = "Stop at this wall-clock moment, in milliseconds since 1970-01-01 UTC (several processes then report together); a --bot master stops the train 40 s before." }.Range(0, 1e15);
        // The key is looked for in order: the option, then the environment variable, then the
        // transport's built-in constant. A variable that is set but empty counts as unset. The
        // factory always yields a string, which is why the action can read the value with a
        // null-forgiving mark.
        var key = new Option<string>("--connection-key")
        {
            Description = "Handshake key of the room service (or set NIGHTRAIL_CONNECTION_KEY).",
            DefaultValueFactory = _ => Environment.GetEnvironmentVariable("NIGHTRAIL_CONNECTION_KEY") is { Length: > 0 } k ? k : Nightrail.Net.Transport.UdpServerTransport.ConnectionKey,
        };

        var micFile = new Option<string?>("--mic-file") { Description = "A WAV file that stands in for the microphone in voice chat (for tests and headless runs)." };
        // The upper bound is half the sample rate, the highest frequency that samples at that rate
        // can represent: 8000 Hz for 16 kHz voice. Zero lies outside the range, so
        // MicrophoneChoice can take a MicTone of 0 to mean that no tone was asked for.
        var micTone = new Option<double>("--mic-tone") { Description = "A tone of this many hertz that stands in for the microphone in voice chat." }
            .Range(20, VoiceFormat.SampleRate / 2);
        micFile.Validators.Add(r =>
        {
            // File.Exists is also false for a folder, so a folder is refused here too. Whether the
            // content is a usable WAV shows only later, when MicrophoneChoice opens it and falls
            // back to listening only on failure.
            if (r.GetValue(micFile) is { } f && !File.Exists(f)) r.AddError($"--mic-file: no file \"{f}\"");
        });

        screenshot.Validators.Add(r => CheckScreenshotFolder(r, r.GetValue(screenshot)));
        server.Validators.Add(r =>
        {
            // Only the form is checked and the parsed address is dropped; LaunchOptions carries
            // the text as typed.
            if (r.GetValue(server) is { } s && !ServerAddress.TryParse(s, out _)) r.AddError($"--server must be host:port with a port from 1 to 65535, not \"{s}\"");
        });

        // An option missing from this list is not recognised on the command line. A new one
        // therefore needs three edits: its declaration above, its entry here and its copy into
        // LaunchOptions below.
        var root = new RootCommand("Nightrail: survive the night, keep the train moving.")
        {
            headless,
            frames,
            settings,
            seed,
            fullscreen,
            width,
            height,
            screenshot,
            inputScript,
            report,
            dev,
            layoutEditor,
            play,
            menu,
            lobby,
            select,
            online,
            server,
            port,
            name,
            room,
            region,
            bot,
            endAt,
            key,
            micFile,
            micTone,
        };
        // Separate ifs can each add an error, while an else-if chain reports just its first match.
        // For example, --menu --lobby --play online gives the --menu line alone, although --lobby
        // and --play clash as well.
        root.Validators.Add(r =>
        {
            // Tests presence, not value: "--online false" still counts as given, so it is refused
            // together with --play offline.
            bool given(Option o) => r.GetResult(o) is not null;
            if (given(layoutEditor) && (r.GetValue(play) is not null || given(online) || given(server)))
                r.AddError("--layout-editor opens the layout screen; it cannot be combined with --play, --online or --server");
            // MicrophoneChoice looks at the file first, so with both given the tone would be
            // silently ignored.
            if (given(micFile) && given(micTone)) r.AddError("--mic-file and --mic-tone each stand in for the microphone; give one of them");
            if (given(headless) && given(screenshot)) r.AddError("--screenshot saves what the window drew; it cannot be used with --headless");
            else if (given(screenshot) && !given(frames)) r.AddError("--screenshot needs --frames N: the last of the N frames is saved");
            // --server is absent from the --lobby checks because the two work together: the lobby
            // then uses that server for every region.
            if (given(menu) && (given(play) || given(online) || given(lobby) || given(server)))
                r.AddError("--menu opens the main menu; --play, --online, --server and --lobby skip it: give one of them");
            else if (given(lobby) && (given(play) || given(online)))
                r.AddError("--lobby opens the lobby; --play and --online start playing at once: give one of them");
            else if (given(lobby) && given(room)) r.AddError("--room is for playing at once; in the lobby, type the room's name");
            if (given(select) && (given(play) || given(online) || given(server) || given(room)))
                r.AddError("--select opens the character screen in the menu; --play, --online, --server and --room start playing at once: give one of them");
            // Only the offline value conflicts here; --play online agrees with --online and
            // --server.
            if (r.ValueOrDefault(play) == PlayMode.Offline)
            {
                if (given(online)) r.AddError("--online and --play offline ask for different things; give one of them");
                if (given(server)) r.AddError("--server is for online play; it cannot be used with --play offline");
            }
        });
        root.SetAction(parse =>
        {
            var chosen = parse.GetValue(play);
            bool toLobby = parse.GetValue(lobby);
            // --online and --server imply online play, so "--server host:5055" alone starts an
            // online game. With --lobby the mode stays as it was, or naming a server would skip
            // the lobby. An offline choice is not overwritten, since the root validator has
            // already refused that pairing.
            if (!toLobby && (parse.GetValue(online) || parse.GetValue(server) is not null)) chosen = PlayMode.Online;
            // Without --seed the tick count is used, so runs differ. The screenshot path is made
            // absolute against the current folder now, so a later change of folder does not move
            // it. EndAt is null for 0, and a fraction of a millisecond is cut off: 1500.7 becomes
            // 1500.
            return run(new LaunchOptions
            {
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                SettingsPath = parse.GetValue(settings),
                Seed = parse.GetValue(seed) ?? Environment.TickCount,
                Fullscreen = parse.GetValue(fullscreen),
                Width = parse.GetValue(width),
                Height = parse.GetValue(height),
                ScreenshotPath = parse.GetValue(screenshot) is { } shot ? Path.GetFullPath(shot) : null,
                InputScriptPath = parse.GetValue(inputScript),
                ReportPath = parse.GetValue(report),
                Dev = parse.GetValue(dev),
                LayoutEditor = parse.GetValue(layoutEditor),
                Play = chosen,
                Lobby = toLobby,
                Select = parse.GetValue(select),
                Menu = parse.GetValue(menu),
                Server = parse.GetValue(server),
                Port = parse.GetValue(port),
                Name = parse.GetValue(name),
                Room = parse.GetValue(room),
                Region = parse.GetValue(region) ?? "",
                Bot = parse.GetValue(bot),
                EndAt = parse.GetValue(endAt) is > 0 and var ms ? DateTimeOffset.FromUnixTimeMilliseconds((long)ms) : null,
                ConnectionKey = parse.GetValue(key)!,
                MicFile = parse.GetValue(micFile),
                MicTone = parse.GetValue(micTone),
            });
        });
        return root;
    }

    /// <summary>Parses and runs; a refused command line prints its error lines only and exits 1.</summary>
    public static int Run(string[] args, Func<LaunchOptions, int> run) => Build(run).Parse(args).InvokeOrRefuse();

    /// <summary>
    /// Refuses a bad screenshot path before the run starts, since the picture is saved only at the
    /// last frame. It adds at most one error and creates nothing.
    /// </summary>
    private static void CheckScreenshotFolder(OptionResult r, string? path)
    {
        if (path is null) return;
        string full;
        try
        {
            // GetFullPath throws ArgumentException for an empty path, among others; the catch
            // turns that into an ordinary refusal.
            full = Path.GetFullPath(path);
        }
        catch (ArgumentException)
        {
            r.AddError($"--screenshot must be a file path, not \"{path}\"");
            return;
        }
        // A trailing separator means a folder even when none exists yet, so "shots/" is refused
        // here with the clearer message. Both separators are tested because they differ on
        // Windows. Otherwise the parent must exist: from /work, "out/a.png" needs /work/out.
        if (Directory.Exists(full) || path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar))
            r.AddError($"--screenshot must name a file, not the folder \"{path}\"");
        else if (Path.GetDirectoryName(full) is { } folder && !Directory.Exists(folder))
            r.AddError($"--screenshot: the folder {folder} does not exist");
    }
}

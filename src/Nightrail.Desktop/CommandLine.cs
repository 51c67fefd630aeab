using System.CommandLine;

namespace Nightrail.Desktop;

/// <summary>The executable's options.</summary>
public static class CommandLine
{
    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (no drawing, no sound)." };
        var frames = new Option<int>("--frames") { Description = "Quit after this many frames (0 = run until closed)." };
        var settings = new Option<string?>("--settings") { Description = "Settings file to use instead of $XDG_CONFIG_HOME/nightrail/settings.json." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers, for repeatable runs." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Fill the screen instead of opening a window." };
        var width = new Option<int>("--width") { Description = "Window width in pixels (default 1280)." };
        var height = new Option<int>("--height") { Description = "Window height in pixels (default 720)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG file at this path (with --frames)." };
        foreach (var size in new[] { width, height })
            size.Validators.Add(r =>
            {
                int v = r.GetValueOrDefault<int>();
                if (v is < 0 or > 16384) r.AddError($"{r.Option.Name} must be between 1 and 16384");
            });
        var inputScript = new Option<string?>("--input-script") { Description = "Play the timed input events of this file (see the README)." };
        var report = new Option<string?>("--report") { Description = "Write a JSON snapshot of the session to this file when the run ends." };
        var dev = new Option<bool>("--dev") { Description = "Development aids: debug keys." };
        var online = new Option<bool>("--online") { Description = "Play online: quick match, or the room given with --room." };
        var server = new Option<string?>("--server") { Description = "Room service as host:port; without it the game hosts one itself (or joins the one on --port)." };
        var port = new Option<int>("--port") { Description = "Port of the room service this game hosts or looks for on this machine.", DefaultValueFactory = _ => 5055 };
        var name = new Option<string>("--name") { Description = "Your name in online play.", DefaultValueFactory = _ => "Player" };
        var room = new Option<string?>("--room") { Description = "Join or create the room of this name." };
        var region = new Option<string>("--region") { Description = "Region code: us, sa, eu, asia, tr, in, jp; empty for the best.", DefaultValueFactory = _ => "" };
        var key = new Option<string>("--connection-key")
        {
            Description = "Handshake key of the room service (or set NIGHTRAIL_CONNECTION_KEY).",
            DefaultValueFactory = _ => Environment.GetEnvironmentVariable("NIGHTRAIL_CONNECTION_KEY") is { Length: > 0 } k ? k : Nightrail.Net.Transport.UdpServerTransport.ConnectionKey,
        };
        port.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() is < 1 or > 65535) r.AddError("--port must be 1-65535");
        });
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 0) r.AddError("--frames must be 0 or more");
        });

        var root = new RootCommand("Nightrail: survive the night, keep the train moving.");
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(settings);
        root.Options.Add(seed);
        root.Options.Add(fullscreen);
        root.Options.Add(width);
        root.Options.Add(height);
        root.Options.Add(screenshot);
        root.Options.Add(inputScript);
        root.Options.Add(report);
        root.Options.Add(dev);
        foreach (var o in new Option[] { online, server, port, name, room, region, key }) root.Options.Add(o);
        root.SetAction(parse => run(new LaunchOptions
        {
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            SettingsPath = parse.GetValue(settings),
            Seed = parse.GetValue(seed) ?? Environment.TickCount,
            Fullscreen = parse.GetValue(fullscreen),
            Width = parse.GetValue(width),
            Height = parse.GetValue(height),
            ScreenshotPath = parse.GetValue(screenshot),
            InputScriptPath = parse.GetValue(inputScript),
            ReportPath = parse.GetValue(report),
            Dev = parse.GetValue(dev),
            Online = parse.GetValue(online),
            Server = parse.GetValue(server),
            Port = parse.GetValue(port),
            Name = parse.GetValue(name) ?? "Player",
            Room = parse.GetValue(room),
            Region = parse.GetValue(region) ?? "",
            ConnectionKey = parse.GetValue(key)!,
        }));
        return root;
    }
}

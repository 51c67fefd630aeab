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
        }));
        return root;
    }
}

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
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 0) r.AddError("--frames must be 0 or more");
        });

        var root = new RootCommand("Nightrail: survive the night, keep the train moving.");
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(settings);
        root.Options.Add(seed);
        root.SetAction(parse => run(new LaunchOptions
        {
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            SettingsPath = parse.GetValue(settings),
            Seed = parse.GetValue(seed) ?? Environment.TickCount,
        }));
        return root;
    }
}

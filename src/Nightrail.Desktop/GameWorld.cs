/*
 * Builds a ready world from the launch options; the log comes first because the settings store,
 * the world and the URL opener take it, and the caller owns the returned world.
 */
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Desktop;

/// <summary>Makes the world the executable runs: its settings file, console log and the game's content.</summary>
public static class GameWorld
{
    public static World Create(LaunchOptions options)
    {
        var log = new ConsoleLogSink();
        var settings = SettingsStore.Open(options.SettingsPath, log);
        var world = new World(new WorldOptions { Seed = options.Seed, Log = log, Settings = settings });
        GameContent.Register(world);
        world.UrlOpener = new SystemUrlOpener(log);
        // These switches are static, not members of the world, so they are set inside its scope.
        using (world.Enter())
        {
            DevOptions.enabled = options.Dev;
            RunKind.interactive = options.Attended;
            SelectionScreen.OpenAtStart = options.Select;
        }
        Audio.MicrophoneChoice.Install(world, options);
        return world;
    }
}

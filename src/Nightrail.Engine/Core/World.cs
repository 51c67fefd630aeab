namespace Nightrail.Engine;

/// <summary>
/// One running copy of the game: its scenes, objects, clock, settings, log and services.
/// Several worlds can live in one process (one per simulated player in tests); the game's
/// static singletons read the world that is current on this thread.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? current;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new ConsoleLogSink();
        Random = new WorldRandom(options.Seed);
        Settings = options.Settings ?? new SettingsStore(null, Log);
        Clock = new WorldClock { FixedDeltaTime = options.FixedDeltaTime };
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry();
        Layers = new LayerTable();
        Input = new InputState();
    }

    /// <summary>The world whose frame is running on this thread, or that was entered.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is current on this thread; use world.Enter().");

    public static World? CurrentOrNull => current;

    public ILogSink Log { get; }
    public WorldRandom Random { get; }
    public SettingsStore Settings { get; }
    public WorldClock Clock { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public LayerTable Layers { get; }
    public InputState Input { get; }

    /// <summary>Makes this world current on the calling thread until the scope is disposed.</summary>
    public WorldScope Enter()
    {
        var previous = current;
        current = this;
        return new WorldScope(previous);
    }

    public void Dispose()
    {
        using (Enter())
        {
            Settings.Dispose();
        }
    }

    public readonly struct WorldScope(World? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }
}

public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public float FixedDeltaTime { get; init; } = 0.02f;
    public ILogSink? Log { get; init; }
    public SettingsStore? Settings { get; init; }
}

namespace Nightrail.Game.Tests;

/// <summary>A headless world with the game's content registered and a captured log, entered for the test.</summary>
public sealed class GameTestWorld : IDisposable
{
    private readonly World.WorldScope scope;

    /// <param name="nightMap">Build the game scene on the night map; otherwise on the small level stand-in, which
    /// is what tests of anything but the map want (flat ground, slots side by side facing +z, a fast build).</param>
    public GameTestWorld(int seed = 11, Func<ILogSink, SettingsStore>? settings = null, bool nightMap = false)
    {
        Log = new ListLogSink();
        World = new World(new WorldOptions { Seed = seed, Log = Log, Settings = settings?.Invoke(Log) });
        GameContent.Register(World);
        scope = World.Enter();
        if (!nightMap) MapScene.Override = MapScene.StandInMap();
    }

    public World World { get; }
    public ListLogSink Log { get; }

    public void Step(int frames = 1) => World.Run(frames, 1f / 60f);

    /// <summary>Boots as the executable does and runs until the game scene is up.</summary>
    public void BootToGame()
    {
        World.Scenes.LoadScene(SceneIds.BootIndex);
        Step(2);
    }

    public void Dispose() => scope.Dispose();
}

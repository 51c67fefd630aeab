namespace Nightrail.Game.Tests.world;

/// <summary>Small maps for building tests, and a world that builds one into a scene.</summary>
public static class MapFixtures
{
    /// <summary>
    /// A 60 m square: a rail loop round the middle (its south side passes (0, -25)), one house facing north at (0, 0) with its door gap,
    /// a vaultable crate, a hill in a corner, and a place of a kind no one knows yet.
    /// </summary>
    public const string Hamlet = """
    {
      "name": "Hamlet",
      "size": 60,
      "terrain": { "cell": 1, "hills": [ { "x": -26, "z": -26, "radius": 6, "height": 5 } ] },
      "rail": { "points": [[-20, -20], [20, -20], [20, 20], [-20, 20]] },
      "paths": [ { "name": "Lane", "width": 3, "points": [[0, 4], [0, 16]] } ],
      "places": [
        { "kind": "house", "name": "Cottage", "at": [0, 0], "size": [6, 4, 5] },
        { "kind": "crate", "name": "Crate", "at": [5, 8] },
        { "kind": "start", "name": "start1", "id": 1, "at": [2, 10] },
        { "kind": "train", "name": "Train", "at": [0, -25] },
        { "kind": "ghost_light", "name": "Will-o'-wisp", "at": [8, 8], "radius": 3, "tag": "blue" }
      ]
    }
    """;

    public static MapData Load(string json) => MapLoader.Parse(json, "fixture");

    /// <summary>A headless world whose only scene is the map, built and started.</summary>
    public static TestMapWorld Build(string json = Hamlet) => new(Load(json));
}

public sealed class TestMapWorld : IDisposable
{
    private readonly World.WorldScope scope;

    public TestMapWorld(MapData map)
    {
        Log = new ListLogSink();
        World = new World(new WorldOptions { Seed = 3, Log = Log });
        scope = World.Enter();
        GameMap? built = null;
        World.Scenes.Register("map", 0, b => built = MapBuilder.Build(b, map));
        World.Scenes.LoadScene("map");
        World.Run(2, 1f / 60f);
        Map = built!;
    }

    public World World { get; }
    public ListLogSink Log { get; }
    public GameMap Map { get; }

    public void Step(int frames = 1) => World.Run(frames, 1f / 60f);

    public void Dispose() => scope.Dispose();
}

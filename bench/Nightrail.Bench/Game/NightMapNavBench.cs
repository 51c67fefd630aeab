/*
 * Times navigation on the night map: baking its grid, and finding paths across it. The base class
 * loads the map, builds it as a scene in a world of its own, steps that world twice and then calls
 * Ready, where a derived class prepares what it needs. The bake benchmark makes a new grid on each
 * call, while the path benchmarks share one baked in Ready and time only the searches.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Bench.Game;

/// <summary>The night map built into a headless world, as the game scene builds it.</summary>
public abstract class NightMapScene
{
    protected World world = null!;
    protected MapData map = null!;
    /// <summary>
    /// Assigned by the scene's build callback, so it can be used only once the scene has been
    /// built.
    /// </summary>
    protected GameMap built = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Log = new ConsoleLogSink { MinimumLevel = LogLevel.Error } });
        using var scope = world.Enter();
        map = MapLoader.Load(MapLoader.DefaultPath);
        // Registering only hands over the callback; map must be loaded before the scene is,
        // because the callback reads it.
        world.Scenes.Register("night", 0, b => built = MapBuilder.Build(b, map));
        world.Scenes.LoadScene("night");
        world.Run(2, 1f / 60f);
        Ready();
    }

    /// <summary>
    /// Runs at the end of setup with the world still entered and the map built, so an override can
    /// bake and look up places without entering the world again.
    /// </summary>
    protected virtual void Ready() { }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}

/// <summary>Baking the navigation grid for the whole 400 m map: 800 × 800 half-metre cells from the scene's colliders.</summary>
[MemoryDiagnoser, MedianColumn, MaxColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6)]
public class NightMapBakeBench : NightMapScene
{
    /// <summary>
    /// The timing includes making the settings and entering the world as well as the bake. The span
    /// count is returned to keep the result in use.
    /// </summary>
    [Benchmark(Description = "Bake the whole night map (800 x 800 cells)")]
    public int Bake()
    {
        using var scope = world.Enter();
        return world.Navigation.Bake(MapBuilder.NavSettings(map)).SpanCount;
    }
}

/// <summary>Paths across the night map's grid between its settlements, one of them in through a cottage door.</summary>
[MemoryDiagnoser, MedianColumn, MaxColumn]
public class NightMapPathBench : NightMapScene
{
    private NavGrid grid = null!;
    private readonly NavPath path = new();
    /// <summary>
    /// Looked up once in Ready, so the benchmarks don't pay for finding objects by name.
    /// </summary>
    private Vector3 station, pit, mill, cottage;

    protected override void Ready()
    {
        grid = world.Navigation.Bake(MapBuilder.NavSettings(map));
        // Needs at least one object of kind "start". The lookups by name below likewise stop setup
        // with an exception if a place is missing from the map.
        station = built.OfKind("start")[0].transform.position;
        // The goal is 2 m to the side of the generator's own position, not on it; the mill lamp
        // gets a similar 1.5 m offset.
        pit = built.Named("Pit Generator A")!.transform.position + new Vector3(0, 0, -2f);
        mill = built.Named("Mill Halt Lamp")!.transform.position + new Vector3(-1.5f, 0, 0);
        // Inside the cottage at Bellmoor, through its south door.
        cottage = built.Named("Bellmoor House 3")!.transform.position + new Vector3(0, 0, 1f);
        // Prints each route's status once before measuring. The benchmarks return only corner
        // counts, so these lines are where an incomplete path would show.
        foreach (var (name, from, to) in new[] { ("station to pit", station, pit), ("mill to pit", mill, pit), ("station to cottage", station, cottage) })
        {
            grid.CalculatePath(from, to, path);
            Console.WriteLine($"// {name}: {path.status}, {path.cornerCount} corners, {path.Length:F0} m, {grid.LastSearchExpanded} spans expanded");
        }
        Console.WriteLine($"// grid: {grid.Width} x {grid.Depth} cells, {grid.SpanCount} walkable spans");
    }

    [Benchmark(Description = "CalculatePath Emberford station to Greyvein pit")]
    public int StationToPit()
    {
        grid.CalculatePath(station, pit, path);
        return path.cornerCount;
    }

    /// <summary>
    /// Uses the same goal as the station route from another start, so the two timings differ only
    /// by where the search begins.
    /// </summary>
    [Benchmark(Description = "CalculatePath Hollow Mill to Greyvein pit (east to west)")]
    public int MillToPit()
    {
        grid.CalculatePath(mill, pit, path);
        return path.cornerCount;
    }

    /// <summary>
    /// The goal is 1 m along Z from the house's own position.
    /// </summary>
    [Benchmark(Description = "CalculatePath station into a Bellmoor cottage through its door")]
    public int StationToCottage()
    {
        grid.CalculatePath(station, cottage, path);
        return path.cornerCount;
    }
}

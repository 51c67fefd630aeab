/*
 * Compares two path searches on one generated map. Setup lays out terrain and boxes from a seeded
 * random sequence, bakes them into a grid, picks eight start and goal pairs, and prints how the
 * two searches' results compare. The benchmarks then only query that grid, with EveryNeighbour
 * choosing the search. Each query writes into the same path object, so a result has to be read
 * before the next query.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightrail.Engine;

namespace Nightrail.Bench.Engine;

/// <summary>
/// Paths on a 300 m × 300 m map baked at 0.5 m cells (360,000 columns): rolling terrain with 400
/// buildings and walls. One path across the whole map, and a round of eight agents replanning, each
/// with the game's jumping search and with the A* over every neighbour that it replaced.
/// </summary>
[MemoryDiagnoser, MedianColumn, MaxColumn]
public class NavPathBench
{
    private World world = null!;
    private NavGrid grid = null!;
    private readonly NavPath path = new();
    /// <summary>
    /// Chosen once in setup, so both searches are timed on the same eight pairs.
    /// </summary>
    private readonly (Vector3 from, Vector3 to)[] chases = new (Vector3, Vector3)[8];

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Log = new ConsoleLogSink { MinimumLevel = LogLevel.Error } });
        using var scope = world.Enter();
        // The fixed seed repeats the map and the chases on every run. Everything below draws from
        // this one sequence, so an added or removed draw changes all that follows it.
        var rng = new System.Random(3);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(-150, 0, -150);
        // 301 samples one metre apart span 300 m; with the object at -150 the ground covers -150
        // to 150, the same square that is baked.
        ground.AddComponent<TerrainCollider>(t => t.heightField = HeightField.FromFunction(301, 301, 1f,
            (x, z) => 1.5f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.05f)));
        for (int i = 0; i < 400; i++)
        {
            var go = new GameObject("b" + i);
            var p = new Vector3(R(-140, 140), 1.5f, R(-140, 140));
            // Keeps box centres out of the 8 m square round the origin. The skipped object stays
            // without a collider, so the map can hold slightly fewer than 400 boxes.
            if (MathF.Abs(p.X) < 4 && MathF.Abs(p.Z) < 4) continue;
            go.transform.position = p;
            go.transform.rotation = Rotation.Euler(0, R(0, 90), 0);
            // One in four is a thin wall 10 to 30 m long; the others are blocks 3 to 10 m on a
            // side.
            bool wall = i % 4 == 0;
            go.AddComponent<BoxCollider>(b => b.size = wall ? new Vector3(R(10, 30), 3, 0.5f) : new Vector3(R(3, 10), 4, R(3, 10)));
        }
        var started = System.Diagnostics.Stopwatch.StartNew();
        // The bake comes after the boxes are added, so that they are there to be baked, and the
        // stopwatch covers this call alone.
        grid = world.Navigation.Bake(new NavBakeSettings
        {
            min = new Vector3(-150, -5, -150), max = new Vector3(150, 10, 150), cellSize = 0.5f, agentRadius = 0.5f,
        });
        Console.WriteLine($"// navigation bake: {grid.Width} x {grid.Depth} cells, {grid.SpanCount} spans, {started.Elapsed.TotalSeconds:F2} s");
        for (int i = 0; i < chases.Length; i++)
        {
            var from = Walkable(new Vector3(R(-120, 120), 0, R(-120, 120)));
            // The offset is at most 60 m on each axis, so the goal lies up to about 85 m away in a
            // straight line before it is moved to walkable ground.
            var to = Walkable(from + new Vector3(R(-60, 60), 0, R(-60, 60)));
            chases[i] = (from, to);
        }
        foreach (bool everyNeighbour in new[] { true, false })
        {
            grid.CalculatePath(new Vector3(-145, 0, -145), new Vector3(145, 0, 145), path, everyNeighbour);
            Console.WriteLine($"// across the map ({(everyNeighbour ? "every neighbour" : "jumps")}): {path.status}, {path.cornerCount} corners, "
                + $"{path.Length:F2} m, route {grid.LastSearchCost * grid.cellSize:F2} m, {grid.LastSearchExpanded} expanded");
        }
        // Runs after the chases are drawn, so changing the number of comparison queries leaves
        // them as they are.
        ComparePathLengths(rng);
    }

    /// <summary>Prints how the two searches' path lengths compare over random queries on the map.</summary>
    private void ComparePathLengths(System.Random rng)
    {
        // A second result object keeps the first search's length while the other search fills the
        // shared path.
        var before = new NavPath();
        int n = 0, shorter = 0, longer = 0;
        double ratios = 0, worst = 1;
        for (int i = 0; i < 400; i++)
        {
            var from = new Vector3(R(), 0, R());
            var to = new Vector3(R(), 0, R());
            // Pairs for which the every-neighbour search returns false are left out of n and the
            // ratios. The jumping search's return value is not read; a differing status is printed
            // instead.
            if (!grid.CalculatePath(from, to, before, everyNeighbour: true)) continue;
            grid.CalculatePath(from, to, path);
            if (path.status != before.status) Console.WriteLine($"// status differs: {from} to {to}, {before.status} then {path.status}");
            n++;
            // Above 1 means the jumping search gave the longer path: 51 m against 50 m is 1.02.
            // The floor avoids dividing by zero when a path has no length.
            double ratio = path.Length / Math.Max(1e-3, before.Length);
            ratios += ratio;
            worst = Math.Max(worst, ratio);
            // Lengths within a millimetre count as the same, which is why that figure is printed
            // as n minus the other two.
            if (path.Length < before.Length - 1e-3f) shorter++;
            else if (path.Length > before.Length + 1e-3f) longer++;
        }
        Console.WriteLine($"// path lengths, jumps against every neighbour over {n} random queries: {shorter} shorter, {n - shorter - longer} the same, "
            + $"{longer} longer; mean ratio {ratios / n:F4}, worst {worst:F4}");

        float R() => (float)rng.NextDouble() * 290f - 145f;
    }

    /// <summary>
    /// Tries radii from 1 to 49 m, smallest first, around the point at height zero, so a nearby
    /// spot is preferred to a far one. If none is found the given point comes back unchanged, not
    /// moved to the grid.
    /// </summary>
    private Vector3 Walkable(Vector3 near)
    {
        for (float r = 1; r < 50; r += 1)
            if (grid.SamplePosition(near with { Y = 0 }, r, out var p)) return p;
        return near;
    }

    /// <summary>The A* over every neighbour, for the before column.</summary>
    [Params(false, true)]
    public bool EveryNeighbour { get; set; }

    /// <summary>
    /// Repeats the corner-to-corner query that setup prints, so those lines describe the path timed
    /// here. Returning the corner count keeps the result in use.
    /// </summary>
    [Benchmark(Description = "CalculatePath corner to corner across 300 m")]
    public int AcrossTheMap()
    {
        grid.CalculatePath(new Vector3(-145, 0, -145), new Vector3(145, 0, 145), path, EveryNeighbour);
        return path.cornerCount;
    }

    /// <summary>
    /// The time is for all eight queries together, not for one. Corners are added up after each
    /// query because the next one reuses the path.
    /// </summary>
    [Benchmark(Description = "Eight agents replan (paths up to 85 m)")]
    public int EightAgentsReplan()
    {
        int corners = 0;
        foreach (var (from, to) in chases)
        {
            grid.CalculatePath(from, to, path, EveryNeighbour);
            corners += path.cornerCount;
        }
        return corners;
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}

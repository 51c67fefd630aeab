using System.Numerics;
using Nightrail.Engine;
using Nightrail.Engine.Tests.Physics;

namespace Nightrail.Engine.Tests.Navigation;

/// <summary>
/// The jumping path search against the A* over every neighbour that it replaced. On baked scenes a path keeps
/// its status and ends, its route over the spans is never longer, and the straightened paths are shorter in
/// all; one can come out a little longer where the shortest route passes an obstacle on its other side. On
/// random 2.5D grids the routes are exactly as long as the shortest walk over the links.
/// </summary>
public class PathSearchTests
{
    // How much longer than the old search's a single path may come out (see the test below).
    private const float MostLonger = 1.03f;

    public static TheoryData<string> Scenes => new() { "open field", "maze", "corridors", "islands", "height steps", "bridge" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Paths_keep_their_status_and_ends_and_are_shorter_in_all_than_the_neighbour_search(string scene)
    {
        using var f = new PhysicsFixture();
        Build(f, scene);
        var grid = f.World.Navigation.Bake(NavigationTests.Settings);
        var before = new NavPath();
        var after = new NavPath();
        int complete = 0, partial = 0, invalid = 0, longer = 0;
        float totalBefore = 0f, totalAfter = 0f;
        foreach (var (from, to) in Queries(scene))
        {
            bool old = grid.CalculatePath(from, to, before, everyNeighbour: true);
            float oldRoute = grid.LastSearchCost;
            bool now = grid.CalculatePath(from, to, after);
            string at = $"{scene}: {from} to {to}";
            Assert.True(old == now, at);
            Assert.True(before.status == after.status, $"{at}: {before.status} became {after.status}");
            switch (after.status)
            {
                case NavPathStatus.Complete: complete++; break;
                case NavPathStatus.Partial: partial++; break;
                default: invalid++; Assert.Equal(0, after.cornerCount); continue;
            }
            QueryTests.AssertNear(before.Corners[0], after.Corners[0], 1e-4f);
            QueryTests.AssertNear(before.Corners[^1], after.Corners[^1], 1e-4f);
            // The route over the spans is the shortest there is; the straightened path may pass an obstacle on
            // the other side than the old one did, so it can come out slightly longer, never by much.
            Assert.True(grid.LastSearchCost <= oldRoute + 1e-3f, $"{at}: route of {grid.LastSearchCost} cells against {oldRoute}");
            Assert.True(after.Length <= before.Length * MostLonger + 1e-3f, $"{at}: {after.Length} m against {before.Length} m");
            if (after.Length > before.Length + 1e-3f) longer++;
            totalBefore += before.Length;
            totalAfter += after.Length;
        }
        Assert.True(totalAfter <= totalBefore + 1e-3f, $"{scene}: {totalAfter} m in all against {totalBefore} m");
        Assert.True(longer * 10 <= complete + partial, $"{scene}: {longer} of {complete + partial} paths longer");
        // Every scene asks for complete paths; the ones with closed-off places also for partial ones.
        Assert.True(complete > 10, $"{scene}: only {complete} complete paths");
        if (scene is "islands" or "maze") Assert.True(partial > 0, $"{scene}: no partial path");
        Assert.True(invalid > 0, $"{scene}: no start off the grid");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void Routes_on_random_height_grids_are_as_short_as_the_shortest_walk(int seed, bool stackedPlates)
    {
        var grid = RandomGrid(seed, stackedPlates, out int irregular);
        var search = grid.PathSearch;
        if (stackedPlates) Assert.True(irregular > 0, "the plates leave no one-way link");
        else Assert.Equal(0, irregular);
        var rng = new System.Random(seed);
        int reachedCount = 0;
        for (int i = 0; i < 300; i++)
        {
            int start = rng.Next(grid.SpanCount), goal = rng.Next(grid.SpanCount);
            var goalPoint = grid.SpanPosition(goal);
            search.SearchNeighbours(start, goal, goalPoint, out bool shortestReached, weight: 1f);
            float shortest = search.LastCost;
            int end = search.Search(start, goal, goalPoint, out bool reached);
            Assert.Equal(shortestReached, reached);
            if (!reached) continue;
            reachedCount++;
            Assert.Equal(goal, end);
            Assert.True(MathF.Abs(search.LastCost - shortest) < 1e-3f, $"seed {seed}, {start} to {goal}: {search.LastCost} cells against {shortest}");
            // The route between the jump points is a walk over the links, as long as the search says.
            search.Corners(end, grid.SpanPosition(start), goalPoint, new List<Vector3>());
            var route = search.LastRoute;
            Assert.Equal(start, route[0]);
            Assert.Equal(goal, route[^1]);
            float walked = 0f;
            for (int k = 1; k < route.Count; k++)
            {
                int d = Array.IndexOf(grid.links, route[k], route[k - 1] * 8, 8) - route[k - 1] * 8;
                Assert.True(d >= 0, $"seed {seed}: no step from span {route[k - 1]} to {route[k]}");
                walked += d < 4 ? 1f : MathF.Sqrt(2f);
            }
            Assert.True(MathF.Abs(walked - shortest) < 1e-3f, $"seed {seed}: the route walks {walked} cells, not {shortest}");
        }
        Assert.True(reachedCount > 20, $"seed {seed}: only {reachedCount} goals reachable");
    }

    private static void Build(PhysicsFixture f, string scene)
    {
        f.Floor(0f, 40f);
        var rng = new System.Random(scene.Length);
        switch (scene)
        {
            case "open field":
                // A few scattered crates, so the way is mostly straight.
                for (int i = 0; i < 6; i++) f.Box(new Vector3(rng.Next(-15, 15), 0.5f, rng.Next(-15, 15)), new Vector3(1.5f, 1, 1.5f));
                break;
            case "maze":
                // Walls on a 4 m lattice, each side present by chance; with some dead ends closed off entirely.
                for (int x = -16; x <= 16; x += 4)
                    for (int z = -16; z <= 16; z += 4)
                    {
                        if (rng.NextDouble() < 0.4) f.Box(new Vector3(x + 2, 1, z), new Vector3(4.4f, 2, 0.4f));
                        if (rng.NextDouble() < 0.4) f.Box(new Vector3(x, 1, z + 2), new Vector3(0.4f, 2, 4.4f));
                    }
                break;
            case "corridors":
                // A serpentine: walls across, each leaving a 4 m gap at alternate ends.
                for (int i = 0; i < 7; i++) f.Box(new Vector3(i % 2 == 0 ? -2 : 2, 1, -15 + i * 5), new Vector3(36, 2, 0.4f));
                break;
            case "islands":
                // A closed pen, a table with no way up, and a walled yard with one narrow door.
                f.Box(new Vector3(8, 1, 6), new Vector3(4.4f, 2, 0.4f));
                f.Box(new Vector3(8, 1, 10), new Vector3(4.4f, 2, 0.4f));
                f.Box(new Vector3(6, 1, 8), new Vector3(0.4f, 2, 4.4f));
                f.Box(new Vector3(10, 1, 8), new Vector3(0.4f, 2, 4.4f));
                f.Box(new Vector3(-8, 3, -8), new Vector3(4, 0.2f, 4));
                f.Box(new Vector3(-10, 1, 10), new Vector3(8, 2, 0.4f));
                f.Box(new Vector3(-6, 1, 14), new Vector3(0.4f, 2, 8));
                break;
            case "height steps":
                // Terraces 0.3 m apart (climbable) and 0.6 m apart (not), in blocks.
                for (int x = -16; x < 16; x += 4)
                    for (int z = -16; z < 16; z += 4)
                    {
                        float top = 0.3f * rng.Next(0, 4);
                        if (top > 0) f.Box(new Vector3(x + 2, top / 2, z + 2), new Vector3(4, top, 4));
                    }
                break;
            case "bridge":
                // A deck 3 m up from x = -10 to 10, with stairs at both ends and room to walk underneath.
                f.Box(new Vector3(0, 2.9f, 0), new Vector3(20, 0.2f, 3));
                for (int i = 0; i < 10; i++)
                {
                    float top = (i + 1) * 0.3f;
                    f.Box(new Vector3(-10.5f - (9 - i) * 0.5f, top / 2, 0), new Vector3(0.5f, top, 3));
                    f.Box(new Vector3(10.5f + (9 - i) * 0.5f, top / 2, 0), new Vector3(0.5f, top, 3));
                }
                f.Box(new Vector3(0, 1, 6), new Vector3(0.4f, 2, 8)); // a wall below, across the way under the deck
                break;
        }
    }

    private static IEnumerable<(Vector3 from, Vector3 to)> Queries(string scene)
    {
        var rng = new System.Random(17 + scene.Length);
        Vector3 P() => new((float)rng.NextDouble() * 38 - 19, 0, (float)rng.NextDouble() * 38 - 19);
        for (int i = 0; i < 40; i++) yield return (P(), P());
        // Ends that need snapping onto the grid: inside an obstacle's margin, just past the walkable edge.
        yield return (new Vector3(-19.9f, 0, -19.9f), new Vector3(19.9f, 0, 19.9f));
        yield return (new Vector3(19.9f, 0.2f, -19.9f), new Vector3(-19.9f, 0.3f, 19.9f));
        // A start far off the grid (invalid) and a destination far off it (partial toward it).
        yield return (new Vector3(0, 8, 30), Vector3.Zero);
        yield return (new Vector3(-15, 0, -15), new Vector3(60, 0, 60));
        switch (scene)
        {
            case "islands":
                yield return (Vector3.Zero, new Vector3(8, 0, 8));
                yield return (new Vector3(15, 0, -15), new Vector3(-8, 3.1f, -8));
                yield return (new Vector3(15, 0, 15), new Vector3(-8, 0, 12));
                break;
            case "bridge":
                yield return (new Vector3(-17, 0, 0), new Vector3(0, 3, 0));
                yield return (new Vector3(0, 3, 0), new Vector3(0, 0, 0));
                yield return (new Vector3(-17, 0, 0), new Vector3(17, 0, 0));
                yield return (new Vector3(-5, 3, 0), new Vector3(5, 0, 10));
                break;
        }
    }

    /// <summary>
    /// A grid of terraces (up to 0.4 m between neighbours climbs, more does not), holes, and a deck 2.5 m over
    /// the ground reached by a ramp of steps; with <paramref name="stackedPlates"/> some columns also hold a plate
    /// 0.25 m above their ground, closer than a step, which leaves links that lead one way only.
    /// </summary>
    private static NavGrid RandomGrid(int seed, bool stackedPlates, out int irregular)
    {
        const int W = 36, D = 36;
        var rng = new System.Random(seed);
        var blockLevel = new int[(W / 3) * (D / 3)];
        for (int i = 0; i < blockLevel.Length; i++) blockLevel[i] = rng.Next(0, 4);
        var columns = new List<float>[W * D];
        for (int z = 0; z < D; z++)
            for (int x = 0; x < W; x++)
            {
                var spans = columns[z * W + x] = new List<float>();
                bool hole = rng.NextDouble() < 0.12 || (x % 9 == 4 && z % 5 != 0);
                float ground = 0.3f * blockLevel[(z / 3) * (W / 3) + x / 3] + (float)rng.NextDouble() * 0.05f;
                // The deck runs along z = 17..19; its ramp climbs 0.35 m a cell from x = 2.
                float deck = z is >= 17 and <= 19 && x >= 2 ? MathF.Min(2.5f + ground, ground + 0.35f * (x - 1)) : float.NaN;
                if (!hole && !(deck - ground < 2.0f)) spans.Add(ground);
                if (!float.IsNaN(deck) && x % 11 != 7) spans.Add(deck);
                if (stackedPlates && !hole && rng.NextDouble() < 0.03) spans.Add(ground + 0.25f);
                spans.Sort();
            }
        var columnStart = new int[W * D + 1];
        var heights = new List<float>();
        var spanColumn = new List<int>();
        for (int c = 0; c < W * D; c++)
        {
            columnStart[c] = heights.Count;
            foreach (float top in columns[c]) { heights.Add(top); spanColumn.Add(c); }
        }
        columnStart[W * D] = heights.Count;
        var settings = new NavBakeSettings { min = Vector3.Zero, max = new Vector3(W * 0.5f, 5, D * 0.5f), cellSize = 0.5f, stepHeight = 0.4f };
        var h = heights.ToArray();
        var sc = spanColumn.ToArray();
        var links = NavGridBaker.Link(W, D, columnStart, h, sc, settings.stepHeight, null);
        var grid = new NavGrid(settings, W, D, columnStart, h, sc, links);
        irregular = 0;
        for (int s = 0; s < grid.SpanCount; s++) if (grid.PathSearch.IsIrregular(s)) irregular++;
        return grid;
    }
}

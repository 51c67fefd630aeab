using System.Numerics;
using Nightrail.Engine;
using Nightrail.Engine.Tests.Physics;

namespace Nightrail.Engine.Tests.Navigation;

public class NavigationTests
{
    internal static readonly NavBakeSettings Settings = new()
    {
        min = new Vector3(-20, -2, -20), max = new Vector3(20, 10, 20),
        cellSize = 0.5f, agentRadius = 0.5f, agentHeight = 1.8f, stepHeight = 0.4f,
    };

    /// <summary>A 40 m floor with a wall from x = -6 to 6 across z = 0, 2 m high and 0.4 m thick.</summary>
    private static (PhysicsFixture f, NavGrid grid) WallScene()
    {
        var f = new PhysicsFixture();
        f.Floor(0f, 40f);
        f.Box(new Vector3(0, 1, 0), new Vector3(12, 2, 0.4f), name: "wall");
        return (f, f.World.Navigation.Bake(Settings));
    }

    [Fact]
    public void A_path_goes_around_an_obstacle_keeping_the_agent_radius_clear()
    {
        var (f, grid) = WallScene();
        using var _ = f;
        var path = new NavPath();
        Assert.True(grid.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.True(path.cornerCount >= 3, $"only {path.cornerCount} corners");
        QueryTests.AssertNear(new Vector3(0, 0, -5), path.Corners[0], 0.3f);
        QueryTests.AssertNear(new Vector3(0, 0, 5), path.Corners[^1], 0.3f);
        // Around one end of the wall: about 2 × sqrt(6.5² + 5²) ≈ 16.4 m, not the 10 m straight through.
        Assert.InRange(path.Length, 16f, 18.5f);
        // Every point along the way keeps the body clear of the wall (a slightly smaller sphere at chest height).
        for (int i = 1; i < path.cornerCount; i++)
            for (float t = 0; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], t);
                Assert.False(f.Physics.CheckSphere(p + new Vector3(0, 1, 0), Settings.agentRadius * 0.9f), $"too close to the wall at {p}");
            }
        // Line of sight straightens the route: no corner where the way runs straight.
        Assert.True(path.cornerCount <= 5, $"{path.cornerCount} corners");
    }

    [Fact]
    public void An_unreachable_point_gives_a_partial_path_to_the_nearest_reachable_place()
    {
        using var f = new PhysicsFixture();
        f.Floor(0f, 40f);
        // A closed pen: four walls around x, z in [6, 10].
        f.Box(new Vector3(8, 1, 6), new Vector3(4.4f, 2, 0.4f));
        f.Box(new Vector3(8, 1, 10), new Vector3(4.4f, 2, 0.4f));
        f.Box(new Vector3(6, 1, 8), new Vector3(0.4f, 2, 4.4f));
        f.Box(new Vector3(10, 1, 8), new Vector3(0.4f, 2, 4.4f));
        // A table top 3 m up with no way onto it.
        f.Box(new Vector3(-8, 3, -8), new Vector3(4, 0.2f, 4));
        var grid = f.World.Navigation.Bake(Settings);
        var path = new NavPath();

        Assert.True(grid.CalculatePath(Vector3.Zero, new Vector3(8, 0, 8), path));
        Assert.Equal(NavPathStatus.Partial, path.status);
        var end = path.Corners[^1];
        // Just outside the middle of one of the pen's sides: 2 m to the wall, its half thickness, the radius, up to a cell more.
        float fromCentre = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(8, 8));
        Assert.InRange(fromCentre, 2.7f + 0.25f, 2.7f + 0.6f);

        Assert.True(grid.CalculatePath(Vector3.Zero, new Vector3(-8, 3.1f, -8), path));
        Assert.Equal(NavPathStatus.Partial, path.status);
        Assert.InRange(path.Corners[^1].Y, -0.01f, 0.01f); // under the table, on the floor
        // Under the table there is headroom, so both surfaces are on the grid.
        Assert.True(grid.SamplePosition(new Vector3(-8, 0, -8), 0.1f, out _));
        Assert.True(grid.SamplePosition(new Vector3(-8, 3.1f, -8), 0.1f, out var top));
        Assert.Equal(3.1f, top.Y, 3);

        Assert.False(grid.CalculatePath(new Vector3(0, 8, 0), Vector3.One, path));
        Assert.Equal(NavPathStatus.Invalid, path.status);
        Assert.Equal(0, path.cornerCount);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, false)]
    [InlineData(3f, true)]
    [InlineData(20f, true)]
    public void SamplePosition_finds_the_walkable_area_only_within_the_distance(float radius, bool found)
    {
        // The floor ends at x = 10; with a 0.5 m radius the walkable area ends at x = 9.5.
        using var f = new PhysicsFixture();
        f.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var grid = f.World.Navigation.Bake(Settings);
        var query = new Vector3(12f, 0, 3.2f); // 2.5 m beyond the walkable edge
        Assert.Equal(found, grid.SamplePosition(query, radius, out var p));
        if (found) QueryTests.AssertNear(new Vector3(9.5f, 0, 3.2f), p, 1e-3f);
    }

    [Fact]
    public void Growing_the_sample_radius_one_unit_at_a_time_snaps_at_the_first_radius_that_reaches()
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        f.World.Navigation.Bake(Settings);
        using var scope = f.World.Enter();
        int snappedAt = -1;
        for (int r = 1; r <= 20; r++)
            if (Nightrail.Engine.Navigation.SamplePosition(new Vector3(13.2f, 0, 0), out _, r)) { snappedAt = r; break; }
        Assert.Equal(4, snappedAt);
    }

    [Fact]
    public void Paths_climb_stairs_within_the_step_height()
    {
        using var f = new PhysicsFixture();
        f.Floor(0f, 40f);
        // Stairs rising along +z: 0.3 m steps, 1 m deep, up to a 1.5 m terrace.
        for (int i = 0; i < 5; i++)
        {
            float top = (i + 1) * 0.3f;
            f.Box(new Vector3(0, top / 2, 2f + i + 5f), new Vector3(6, top, 10));
        }
        var grid = f.World.Navigation.Bake(Settings);
        var path = new NavPath();
        Assert.True(grid.CalculatePath(Vector3.Zero, new Vector3(0, 1.5f, 10), path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.Equal(1.5f, path.Corners[^1].Y, 3);
    }
}

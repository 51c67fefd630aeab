/*
 * Checks the physics world's queries (rays, lines, sphere probes and closest points) against small
 * scenes whose distances can be worked out by hand. Each test builds its own PhysicsFixture and
 * disposes it at the end. Objects made with a bare new GameObject are still found through that
 * fixture, so the fixture has to be created first. Several tests share the row of boxes from
 * Corridor and vary only the ray, the layer mask or the trigger option.
 */
using System.Numerics;
using Nightrail.Engine;

namespace Nightrail.Engine.Tests.Physics;

public class QueryTests
{
    private const int Ground = 8, Pickup = 9, Obstacle = 10;

    /// <summary>Along +z from the origin: a trigger at 2 (Pickup), a solid pickup box at 4, an obstacle at 6.</summary>
    private static PhysicsFixture Corridor()
    {
        // The boxes are one unit deep and centred on the given points, so along z they span 1.5 to
        // 2.5, 3.5 to 4.5 and 5.5 to 6.5. The expected distances in the tests below come from
        // these faces.
        var f = new PhysicsFixture();
        f.Box(new Vector3(0, 0, 2), Vector3.One, Pickup, trigger: true, name: "volume");
        f.Box(new Vector3(0, 0, 4), Vector3.One, Pickup, name: "crate");
        f.Box(new Vector3(0, 0, 6), Vector3.One, Obstacle, name: "wall");
        return f;
    }

    /// <summary>
    /// A mask holds one bit per layer, 1 &lt;&lt; layer. With triggers ignored the volume at 1.5
    /// drops out and the crate at 3.5 is nearest. No box is on Ground, so the last row expects a
    /// miss.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide, "volume", 1.5f)]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, "crate", 3.5f)]
    [InlineData(1 << Pickup, QueryTriggerInteraction.Ignore, "crate", 3.5f)]
    [InlineData(1 << Obstacle, QueryTriggerInteraction.Collide, "wall", 5.5f)]
    [InlineData((1 << Obstacle) | (1 << Ground), QueryTriggerInteraction.UseGlobal, "wall", 5.5f)]
    [InlineData(1 << Ground, QueryTriggerInteraction.Collide, null, 0f)]
    public void Raycast_reports_the_nearest_collider_the_mask_and_trigger_option_let_through(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var f = Corridor();
        bool hit = f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask, triggers);
        Assert.Equal(expected is not null, hit);
        // After a miss the hit is not examined, so the distance of 0 in the null row is never
        // compared.
        if (!hit) return;
        Assert.Equal(expected, h.collider.name);
        Assert.Equal(distance, h.distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.point);
        Assert.Equal(-Vector3.UnitZ, h.normal);
    }

    [Fact]
    public void Raycast_stops_at_max_distance_and_ignores_a_collider_that_contains_its_origin()
    {
        using var f = Corridor();
        // The first face is at 1.5, so a ray of length 1.4 ends 0.1 short of it.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 1.4f));
        // From inside the crate the next thing along is the wall.
        Assert.True(f.Physics.Raycast(new Vector3(0, 0, 4), Vector3.UnitZ, out var h, 10f));
        Assert.Equal("wall", h.collider.name);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_each_mesh_once()
    {
        using var f = Corridor();
        // A two-triangle quad across the corridor at z = 3.
        var quad = new GameObject("quad");
        // Both triangles share the edge from (-1, -1) to (1, 1), so a ray through a point with x =
        // y meets both of them.
        quad.AddComponent<MeshCollider>(m => m.sharedMesh = new CollisionMesh(
            [new(-1, -1, 3), new(1, -1, 3), new(1, 1, 3), new(-1, 1, 3)], [0, 1, 2, 0, 2, 3]));
        // The small sideways offset keeps the ray off the shared edge: with y greater than x it
        // passes through the second triangle only.
        var hits = f.Physics.RaycastAll(new Ray(new Vector3(0.001f, 0.002f, 0), Vector3.UnitZ), 100f);
        Assert.Equal(["volume", "quad", "crate", "wall"], hits.Select(h => h.collider.name));
        Assert.Equal([1.5f, 3f, 3.5f, 5.5f], hits.Select(h => MathF.Round(h.distance, 3)));
        // Within 3.6 units and without triggers only the quad (3) and the crate (3.5) remain. This
        // ray runs exactly through the quad's shared edge, so counting both triangles would give
        // 3.
        Assert.Equal(2, f.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 3.6f, triggers: QueryTriggerInteraction.Ignore).Length);
    }

    [Fact]
    public void Linecast_hits_only_between_its_ends()
    {
        using var f = Corridor();
        // This segment lies wholly in the gap between the crate's back at 4.5 and the wall's front
        // at 5.5.
        Assert.False(f.Physics.Linecast(new Vector3(0, 0, 4.6f), new Vector3(0, 0, 5.4f), out _));
        // Running towards -z, the line meets the wall's far face at 6.5 first, which is why the
        // normal points to +z.
        Assert.True(f.Physics.Linecast(new Vector3(0, 0, 7.5f), new Vector3(0, 0, 4.6f), out var h));
        Assert.Equal("wall", h.collider.name);
        Assert.Equal(new Vector3(0, 0, 6.5f), h.point);
        Assert.Equal(Vector3.UnitZ, h.normal);
    }

    [Fact]
    public void Rays_land_on_terrain_and_on_meshes_with_the_surface_normal()
    {
        using var f = new PhysicsFixture();
        var terrain = new GameObject("terrain");
        // Local coordinates start at the terrain's corner, so world x = local x - 50 and the field
        // spans -50 to 50.
        terrain.transform.position = new Vector3(-50, 0, -50);
        // A ramp rising 1 in 4 along x.
        terrain.AddComponent<TerrainCollider>(t => t.heightField = HeightField.FromFunction(101, 101, 1f, (x, _) => x * 0.25f));
        Assert.True(f.Physics.Raycast(new Vector3(10, 100, 3), -Vector3.UnitY, out var h));
        Assert.Equal(15f, h.point.Y, 3); // (10 + 50) / 4
        // A surface of height 0.25x has the unnormalised normal (-0.25, 1, 0), leaning back down
        // the slope.
        Assert.Equal(Vector3.Normalize(new Vector3(-0.25f, 1, 0)).X, h.normal.X, 3);
        // A long slanted ray across many chunks finds the first crossing.
        Assert.True(f.Physics.Raycast(new Vector3(-49, 20, 0), Vector3.UnitX, out h));
        // The ray runs level at y = 20 and the ramp climbs to meet it, at world x = 80 - 50 = 30.
        Assert.Equal(30f, h.point.X, 2); // height 20 is reached at local x = 80
    }

    [Fact]
    public void CheckSphere_can_ignore_triggers_and_OverlapSphere_includes_them()
    {
        using var f = Corridor();
        // The sphere spans z 2.4 to 3.4: it reaches 0.1 into the volume and stops 0.1 short of the
        // crate, so only the trigger can answer.
        var probe = new Vector3(0, 0, 2.9f);
        Assert.True(f.Physics.CheckSphere(probe, 0.5f));
        Assert.False(f.Physics.CheckSphere(probe, 0.5f, triggers: QueryTriggerInteraction.Ignore));
        Assert.False(f.Physics.CheckSphere(probe, 0.5f, 1 << Obstacle));

        var found = f.Physics.OverlapSphere(new Vector3(0, 0, 3), 1.2f);
        // Spanning z 1.8 to 4.2, the sphere touches volume and crate. Sorting the names keeps the
        // test independent of the order in which overlaps are returned.
        Assert.Equal(["crate", "volume"], found.Select(c => c.name).Order());
        Assert.Equal(["crate"], f.Physics.OverlapSphere(new Vector3(0, 0, 3), 1.2f, triggers: QueryTriggerInteraction.Ignore).Select(c => c.name));
        Assert.Empty(f.Physics.OverlapSphere(new Vector3(0, 0, 3), 1.2f, 1 << Obstacle));
    }

    [Fact]
    public void ClosestPoint_lies_on_the_surface_and_is_the_point_itself_inside()
    {
        using var f = new PhysicsFixture();
        var box = f.Box(new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        // Turned by 45°, the box points an upright edge at the origin, half a diagonal (the square
        // root of 2) from its centre.
        box.transform.rotation = Rotation.Euler(0, 45, 0);
        var sphere = f.Sphere(new Vector3(0, 5, 0), 1f);
        // The height includes the round ends: 3 - 2 * 0.5 leaves a core segment from x = -1 to x =
        // 1.
        var capsule = new GameObject("capsule").AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 3f; c.direction = CapsuleDirection.X; });

        AssertNear(new Vector3(10 - MathF.Sqrt(2), 0, 0), box.ClosestPoint(new Vector3(0, 0, 0)));
        AssertNear(new Vector3(10.2f, 0.1f, 0), box.ClosestPoint(new Vector3(10.2f, 0.1f, 0)));
        AssertNear(new Vector3(0, 4, 0), sphere.ClosestPoint(Vector3.Zero));
        AssertNear(new Vector3(1, 0.5f, 0), capsule.ClosestPoint(new Vector3(1, 3, 0)));
        // Nearest segment point (1, 0, 0), then half a unit toward the query point.
        AssertNear(new Vector3(1.4f, 0.3f, 0), capsule.ClosestPoint(new Vector3(3, 1.5f, 0)), 1e-2f);
    }

    [Fact]
    public void Queries_follow_enabled_state_size_changes_and_moving_parents()
    {
        using var f = new PhysicsFixture();
        var car = new GameObject("car");
        var seat = f.Sphere(new Vector3(0, 0, 5), 0.5f, name: "seat");
        seat.transform.SetParent(car.transform);
        // No simulation step runs between the changes and these calls, so a query must itself see
        // the current state of the scene.
        bool Hit() => f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f);

        Assert.True(Hit());
        seat.enabled = false;
        Assert.False(Hit());
        seat.enabled = true;
        car.SetActive(false);
        Assert.False(Hit());
        car.SetActive(true);
        Assert.True(Hit());

        // The parent moves the collider sideways out of the ray; a larger radius brings it back.
        car.transform.position = new Vector3(1.5f, 0, 0);
        Assert.False(Hit());
        seat.radius = 2f;
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f));
        // The ray passes 1.5 from the centre of a sphere of radius 2, so it enters sqrt(4 - 2.25),
        // about 1.323, before z = 5.
        Assert.Equal(5f - MathF.Sqrt(4f - 2.25f), h.distance, 3);

        // Destroying the parent takes the seat with it, and the count shows that its collider has
        // left the physics world too.
        Component.DestroyImmediate(car);
        Assert.False(Hit());
        Assert.Equal(0, f.Physics.ColliderCount);
    }

    [Fact]
    public void A_tap_ray_from_the_camera_finds_what_is_under_the_screen_point()
    {
        using var f = new PhysicsFixture();
        f.World.Input.ScreenWidth = 1920;
        f.World.Input.ScreenHeight = 1080;
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 1.6f, 0);
        f.Box(new Vector3(0, 1.6f, 3), new Vector3(0.5f, 0.5f, 0.5f), Pickup, name: "lever");
        f.Box(new Vector3(2, 1.6f, 3), new Vector3(0.5f, 0.5f, 0.5f), Pickup, name: "door");
        Assert.True(f.Physics.Raycast(cam.ScreenPointToRay(new Vector2(960, 540)), out var h, 3.2f, 1 << Pickup));
        Assert.Equal("lever", h.collider.name);
        // The right-hand box sits 33.7° to the right: inside a 60° view that is wider than it is tall.
        var screen = cam.WorldToScreenPoint(new Vector3(2, 1.6f, 3));
        // The door's front face is at z = 2.75, and the slanted ray reaches it about 3.3 from the
        // camera: within 5, but out of reach for the 3.2 used below.
        Assert.True(f.Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out h, 5f, 1 << Pickup));
        Assert.Equal("door", h.collider.name);
        Assert.False(f.Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out _, 3.2f, 1 << Pickup));
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 2e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

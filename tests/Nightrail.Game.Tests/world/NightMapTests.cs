/*
 * Builds the shipped night map once and checks that it can be played: places can be walked to,
 * start points are clear and face the station, and obstacles can be vaulted. NightMapWorld owns
 * the built world and disposes it after the tests of a class that share it. Each test enters that
 * world first, then finds its places by kind or name and puts questions to the navigation or the
 * physics. The tests only read the map, which lets them share one world.
 */
namespace Nightrail.Game.Tests.world;

/// <summary>The shipped night map, built and baked once for the checks that walk it.</summary>
public sealed class NightMapWorld : IDisposable
{
    public NightMapWorld() => World = new TestMapWorld(MapLoader.Load(MapLoader.DefaultPath));

    public TestMapWorld World { get; }

    public void Dispose() => World.Dispose();
}

public class NightMapTests(NightMapWorld night) : IClassFixture<NightMapWorld>
{
    [Fact]
    public void Every_house_and_the_places_features_go_to_can_be_walked_to_from_the_first_start()
    {
        using var _ = night.World.World.Enter();
        var map = night.World.Map;
        var nav = night.World.World.Navigation;
        var from = map.OfKind("start")[0].transform.position;
        // One path object serves each query, so its status has to be read before the next target
        // is tried.
        var path = new NavPath();
        var unreachable = new List<string>();
        // Inside every house (through its door), and to every site a later feature sends a player or the monster.
        var targets = map.OfKind("house").Select(h => (h.placeName, h.transform.position))
            .Concat(map.places.Where(p => p.kind is "generator_panel" or "lever" or "waypoint" or "holdout" or "rising" or "scrap" or "fuel")
                .Select(p => (p.placeName, p.transform.position + p.transform.forward * 1.2f)));
        // Houses are tested at their own origin, the other sites 1.2 units in front of theirs,
        // along their forward direction.
        foreach (var (name, at) in targets)
        {
            // A true result is not enough, the path must also be Complete. Failures are collected,
            // so one run names each unreachable place.
            if (!nav.CalculatePath(from, at, path) || path.status != NavPathStatus.Complete) unreachable.Add($"{name} ({path.status})");
        }
        Assert.True(unreachable.Count == 0, "cannot walk to: " + string.Join(", ", unreachable));
    }

    [Fact]
    public void The_start_points_stand_clear_of_everything_and_face_the_station()
    {
        using var _ = night.World.World.Enter();
        var map = night.World.Map;
        var station = map.Named("Emberford Station")!.transform.position;
        foreach (var start in map.OfKind("start").Concat(map.OfKind("rising")))
        {
            var p = start.transform.position;
            // The sphere spans heights 0.5 to 1.5 above the point, so level ground at the start's
            // own height does not count as an obstacle.
            Assert.False(Physics.CheckSphere(p + new Vector3(0, 1f, 0), 0.5f), $"{start.placeName} stands inside something");
        }
        foreach (var start in map.OfKind("start"))
        {
            // Height is dropped so that only the compass direction counts. With a level forward, a
            // dot product above 0.3 allows up to about 72 degrees off the station.
            var toStation = Vector3.Normalize((station - start.transform.position) with { Y = 0 });
            Assert.True(Vector3.Dot(start.transform.forward, toStation) > 0.3f, $"{start.placeName} looks away from the station");
        }
    }

    [Fact]
    public void Every_fence_and_crate_can_be_vaulted_from_either_side_and_one_fence_stands_just_ahead_of_the_first_start()
    {
        using var _ = night.World.World.Enter();
        var map = night.World.Map;
        foreach (var place in map.OfKind("fence").Concat(map.OfKind("crate")))
        {
            var o = place.GetComponentInChildren<obstaculo>();
            Assert.True(o is not null, $"{place.placeName} cannot be vaulted");
            Assert.True(o!.startPos.Exists() && o.endPos.Exists(), $"{place.placeName} has no approach points");
            // Assert.All passes on an empty list, but reading the first collider just below still
            // requires one.
            Assert.All(o.col, c => Assert.True(c.enabled && c.CompareTag(MapBuilder.ObstacleTag), $"{place.placeName}'s collider"));
            // The points lie clear of the obstacle on either side of it (a crate of a stack may have a neighbour there).
            var box = o.col[0];
            var sides = new List<float>();
            foreach (var point in new[] { o.startPos!, o.endPos! })
            {
                var p = point.position + new Vector3(0, 0.5f, 0);
                // A point inside the box is its own closest point and gives distance 0, so this
                // one check covers both inside and too near.
                Assert.True(Vector3.Distance(Physics.ClosestPoint(p, box), p) > 0.5f, $"{place.placeName}: a point at or in the obstacle");
                // Measured in the obstacle's own space, so its yaw on the map does not matter: the
                // start point must have positive Z and the end point negative Z.
                sides.Add(o.transform.InverseTransformPoint(point.position).Z);
            }
            Assert.True(sides[0] > 0f && sides[1] < 0f, $"{place.placeName}: the points are not on either side");
        }
        var start = map.OfKind("start")[0].transform;
        // In the start's own space Z is ahead and X is sideways. A fence at X 1, Z 5 counts, one
        // at X 3, Z 5 is too far to the side.
        var ahead = map.OfKind("fence").Select(f => start.InverseTransformPoint(f.transform.position))
            .Where(local => local.Z is > 2f and < 8f && MathF.Abs(local.X) < 2f);
        Assert.NotEmpty(ahead);
    }
}

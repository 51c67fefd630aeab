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
        var path = new NavPath();
        var unreachable = new List<string>();
        // Inside every house (through its door), and to every site a later feature sends a player or the monster.
        var targets = map.OfKind("house").Select(h => (h.placeName, h.transform.position))
            .Concat(map.places.Where(p => p.kind is "generator_panel" or "lever" or "waypoint" or "holdout" or "rising" or "scrap" or "fuel")
                .Select(p => (p.placeName, p.transform.position + p.transform.forward * 1.2f)));
        foreach (var (name, at) in targets)
        {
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
            Assert.False(Physics.CheckSphere(p + new Vector3(0, 1f, 0), 0.5f), $"{start.placeName} stands inside something");
        }
        foreach (var start in map.OfKind("start"))
        {
            var toStation = Vector3.Normalize((station - start.transform.position) with { Y = 0 });
            Assert.True(Vector3.Dot(start.transform.forward, toStation) > 0.3f, $"{start.placeName} looks away from the station");
        }
    }
}

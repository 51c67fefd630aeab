/*
 * Checks which places of a map MapWorkLoop.SiteOf chooses for the work loop, given the map and a
 * start position. The night map comes ready built from the shared fixture, while the test without
 * generators builds and disposes a small world of its own. Each test enters its world before it
 * reads places from it.
 */
namespace Nightrail.Game.Tests.world;

public class MapWorkLoopTests(NightMapWorld night) : IClassFixture<NightMapWorld>
{
    [Fact]
    public void On_the_night_map_the_items_stand_at_their_spawns_and_the_lever_beside_the_generator_nearest_the_start()
    {
        using var _ = night.World.World.Enter();
        var map = night.World.Map;
        var start = map.OfKind("start")[0].transform.position;
        var site = MapWorkLoop.SiteOf(map, start)!;

        var fuel1 = map.OfKind("fuel").Where(p => p.id == 1).ToList();
        var fuel2 = map.OfKind("fuel").Where(p => p.id == 2).ToList();
        var cans = site.Items.Where(i => i.IdDataIv == DataBaseInventory.FuelCan).ToList();
        Assert.Equal(fuel1.Count, cans.Count);
        // Each can has two possible spawns, the fuel place with id 1 and the one with id 2 at the
        // same index, so the order of places within an id matters.
        for (int i = 0; i < cans.Count; i++)
            Assert.Equal([fuel1[i].transform.position, fuel2[i].transform.position], cans[i].Positions);
        // Every item has its own view in the one item pool.
        Assert.Equal(site.Items.Count, site.Items.Select(i => (i.IdPool, i.IdView)).Distinct().Count());

        var nearest = map.OfKind("generator").MinBy(g => Vector3.Distance(g.transform.position, start))!;
        Assert.Equal(nearest.transform.position, site.Generator.Position);
        // The lever is measured from the chosen generator, not from the start.
        var lever = map.OfKind("lever").MinBy(l => Vector3.Distance(l.transform.position, nearest.transform.position))!;
        Assert.Equal(lever.transform.position, site.Lever.Position);
    }

    [Fact]
    public void A_map_without_generators_keeps_the_default_site()
    {
        using var w = new TestMapWorld(MapScene.StandInMap());
        using var _ = w.World.Enter();
        Assert.Null(MapWorkLoop.SiteOf(w.Map, Vector3.Zero));
    }
}

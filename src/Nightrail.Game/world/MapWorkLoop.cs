namespace Nightrail.Game;

/// <summary>
/// The work loop's pieces at the map's named places: fuel cans and scrap at their spawns (a layout-1 and a
/// layout-2 place each), the generator nearest the first start with the lever nearest it, and the bell in
/// the bell tower. The map's houses keep their own door leaves, so no swinging doors are added to them yet.
/// </summary>
public static class MapWorkLoop
{
    public const int FirstFuelView = 1;
    public const int FirstScrapView = 11;

    /// <summary>Null when the map lacks a generator, a lever or item spawns (the stand-in map): the defaults apply.</summary>
    public static WorkLoopProps.Site? SiteOf(GameMap map, Vector3 firstStart)
    {
        var generators = map.OfKind("generator");
        var levers = map.OfKind("lever");
        var items = new List<ItemPlacement>();
        AddSpawns(items, map, "fuel", "Fuel Can", FirstFuelView, DataBaseInventory.FuelCan);
        AddSpawns(items, map, "scrap", "Scrap", FirstScrapView, DataBaseInventory.Scrap);
        if (generators.Count == 0 || levers.Count == 0 || items.Count == 0) return null;

        var generator = Nearest(generators, firstStart);
        var lever = Nearest(levers, generator.transform.position);
        var bell = map.OfKind("bell_tower") is [var tower, ..] ? tower.transform.position : generator.transform.position + new Vector3(6f, 0, 6f);
        return new WorkLoopProps.Site(items, [], Spot(generator), Spot(lever), bell);
    }

    private static void AddSpawns(List<ItemPlacement> items, GameMap map, string kind, string name, int firstView, int itemId)
    {
        var first = map.OfKind(kind).FindAll(p => p.id == 1);
        var second = map.OfKind(kind).FindAll(p => p.id == 2);
        int n = Math.Min(first.Count, second.Count);
        for (int i = 0; i < n; i++)
            items.Add(new ItemPlacement($"{name} {i + 1}", WorkLoopProps.ItemPool, firstView + i, itemId,
                [first[i].transform.position, second[i].transform.position]));
    }

    private static MapPlace Nearest(List<MapPlace> places, Vector3 to)
    {
        var best = places[0];
        foreach (var p in places)
            if (Vector3.DistanceSquared(p.transform.position, to) < Vector3.DistanceSquared(best.transform.position, to)) best = p;
        return best;
    }

    private static WorkLoopProps.Spot Spot(MapPlace p) => new(p.transform.position, p.transform.eulerAngles.Y);
}

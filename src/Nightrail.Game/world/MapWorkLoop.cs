namespace Nightrail.Game;

/// <summary>
/// The work loop's pieces at the map's named places: fuel cans and scrap at their spawns (a layout-1 and a
/// layout-2 place each), the generator nearest the first start with the lever nearest it, and the bell in
/// the bell tower, and swinging doors in the door gaps of the houses nearest the first start.
/// </summary>
public static class MapWorkLoop
{
    public const int FirstFuelView = 1;
    public const int FirstScrapView = 11;
    public const int HouseDoors = 4;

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
        return new WorkLoopProps.Site(items, HouseDoorsNear(map, firstStart), Spot(generator), Spot(lever), bell);
    }

    /// <summary>
    /// A two-sided door filling the gap of each of the nearest houses: hinged at the gap's left edge, in the
    /// middle of the wall (a house's door marker stands at the centre of the gap on the wall's outer face).
    /// </summary>
    public static WorkLoopProps.DoorSpot[] HouseDoorsNear(GameMap map, Vector3 firstStart, int count = HouseDoors)
    {
        var gaps = new List<Transform>();
        foreach (var house in map.OfKind("house"))
            if (house.transform.Find(house.gameObject.name + " door") is { } gap) gaps.Add(gap);
        gaps.Sort((a, b) => Vector3.DistanceSquared(a.position, firstStart).CompareTo(Vector3.DistanceSquared(b.position, firstStart)));
        var doors = new WorkLoopProps.DoorSpot[Math.Min(count, gaps.Count)];
        for (int i = 0; i < doors.Length; i++)
        {
            var gap = gaps[i];
            var hinge = gap.TransformPoint(new Vector3(-MapBuilder.DoorWidth * 0.5f, 0, -MapBuilder.Wall * 0.5f));
            doors[i] = new(hinge, gap.eulerAngles.Y, TypeDoor.TwoSide, MapBuilder.DoorWidth, MapBuilder.DoorHeight);
        }
        return doors;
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

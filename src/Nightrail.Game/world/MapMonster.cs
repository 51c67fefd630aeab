namespace Nightrail.Game;

/// <summary>The monster's site as the map lays it out: its lair ("monster_spawn") and its round ("waypoint" places by id).</summary>
public static class MapMonster
{
    /// <summary>Null when the map has no lair or no waypoint.</summary>
    public static MonsterSite? SiteOf(GameMap map) => SiteOf(map, "monster_spawn", "waypoint", static p => p.radius > 0f
        ? new MonsterSite.Stop(p.transform.position, p.id, stopDistance: p.radius)
        : new MonsterSite.Stop(p.transform.position, p.id));

    /// <summary>A creature's site from the places of two kinds: the first <paramref name="lairKind"/> and every <paramref name="roundKind"/> in id order.</summary>
    public static MonsterSite? SiteOf(GameMap map, string lairKind, string roundKind, Func<MapPlace, MonsterSite.Stop> stop)
    {
        var lair = map.OfKind(lairKind);
        var stops = map.OfKind(roundKind);
        if (lair.Count == 0 || stops.Count == 0) return null;
        stops.Sort((a, b) => a.id.CompareTo(b.id));
        var round = new MonsterSite.Stop[stops.Count];
        for (int i = 0; i < round.Length; i++) round[i] = stop(stops[i]);
        var spawn = lair[0].transform;
        return new MonsterSite(spawn.position, spawn.eulerAngles.Y, round);
    }
}

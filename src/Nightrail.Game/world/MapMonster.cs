namespace Nightrail.Game;

/// <summary>The monster's site as the map lays it out: its lair ("monster_spawn") and its round ("waypoint" places by id).</summary>
public static class MapMonster
{
    /// <summary>Null when the map has no lair or no waypoint.</summary>
    public static MonsterSite? SiteOf(GameMap map)
    {
        var lair = map.OfKind("monster_spawn");
        var stops = map.OfKind("waypoint");
        if (lair.Count == 0 || stops.Count == 0) return null;
        stops.Sort((a, b) => a.id.CompareTo(b.id));
        var round = new MonsterSite.Stop[stops.Count];
        for (int i = 0; i < round.Length; i++)
        {
            var p = stops[i];
            round[i] = p.radius > 0f
                ? new MonsterSite.Stop(p.transform.position, p.id, stopDistance: p.radius)
                : new MonsterSite.Stop(p.transform.position, p.id);
        }
        var spawn = lair[0].transform;
        return new MonsterSite(spawn.position, spawn.eulerAngles.Y, round);
    }
}

namespace Nightrail.Game;

/// <summary>The scavenger's site as the map lays it out: its den ("scavenger_den") and its round ("scavenger_waypoint" places by id).</summary>
public static class MapEnemy
{
    /// <summary>Null when the map has no den or no waypoint of its own.</summary>
    public static MonsterSite? SiteOf(GameMap map) => MapMonster.SiteOf(map, "scavenger_den", "scavenger_waypoint",
        static p => new MonsterSite.Stop(p.transform.position, p.id, stopDistance: p.radius > 0f ? p.radius : 1f, speed: 1.3f));
}

namespace Nightrail.Game;

/// <summary>Choosing and finding stops of an enemy's round of waypoints; the monster and the patrolling enemy walk theirs alike.</summary>
public static class WaypointRound
{
    /// <summary>
    /// The id of the next choosable waypoint after <paramref name="actual"/>, wrapping once round, and
    /// <paramref name="actual"/> moved to it; -1 (and <paramref name="actual"/> left) when there is none or fewer than two stops.
    /// </summary>
    public static int Next(Waypoint[] wayPoints, ref int actual)
    {
        if (wayPoints.Length < 2) return -1;
        int i = actual;
        for (int step = 0; step < wayPoints.Length; step++)
        {
            i = (i + 1) % wayPoints.Length;
            if (i < 0) i = 0;
            if (wayPoints[i] is not { disponible: true } w) continue;
            actual = i;
            return w.idPoint;
        }
        return -1;
    }

    /// <summary>The index of the first waypoint with this id; -1 for -1 or an unknown id.</summary>
    public static int IndexOf(Waypoint[] wayPoints, int id)
    {
        for (int i = 0; id != -1 && i < wayPoints.Length; i++)
            if (wayPoints[i] is { } w && w.idPoint == id) return i;
        return -1;
    }
}

namespace Nightrail.Game;

/// <summary>An agent's patrol stops, chosen in turn or at random among the available ones.</summary>
public sealed class Waypoints : Behaviour
{
    public Waypoint[] waypoints = [];
    public int actualWaypoint = -1;

    private int lastRandom = -1;

    /// <summary>The id of the next available stop (a random one other than the last, or the following one); -1 with fewer than two.</summary>
    public int GetIdWaypoint(bool random)
    {
        if (waypoints.Length < 2)
        {
            Log.Error("please asign two waypoints or more");
            return -1;
        }
        for (int tries = 0; tries < waypoints.Length; tries++)
        {
            actualWaypoint = random
                ? Metodos.randomNumber(ref lastRandom, 0, waypoints.Length)
                : (actualWaypoint + 1 + waypoints.Length) % waypoints.Length;
            if (waypoints[actualWaypoint] is { disponible: true } w) return w.idPoint;
        }
        return -1;
    }

    public Waypoint? GetWaypointById(int id)
    {
        int i = WaypointRound.IndexOf(waypoints, id);
        return i < 0 ? null : waypoints[i];
    }

    /// <summary>Makes the first stop with this id choosable again.</summary>
    public void SetPointAvailable(int id)
    {
        if (GetWaypointById(id) is { } w) w.disponible = true;
    }
}

/// <summary>The monster-style round of stops: the next available one in order, wrapping.</summary>
public sealed class WayPoints : Behaviour
{
    public Waypoint[] wayPoints = [new Waypoint(), new Waypoint()];
    public int actualwapoint = -1;

    public int GetIdWaypoint() => WaypointRound.Next(wayPoints, ref actualwapoint);

    public Waypoint? GetWaypointById(int id)
    {
        int i = WaypointRound.IndexOf(wayPoints, id);
        if (i < 0) return null;
        actualwapoint = i;
        return wayPoints[i];
    }

    /// <summary>Makes every stop with this id choosable again.</summary>
    public void SetPointAvailable(int id)
    {
        foreach (var w in wayPoints)
            if (w is not null && w.idPoint == id) w.disponible = true;
    }
}

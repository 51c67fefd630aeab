namespace Nightrail.Game;

/// <summary>The monster's part of the session report, and counts the checks read.</summary>
public sealed partial class GorvanController
{
    private int strikes, hurts, trainBlows;

    /// <summary>Blows struck at players on this client (every client plays them).</summary>
    public int Strikes => strikes;

    public int Hurts => hurts;

    /// <summary>"AttackTrainRpc" calls that arrived here.</summary>
    public int TrainBlows => trainBlows;

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("monster");
        s["state"] = stateEnemy.ToString();
        s["owner"] = owner;
        s["waypoint"] = actualWaypoint >= 0 && actualWaypoint < wayPoints.Length ? wayPoints[actualWaypoint]?.idPoint : null;
        s["life"] = actualLife;
        s["radius"] = radio;
        s["strikes"] = strikes;
        var p = transform.position;
        s["position"] = new[] { p.X, p.Y, p.Z };
    }
}

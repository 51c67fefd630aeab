namespace Nightrail.Game;

/// <summary>The patrolling enemy's part of the session report, its moves on the body, and the counts checks read.</summary>
public sealed partial class EnemyController : ISessionReportSource
{
    /// <summary>Snaps at a player played on this copy.</summary>
    public int Snaps { get; private set; }

    /// <summary>Blows at the train raised on this client.</summary>
    public int TrainBlows { get; private set; }

    /// <summary>Walking, running or standing, from how fast the body goes on this copy (the stream's glide included).</summary>
    private Vector3 lastPosition = new(float.NaN);

    private void Animate()
    {
        if (animController is null) return;
        var p = transform.position;
        float dt = Time.deltaTime;
        float pace = dt > 0f && float.IsFinite(lastPosition.X) ? Vector3.Distance(p, lastPosition) / dt : 0f;
        lastPosition = p;
        // 0 rest, 1 walking pace, 2 running pace.
        float amount = pace < 0.1f ? 0f : pace <= 1.5f ? pace / 1.5f : Math.Min(2f, 1f + (pace - 1.5f) / 2.5f);
        animController.SetFloat("locomotion", amount, 0.15f, dt);
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("enemy");
        s["state"] = stateEnemy.ToString();
        s["owner"] = owner;
        s["waypoint"] = actualWaypoint >= 0 && actualWaypoint < wayPoints.Length ? wayPoints[actualWaypoint]?.idPoint : null;
        s["chaseTrain"] = chaseTrain;
        s["trainBlows"] = TrainBlows;
        var p = transform.position;
        s["position"] = new[] { p.X, p.Y, p.Z };
    }
}

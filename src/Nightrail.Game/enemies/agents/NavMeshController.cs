namespace Nightrail.Game;

/// <summary>An agent's help with the navigation grid: destinations at a limited rate, snapping points onto the grid, path tests.</summary>
public sealed class NavMeshController : Behaviour
{
    public AIController? controller;
    /// <summary>Seconds between destination requests; 0 for no limit.</summary>
    public float TimePath;
    public float TimePathCheck;
    public NavPath path = new();

    protected override void Awake() => controller ??= GetComponent<AIController>();

    private NavAgent? Agent => controller?.agent ?? GetComponent<NavAgent>();

    public void SetTimeCheckPath(float time) => TimePath = time;

    public void SetDestination(Transform? target)
    {
        if (!target.Exists())
        {
            Log.Error("no hay objetivo");
            return;
        }
        FixPointNavMesh(target, 20f);
        var agent = Agent;
        if (TimePath > 0f)
        {
            if (Time.time < TimePathCheck || agent is { pathPending: true }) return;
            TimePathCheck = Time.time + TimePath;
        }
        agent?.SetDestination(target.position);
    }

    /// <summary>Moves the point onto the grid, searching 1, 2, 3… units round it up to <paramref name="maxRadio"/>; unchanged when none is found.</summary>
    public Vector3 FixPointNavMesh(Transform point, float maxRadio)
    {
        for (float r = 1f; r <= maxRadio; r += 1f)
        {
            if (!Navigation.SamplePosition(point.position, out var hit, r)) continue;
            point.position = hit;
            return hit;
        }
        return point.position;
    }

    /// <summary>Whether a complete path leads from the agent (snapped within 5 units) to the point; the path is kept in <see cref="path"/>.</summary>
    public bool IsPathAvailable(Vector3 point, out NavPath result)
    {
        result = path;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return false;
        var from = transform.position;
        if (Navigation.SamplePosition(from, out var snapped, 5f)) from = snapped;
        Navigation.CalculatePath(from, point, path);
        return path.status == NavPathStatus.Complete;
    }
}

namespace Nightrail.Game;

/// <summary>One stop of the monster's round, filled by the scene. Clients name waypoints by <see cref="idPoint"/>.</summary>
public sealed record Waypoint
{
    public Transform? point;

    /// <summary>The waypoint may be chosen as the next stop.</summary>
    public bool disponible;

    public int idPoint;

    /// <summary>The agent's stopping distance on the way there.</summary>
    public float stopDistance = 2f;

    /// <summary>The agent's speed on the way there.</summary>
    public float speed = 0.5f;
}

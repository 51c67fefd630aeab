namespace Nightrail.Game;

/// <summary>What a player who rejoins is told of the scavenger: its state, its quarry, its goal and where it stands.</summary>
public sealed partial class EnemyController : ISharedStatePart
{
    public string SharedStateKey => "scavenger";

    protected override void Awake() => SharedState.Register(this);

    protected override void OnDestroy() => SharedState.Unregister(this);

    public object? WriteSharedState() => new object?[]
    {
        (int)stateEnemy, owner,
        actualWaypoint >= 0 && actualWaypoint < wayPoints.Length && wayPoints[actualWaypoint] is { } w ? w.idPoint : -1,
        // The train chase as time still to run: the clocks of two clients do not agree.
        chaseTrain ? MathF.Max(0f, timeToChaseTrainCheck - Time.time) : 0f,
        transform.position, transform.rotation,
    };

    /// <summary>The state is entered afresh, as a state call would; the scavenger stands where the master's does.</summary>
    public void ReadSharedState(object? state)
    {
        var f = SharedValues.Fields(state, 6);
        int key = SharedValues.Int(f[0], (int)stateEnemy);
        if (Enum.IsDefined(typeof(StateEnemy), key)) stateEnemy = (StateEnemy)key;
        changeState = true;
        owner = SharedValues.String(f[1]);
        target = owner.Length > 0 ? ManageGame.mg?.GetPlayerByName(owner) : null;
        int waypointId = SharedValues.Int(f[2], -1);
        if (waypointId >= 0) GetWaypointById(waypointId);
        float chaseLeft = SharedValues.Float(f[3]);
        if (chaseLeft > 0f) timeToChaseTrainCheck = Time.time + chaseLeft;
        SharedValues.Place(transform, agent, f[4], f[5]);
    }
}

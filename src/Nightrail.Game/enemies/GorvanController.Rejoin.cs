namespace Nightrail.Game;

/// <summary>The monster's part of the shared state a rejoiner takes: what it does, whom it chases, where its round goes.</summary>
public sealed partial class GorvanController
{
    public string SharedStateKey => "monster";

    public object? WriteSharedState() => new object?[]
    {
        (int)stateEnemy, owner,
        actualWaypoint >= 0 && actualWaypoint < wayPoints.Length && wayPoints[actualWaypoint] is { } w ? w.idPoint : -1,
        actualLife, chaseTrain, unlimitedAttack, radio, transform.position, transform.rotation,
    };

    /// <summary>
    /// The state is entered afresh, as a state call would; the monster stands where the master's does (its
    /// stream would snap it there soon anyway), so that no chase starts from the spawn point.
    /// </summary>
    public void ReadSharedState(object? state)
    {
        var f = SharedValues.Fields(state, 9);
        int key = SharedValues.Int(f[0], (int)stateEnemy);
        if (Enum.IsDefined(typeof(StateEnemy), key)) stateEnemy = (StateEnemy)key;
        changeState = true;
        owner = SharedValues.String(f[1]);
        target = owner.Length > 0 ? ManageGame.mg?.GetPlayerByName(owner) : null;
        int waypointId = SharedValues.Int(f[2], -1);
        if (waypointId >= 0) GetWaypointById(waypointId);
        actualLife = SharedValues.Float(f[3], actualLife);
        chaseTrain = SharedValues.Bool(f[4], chaseTrain);
        unlimitedAttack = SharedValues.Bool(f[5], unlimitedAttack);
        radio = SharedValues.Float(f[6], radio);
        SharedValues.Place(transform, agent, f[7], f[8]);
    }
}

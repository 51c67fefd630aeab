namespace Nightrail.Game;

/// <summary>
/// The keys under which the patrolling enemy's states travel in "SetStateRpc". They differ from the
/// monster's: <see cref="StateEnemy.Hurt"/> travels, and <see cref="StateEnemy.Train"/> takes the monster's 6
/// so that a train chase reaches every copy. <see cref="StateEnemy.Attack"/> is only ever set locally.
/// </summary>
public static class EnemyStateKeys
{
    /// <summary>The key of a state, or -1 for one that never travels.</summary>
    public static int KeyOf(StateEnemy state) => state switch
    {
        StateEnemy.Idle => 1,
        StateEnemy.Patrol => 2,
        StateEnemy.Chase => 3,
        StateEnemy.Hurt => 4,
        StateEnemy.Wait => 5,
        StateEnemy.Train => 6,
        _ => -1,
    };

    /// <summary>The state a key names; false for a key no state has.</summary>
    public static bool TryStateOf(int key, out StateEnemy state)
    {
        state = key switch
        {
            1 => StateEnemy.Idle,
            2 => StateEnemy.Patrol,
            3 => StateEnemy.Chase,
            4 => StateEnemy.Hurt,
            5 => StateEnemy.Wait,
            6 => StateEnemy.Train,
            _ => StateEnemy.Attack,
        };
        return key is >= 1 and <= 6;
    }
}

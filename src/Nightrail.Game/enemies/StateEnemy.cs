namespace Nightrail.Game;

/// <summary>The states of the monster's brain. <see cref="Attack"/> and <see cref="Hurt"/> are never entered.</summary>
public enum StateEnemy
{
    Patrol = 0,
    Chase = 1,
    Attack = 2,
    Hurt = 3,
    Idle = 4,
    Wait = 5,
    Train = 6,
}

/// <summary>The keys under which states travel between clients ("SetStateRpc"); states without a key never travel.</summary>
public static class StateKeys
{
    // The order matters: a state's key is the first key of this order that names it.
    private static readonly (int key, StateEnemy state)[] Order =
    [
        (1, StateEnemy.Idle), (2, StateEnemy.Patrol), (3, StateEnemy.Chase), (5, StateEnemy.Wait), (6, StateEnemy.Train),
    ];

    public static Dictionary<int, StateEnemy> Fill()
    {
        var map = new Dictionary<int, StateEnemy>();
        foreach (var (key, state) in Order) map[key] = state;
        return map;
    }

    /// <summary>The key of a state, or -1 for one that never travels.</summary>
    public static int KeyOf(StateEnemy state)
    {
        foreach (var (key, s) in Order)
            if (s == state) return key;
        return -1;
    }
}

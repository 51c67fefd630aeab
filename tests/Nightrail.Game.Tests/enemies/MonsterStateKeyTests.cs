/*
 * Checks how a numeric key received through SetStateRpc becomes the monster's state, and how
 * StateKeys.KeyOf turns a state back into its key. Keys 1, 2, 3, 5 and 6 must agree in both
 * directions, other keys must change nothing, and Attack and Hurt have no key. A last test covers
 * SetPointAvailable on duplicate and missing ids. Every test that needs a monster creates the test
 * world first.
 */
namespace Nightrail.Game.Tests.enemies;

public class MonsterStateKeyTests
{
    private static GorvanController Monster() => new GameObject("monster").AddComponent<GorvanController>();

    [Theory]
    [InlineData(1, StateEnemy.Idle)]
    [InlineData(2, StateEnemy.Patrol)]
    [InlineData(3, StateEnemy.Chase)]
    [InlineData(5, StateEnemy.Wait)]
    [InlineData(6, StateEnemy.Train)]
    public void Each_network_key_sets_its_state_and_each_state_travels_under_its_key(int key, StateEnemy state)
    {
        using var t = new GameTestWorld();
        var g = Monster();
        // Attack is none of the states under test, so the state assertion passes only if the call
        // replaced it.
        g.stateEnemy = StateEnemy.Attack;
        g.SetStateRpc(key);
        Assert.Equal((state, true), (g.stateEnemy, g.changeState));
        Assert.Equal(key, StateKeys.KeyOf(state));
        Assert.Equal(state, g.StateDic[key]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)] // the enemy's key for Hurt; the monster has none
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_unknown_network_key_is_ignored(int key)
    {
        using var t = new GameTestWorld();
        var g = Monster();
        g.stateEnemy = StateEnemy.Idle;
        g.SetStateRpc(key);
        // The flag staying false matters as much as the state, and the count of 5 shows the failed
        // lookup added no entry.
        Assert.Equal((StateEnemy.Idle, false), (g.stateEnemy, g.changeState));
        Assert.Equal(5, g.StateDic.Count);
    }

    [Theory]
    [InlineData(StateEnemy.Attack)]
    [InlineData(StateEnemy.Hurt)]
    public void Attack_and_hurt_never_travel(StateEnemy state) => Assert.Equal(-1, StateKeys.KeyOf(state));

    [Fact]
    public void Making_a_waypoint_available_marks_only_the_first_with_that_id()
    {
        using var t = new GameTestWorld();
        var g = Monster();
        g.wayPoints = [new Waypoint { idPoint = 4 }, new Waypoint { idPoint = 7 }, new Waypoint { idPoint = 7 }];
        g.SetPointAvailable(7);
        // Indexes 1 and 2 both carry id 7, and the search stops at index 1.
        Assert.Equal(new[] { false, true, false }, g.wayPoints.Select(w => w.disponible));
        g.SetPointAvailable(9); // no such waypoint: nothing
        Assert.Equal(new[] { false, true, false }, g.wayPoints.Select(w => w.disponible));
    }
}

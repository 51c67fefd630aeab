namespace Nightrail.Game.Tests.enemies;

/// <summary>The night map sends the monster after the train at set times, to a point beside the cab.</summary>
public sealed class MonsterRaidTests : IDisposable
{
    private readonly GameTestWorld t = new(nightMap: true);

    public MonsterRaidTests() => t.BootToGame();

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_raid_takes_the_monster_to_the_cab_and_its_blows_reach_the_train()
    {
        var monster = Component.FindObjectOfType<GorvanController>()!;
        var loco = GameMap.Current!.locomotive;
        Assert.NotNull(monster.defaultTarget);
        Assert.Same(loco.cars[0].transform, monster.defaultTarget!.parent);
        var raids = monster.GetComponent<Eventos>()!;
        Assert.Equal(MonsterRaids.RaidTimes, raids.eventos.Select(e => e.tiempo));

        // Set down a short walk from the cab, out of sight of the player, the first raid's list sends it.
        ManageEvent.eventos!.BlindEnemy.Invoke(true);
        var agent = monster.GetComponent<NavAgent>()!;
        agent.Warp(monster.defaultTarget.position + monster.defaultTarget.forward * -12f);
        raids.eventos[0].evento.Invoke();
        float before = loco.damageTaken;
        for (int i = 0; i < 60 * 20 && loco.damageTaken <= before; i++) t.Step();
        Assert.Equal(StateEnemy.Train, monster.stateEnemy);
        Assert.Equal(GorvanController.TrainDamage, loco.damageTaken - before);
    }
}

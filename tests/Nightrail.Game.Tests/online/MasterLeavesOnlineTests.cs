using Nightrail.Game.Tests.enemies;
using Nightrail.Game.Tests.items;

namespace Nightrail.Game.Tests.online;

public class MasterLeavesOnlineTests
{
    private static SplineLocomotive Train => GameMap.Current!.locomotive;
    private static LocomotoraLever Lever => Train.GetComponentsInChildren<LocomotoraLever>().Single();

    private static float Progress(OnlineTestbed.Peer p) => p.In(() => Train.Progress);

    /// <summary>Route fractions from one progress to the next, the short way round the loop.</summary>
    private static float Ahead(float from, float to)
    {
        float d = to - from;
        return d > 0.5f ? d - 1f : d < -0.5f ? d + 1f : d;
    }

    [Fact]
    public void The_master_leaves_mid_match_and_the_train_runs_on_the_monster_is_decided_and_his_fuel_can_comes_back()
    {
        var bed = new OnlineTestbed();
        var peers = new[] { "Ana", "Bea", "Cid" }.Select(n => bed.JoinAndSpawn(n)).ToList();
        var (ana, bea, cid) = (peers[0], peers[1], peers[2]);
        Assert.True(ana.Client.IsMasterClient);
        foreach (var p in peers) p.Do(() => Monster.Teleport(ManageGame.mg!.jugador!, new Vector3(0, 0, -30 - peers.IndexOf(p) * 2)));

        // The master carries a fuel can and pulls the cab lever: the match starts and the train runs everywhere.
        ana.Do(() => Items.Get(1).Interactuar());
        bed.Steps(10);
        ana.Do(() => Lever.Interactuar());
        bed.Steps(300);
        Assert.All(peers, p => Assert.True(p.In(() => Train.EngineRunning)));
        Assert.All(peers, p => Assert.Equal(ana.Client.LocalPlayer.NickName, p.In(() => Items.Get(1).owner)));
        // The monster rests, on the master's word; when the rest is over someone must send it on its round.
        ana.Do(() => Monster.Find().SetState(StateEnemy.Idle));
        bed.RunUntil(() => peers.All(p => p.In(() => Monster.Find().stateEnemy == StateEnemy.Idle)), "the monster resting");
        var patrols = peers.Skip(1).ToDictionary(p => p, p => p.In(() => Monster.Find().StateRequestsSent[StateKeys.KeyOf(StateEnemy.Patrol)]));

        bed.Leave(ana);
        peers.Remove(ana);
        var before = peers.Select(Progress).ToArray();
        bed.RunUntil(() => peers.All(p => p.In(() => Monster.Find().stateEnemy == StateEnemy.Patrol)), "the round again", 1200);
        bed.Steps(300);

        Assert.True(bea.Client.IsMasterClient);
        bea.Do(() =>
        {
            Assert.False(Train.follower.RecibirTransmision);
            Assert.True(Train.EngineRunning);
            Assert.True(Train.Speed > 2f, $"the new master's train runs at {Train.Speed}");
        });
        Assert.True(cid.In(() => Train.follower.RecibirTransmision));
        for (int i = 0; i < peers.Count; i++)
            Assert.True(Ahead(before[i], Progress(peers[i])) > 0.01f, $"{peers[i].Name}'s train stood still");
        float apart = Ahead(Progress(bea), Progress(cid)) * bea.In(() => Train.follower.Route.Length);
        Assert.True(MathF.Abs(apart) < 5f, $"Cid's train is {apart:0.00} m from Bea's");
        // The new master took the monster's decision; the other client only waited for it.
        Assert.True(bea.In(() => Monster.Find().StateRequestsSent[StateKeys.KeyOf(StateEnemy.Patrol)]) > patrols[bea]);
        Assert.Equal(0, cid.In(() => Monster.Find().StateRequestsSent[StateKeys.KeyOf(StateEnemy.Patrol)]) - patrols[cid]);
        // The leaver's fuel can went to the new master, on both clients alike.
        Assert.All(peers, p => Assert.Equal(bea.Client.LocalPlayer.NickName, p.In(() => Items.Get(1).owner)));
        bea.Do(() => Assert.Contains(1, Items.Inventory.GetPackByIdData(1)!.lista));
    }
}

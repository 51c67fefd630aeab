/*
 * Checks that a hold-out bar, once full, finishes the match a single time and records who
 * completed it. `Place` puts a `Resistir` in the current world and registers it in the object
 * pools; `Resistiendo` starts the filling, and stepping the world moves it on. The online test
 * lets two of four clients fill the same object together, and the offline tests cover restarting
 * and the recorded name.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.scripting;

public class HoldOutOnlineTests
{
    private static Resistir Place(float seconds)
    {
        var go = new GameObject("hold-out");
        var bar = new GameObject("bar").AddComponent<Image>();
        var hold = go.AddComponent<Resistir>(r => { r.idPool = 20; r.idView = 1; r.timeToResist = seconds; r.bar = bar; });
        // The object is appended to the existing pools under ids 20 and 1. These must match on
        // each client, since they identify the same hold-out across the room.
        ManageGame.mg!.mobj!.objetos = [.. ManageGame.mg.mobj.objetos, new TypeObjectPool { idPool = 20, objetos = [hold] }];
        return hold;
    }

    [Fact]
    public void A_hold_out_completed_on_two_clients_at_once_ends_the_match_once_on_every_client()
    {
        var bed = new OnlineTestbed();
        var peers = new[] { bed.JoinAndSpawn("Ana"), bed.JoinAndSpawn("Bea"), bed.JoinAndSpawn("Cid"), bed.JoinAndSpawn("Dan") };
        var finished = new int[peers.Length];
        var holds = new Resistir[peers.Length];
        for (int i = 0; i < peers.Length; i++)
        {
            // The listener runs long after the loop, so it needs its own copy of the index;
            // capturing `i` would make the callbacks share one final value.
            int k = i;
            peers[i].Do(() =>
            {
                holds[k] = Place(0.5f);
                ManageEvent.eventos!.FinishGame.AddListener(() => finished[k]++);
            });
        }
        peers[0].Do(() => holds[0].Resistiendo());
        peers[1].Do(() => holds[1].Resistiendo());
        bed.Steps(10);
        // Ten frames are about 0.17 s of the 0.5 s needed, so the bar should be near a third.
        Assert.InRange(peers[0].In(() => holds[0].bar!.fillAmount), 0.2f, 0.45f);
        Assert.All(finished, n => Assert.Equal(0, n));
        bed.Steps(40);
        Assert.All(finished, n => Assert.Equal(1, n));
        string owner = peers[2].In(() => holds[2].owner);
        // Either of the two may win the race. What matters is that the clients agree on one name.
        Assert.Contains(owner, new[] { peers[0].Client.LocalPlayer.NickName, peers[1].Client.LocalPlayer.NickName });
        for (int i = 0; i < peers.Length; i++)
        {
            Assert.True(holds[i].end);
            Assert.Equal(owner, holds[i].owner);
        }
        // Filling again after the end changes nothing.
        peers[3].Do(() => holds[3].Resistiendo());
        bed.Steps(60);
        Assert.All(finished, n => Assert.Equal(1, n));
    }

    [Fact]
    public void Offline_the_full_bar_ends_the_match_with_the_local_name()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        int finished = 0;
        ManageEvent.eventos!.FinishGame.AddListener(() => finished++);
        var hold = Place(1f);
        hold.Resistiendo();
        t.Step(30);
        hold.Resistiendo(); // a restart starts from empty
        // 45 frames are 0.75 s, short of the full second. Had the first 30 frames been kept, the
        // bar would have filled by now; 20 more bring it to about 1.08 s.
        t.Step(45);
        Assert.Equal(0, finished);
        t.Step(20);
        Assert.Equal(1, finished);
        Assert.Equal(ManageGame.mg!.playerName, hold.owner);
    }
    [Fact]
    public void Offline_the_hold_out_is_completed_under_the_name_the_player_typed()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        // The name is changed after booting, so the hold-out has to use the current name when it
        // completes.
        SaveLoad.nombre = "Ana";
        var hold = Place(0.25f);
        hold.Resistiendo();
        t.Step(30);
        Assert.Equal(("Ana", true), (hold.owner, hold.end));
    }
}

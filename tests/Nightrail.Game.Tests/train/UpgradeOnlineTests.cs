/*
 * Follows the upgrade panel across several clients of one room: who holds it, and whether spent
 * pieces and blows come out equal everywhere. The helpers from `Upgrades` act on the world of the
 * peer whose `Do` or `In` is running. `Interactuar`, `SetUpdate` and `Close` send messages that
 * land during `bed.Steps`, so calls made with no step between them are under way together. `Buy`
 * changes one client only and must be repeated on each peer when a test needs a common start.
 */
using Nightrail.Game.Tests.enemies;
using Nightrail.Game.Tests.items;
using Nightrail.Game.Tests.online;
using static Nightrail.Game.Tests.train.Upgrades;

namespace Nightrail.Game.Tests.train;

/// <summary>The upgrade panel with several players in one room.</summary>
public class UpgradeOnlineTests
{
    private readonly OnlineTestbed bed = new();

    private OnlineTestbed.Peer[] Join(params string[] names) => names.Select(n => bed.JoinAndSpawn(n)).ToArray();

    /// <summary>
    /// Keeps the order of the peers, so a result such as 2, 2, 2, 1 can be read by who joined when.
    /// </summary>
    private static int[] Pieces(IEnumerable<OnlineTestbed.Peer> peers, int id) => peers.Select(p => p.In(() => Track(id).actualAmount)).ToArray();

    [Fact]
    public void Two_players_at_the_panel_at_once_the_first_the_server_orders_takes_it_and_the_other_gets_his_controls_back()
    {
        var peers = Join("Ana", "Bea", "Cid");
        var (ana, bea) = (peers[0], peers[1]);
        ana.Do(() => UpgradePanel.Interactuar());
        // No step lies between the two calls, so neither client has heard of the other's claim.
        // The server's order settles it, and Ana's went first.
        bea.Do(() => UpgradePanel.Interactuar());
        bed.Steps(10);
        string holder = ana.In(() => ManageGame.mg!.playerName);
        Assert.All(peers, p => Assert.Equal(holder, p.In(() => UpgradePanel.owner)));
        Assert.True(ana.In(() => UpgradePanel.abierto && UpgradePanel.UIPanel!.activeSelf));
        // The loser must be fully undone: panel shut, controls freed, buttons shown and layer
        // restored, with a message naming the holder. Anything left over would lock a player who
        // holds nothing.
        bea.Do(() =>
        {
            Assert.False(UpgradePanel.abierto || UpgradePanel.UIPanel!.activeSelf || UpgradePanel.interactuando);
            Assert.Contains(ManageGame.PlayerMessage("Ana", Item.InLanguage(UpgradePanel.msm)), Items.Messages());
            var mg = ManageGame.mg!;
            Assert.False(mg.jugador!.GetComponent<controlador>()!.haciendo || mg.inputMobile!.block || mg.joystick!.bloqueado);
            Assert.All(UpgradePanel.botones, b => Assert.True(b.activeSelf));
            Assert.Equal(UpgradePanel.originalLayer, UpgradePanel.gameObject.layer);
        });

        // Closing frees it everywhere, and the other may take it.
        ana.Do(() => UpgradePanel.Close());
        bed.Steps(10);
        Assert.All(peers, p => Assert.Equal("", p.In(() => UpgradePanel.owner)));
        bea.Do(() => UpgradePanel.Interactuar());
        bed.Steps(10);
        Assert.True(bea.In(() => UpgradePanel.abierto));

        // A holder who quits frees the panel for the others.
        bed.Leave(bea);
        bed.Steps(60);
        Assert.Equal("", ana.In(() => UpgradePanel.owner));
        Assert.False(ana.In(() => UpgradePanel.interactuando));
    }

    [Fact]
    public void A_spent_piece_fills_the_same_bar_on_every_client_and_a_late_joiner_starts_from_nothing()
    {
        var peers = Join("Ana", "Bea", "Cid").ToList();
        var ana = peers[0];
        ana.Do(() =>
        {
            GiveScrap(3);
            UpgradePanel.Interactuar();
        });
        bed.Steps(10);
        ana.Do(() =>
        {
            UpgradePanel.SetUpdate(TrainLevel.Health);
            UpgradePanel.SetUpdate(TrainLevel.Speed);
            // Scrap falls from 3 to 1 at the presses themselves, before any step has delivered the
            // pieces.
            Assert.Equal(1, Scrap);
        });
        bed.Steps(10);
        Assert.All(Pieces(peers, TrainLevel.Health), n => Assert.Equal(1, n));
        Assert.All(Pieces(peers, TrainLevel.Speed), n => Assert.Equal(1, n));
        float health = ana.In(() => UpgradePanel.TrainHealth!.fillAmount);
        // Guards the comparison below: bars that had all stayed at zero would be equal too.
        Assert.True(health > 0f);
        Assert.All(peers, p => Assert.Equal(health, p.In(() => UpgradePanel.TrainHealth!.fillAmount)));
        Assert.All(peers, p => Assert.Equal(ana.In(() => Train.MaxSpeed), p.In(() => Train.MaxSpeed)));
        // Once the pieces have landed, none may remain counted as on the way, or the track would
        // seem fuller than it is.
        Assert.All(peers, p => Assert.Equal(0, p.In(() => Track(TrainLevel.Health).inFlight)));

        var dan = bed.JoinAndSpawn("Dan");
        peers.Add(dan);
        // Pieces spent before Dan joined aren't replayed to him. The next one reaches all four, so
        // the others count 2 and he counts 1.
        Assert.All(dan.In(() => UpgradePanel.trainLevel.Select(t => t.actualAmount).ToArray()), n => Assert.Equal(0, n));
        ana.Do(() => UpgradePanel.SetUpdate(TrainLevel.Health));
        bed.Steps(10);
        Assert.Equal([2, 2, 2, 1], Pieces(peers, TrainLevel.Health));
    }

    [Fact]
    public void Two_quick_presses_on_a_track_one_piece_short_spend_one_scrap()
    {
        var peers = Join("Ana", "Bea");
        var ana = peers[0];
        int needed = ana.In(() => Track(TrainLevel.Armour).scrapNeeded);
        // Filled on every client by hand, since `Buy` sends nothing; otherwise the last piece
        // would complete the track on Ana's client only.
        foreach (var p in peers) p.Do(() => Buy(TrainLevel.Armour, needed - 1));
        ana.Do(() =>
        {
            GiveScrap(2);
            UpgradePanel.Interactuar();
        });
        bed.Steps(10);
        ana.Do(() =>
        {
            UpgradePanel.SetUpdate(TrainLevel.Armour);
            // The first piece hasn't landed yet, but it must already count against the room left.
            // With five needed, four in place and one on the way make the track full, so this
            // press is refused and one scrap remains. Looking only at landed pieces would spend
            // both.
            UpgradePanel.SetUpdate(TrainLevel.Armour);
            Assert.Equal(1, Scrap);
        });
        bed.Steps(10);
        Assert.All(Pieces(peers, TrainLevel.Armour), n => Assert.Equal(needed, n));
        Assert.All(peers, p => Assert.Equal(1f, p.In(() => UpgradePanel.armadura)));
        // Checked again after delivery, so that a late charge or refund would show.
        Assert.Equal(1, ana.In(() => Scrap));
    }

    [Fact]
    public void The_monster_s_blow_at_the_train_lands_once_on_every_client()
    {
        var peers = Join("Ana", "Bea", "Cid", "Dan");
        foreach (var p in peers) p.Do(() => Buy(TrainLevel.Health, Track(TrainLevel.Health).scrapNeeded));
        // One peer sends it and the server passes it to everyone, the sender included, so each
        // client runs the blow once. A second run would double `damageTaken` and leave the bar at
        // 0.6.
        peers[0].Do(() => Monster.Find().pv!.RPC("AttackTrainRpc", DeliveryTarget.ToAllViaServer));
        bed.Steps(15);
        foreach (var p in peers)
            p.Do(() =>
            {
                Assert.Equal(GorvanController.TrainDamage, Train.damageTaken);
                Assert.Equal(0.8f, UpgradePanel.TrainHealth!.fillAmount, 4);
                // Multiplies before dividing, so the integers lose as little as possible: 10 × 4 /
                // 5 = 8.
                Assert.Equal(Track(TrainLevel.Health).scrapNeeded * 4 / 5, Track(TrainLevel.Health).actualAmount);
            });
    }

    [Fact]
    public void Only_the_holder_lets_the_panel_go()
    {
        var peers = Join("Ana", "Bea", "Cid");
        var (ana, bea) = (peers[0], peers[1]);
        ana.Do(() => UpgradePanel.Interactuar());
        bed.Steps(10);
        string holder = ana.In(() => ManageGame.mg!.playerName);
        // Bea, who does not hold it, sends a release as the holder would.
        bea.Do(() => ManageGame.mg!.dataMultiplayerMine!.LeaveObj(UpgradePanel.idPool, UpgradePanel.idView, false, LocomotoraUpgrade.Target));
        bed.Steps(10);
        Assert.All(peers, p => Assert.Equal(holder, p.In(() => UpgradePanel.owner)));
        Assert.True(ana.In(() => UpgradePanel.abierto));
        Assert.True(bea.Log.Contains("does not hold the panel"));

        // The holder's own piece and release still land everywhere.
        ana.Do(() => { GiveScrap(1); UpgradePanel.SetUpdate(TrainLevel.Health); UpgradePanel.Close(); });
        bed.Steps(10);
        Assert.All(Pieces(peers, TrainLevel.Health), n => Assert.Equal(1, n));
        Assert.All(peers, p => Assert.Equal("", p.In(() => UpgradePanel.owner)));
    }
}

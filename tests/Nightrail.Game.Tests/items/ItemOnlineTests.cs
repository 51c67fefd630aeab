/*
 * Checks that peers in one room agree on who holds each item, whether it is spent and what happens
 * to it when its carrier leaves. Do and In run code inside one peer's own world, while the bed's
 * Steps moves the session on so that requests and answers can travel. Most tests touch an item,
 * look at the local state at once, step, and then compare the worlds. Ana joins first and is the
 * master, which the tests about leaving players rely on.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.items;

/// <summary>Four players in one room, each world with the scene's fuel cans and scrap.</summary>
public class ItemOnlineTests
{
    private readonly OnlineTestbed bed = new();
    private readonly OnlineTestbed.Peer[] peers;

    /// <summary>
    /// The order of joining matters: Ana must come first, because an important item left behind is
    /// expected in her hands.
    /// </summary>
    public ItemOnlineTests() =>
        peers = [bed.JoinAndSpawn("Ana"), bed.JoinAndSpawn("Bea"), bed.JoinAndSpawn("Cid"), bed.JoinAndSpawn("Dan")];

    /// <summary>
    /// An item's owner is the full nickname, whereas the message panel shows the shorter peer name.
    /// </summary>
    private static string Nick(OnlineTestbed.Peer p) => p.Client.LocalPlayer.NickName;

    [Fact]
    public void Two_players_take_one_can_at_once_one_owner_everywhere_and_the_others_read_who_took_it()
    {
        var (ana, bea) = (peers[0], peers[1]);
        ana.Do(() => Items.Get(1).Interactuar());
        bea.Do(() => Items.Get(1).Interactuar());
        // The touch only sends a request, so the flag stays up until the answer comes during the
        // steps below.
        Assert.True(ana.In(() => Items.Get(1).recogiendo));
        bed.Steps(10);

        // Either request may win, so the winner is read from Cid's world, which took no part, and
        // the rest of the test follows from it.
        string winner = peers[2].In(() => Items.Get(1).owner);
        var (taker, loser) = winner == Nick(ana) ? (ana, bea) : (bea, ana);
        Assert.Equal(Nick(taker), winner);
        foreach (var p in peers)
            p.Do(() =>
            {
                Assert.Equal(winner, Items.Get(1).owner);
                Assert.False(Items.Get(1).gameObject.activeSelf);
                Assert.False(Items.Get(1).recogiendo);
                Assert.Equal(p == taker ? 1 : 0, Items.Record(1).amount);
            });
        // Losing must also release the can the loser had asked for; if it still counted towards
        // the maximum, later touches could be refused wrongly.
        loser.Do(() =>
        {
            Assert.False(Items.Inventory.TryGetValue(1, out _));
            Assert.True(Items.Inventory.CanTake(Items.Record(1))); // nothing left in flight
        });
        string line = $"<color=#00ffffff>{taker.Name}</color> <color=#ffa500ff>{peers[2].In(() => Item.InLanguage(Items.Record(1).pickupText))}</color>";
        foreach (var p in peers.Where(p => p != taker)) Assert.Contains(line, p.In(Items.Messages));
    }

    [Fact]
    public void One_below_the_maximum_a_second_touch_while_the_first_request_travels_is_refused()
    {
        var ana = peers[0];
        ana.Do(() => Items.Get(1).Interactuar());
        bed.Steps(10);
        // Both touches run in one Do with no step between them, so the answer for can 2 cannot
        // have arrived when can 3 is touched.
        ana.Do(() =>
        {
            Items.Get(2).Interactuar();
            Items.Get(3).Interactuar(); // one can carried, one asked for: the maximum of two is reached
            Assert.Equal("", Items.Get(3).owner);
            Assert.False(Items.Get(3).recogiendo);
        });
        bed.Steps(10);
        // The refused touch must leave no trace later either: Ana ends with two cans and can 3
        // still lies in each world.
        ana.Do(() => Assert.Equal(2, Items.Record(1).amount));
        foreach (var p in peers) p.Do(() => Assert.True(Items.Get(3).gameObject.activeSelf));
    }

    [Fact]
    public void A_player_who_leaves_holding_a_fuel_can_gives_it_back_to_the_master()
    {
        var (ana, bea) = (peers[0], peers[1]);
        bea.Do(() => Items.Get(2).Interactuar());
        bed.Steps(10);
        string beaNick = Nick(bea);
        bed.Leave(bea);
        bed.Steps(30);
        foreach (var p in new[] { ana, peers[2], peers[3] })
            p.Do(() =>
            {
                Assert.Equal(Nick(ana), Items.Get(2).owner);
                Assert.False(Items.Get(2).gameObject.activeSelf);
            });
        // The owner's name alone is not enough: the can's view id must also be in Ana's inventory,
        // so that she can spend it.
        ana.Do(() => Assert.Equal(new[] { 2 }, Items.Inventory.GetPackByIdData(1)!.lista));
    }

    [Fact]
    public void A_spent_fuel_can_stays_spent_when_its_carrier_leaves()
    {
        var (ana, bea) = (peers[0], peers[1]);
        bea.Do(() => { Items.Get(2).Interactuar(); });
        bed.Steps(10);
        bea.Do(() => Items.Inventory.UsedItem(1));
        bed.Steps(10);
        // The spent mark has to reach those who stay before Bea goes, since afterwards her own
        // world can no longer tell them.
        foreach (var p in peers) p.Do(() => Assert.True(Items.Get(2).wasUsed));
        bed.Leave(bea);
        bed.Steps(30);
        foreach (var p in new[] { ana, peers[2], peers[3] })
            p.Do(() =>
            {
                Assert.False(Items.Get(2).gameObject.activeSelf);
                // Zero holds for Ana as well, so the master does not receive a can that was
                // already used.
                Assert.Equal(0, Items.Record(1).amount);
            });
    }

    [Fact]
    public void Scrap_that_a_leaving_player_carried_is_not_tracked_and_stays_taken()
    {
        // Here the scrap's pool keeps the type the scene gave it, unlike in the next test, so
        // nothing brings it back.
        var bea = peers[1];
        bea.Do(() => Items.Get(11).Interactuar());
        bed.Steps(10);
        bed.Leave(bea);
        bed.Steps(30);
        foreach (var p in new[] { peers[0], peers[2], peers[3] }) p.Do(() => Assert.False(Items.Get(11).gameObject.activeSelf));
    }
    [Fact]
    public void Scrap_in_an_important_pool_that_a_leaving_player_carried_comes_back_free_and_visible_everywhere()
    {
        // Each peer has its own copy of the scene, so the pool's type is changed in all four
        // worlds.
        var bea = peers[1];
        // The scene lists this scrap among the tracked objects; the item itself is not important, so it is put back.
        foreach (var p in peers) p.Do(() => ManageGame.mg!.mobj!.objetos.First(o => o.objetos.Contains(Items.Get(11))).type = TypeObject.Important);
        bea.Do(() => Items.Get(11).Interactuar());
        bed.Steps(10);
        Assert.All(peers, p => Assert.False(p.In(() => Items.Get(11).gameObject.activeSelf)));
        bed.Leave(bea);
        bed.Steps(30);
        foreach (var p in peers.Where(p => p != bea))
            p.Do(() =>
            {
                var scrap = Items.Get(11);
                Assert.Equal("", scrap.owner);
                Assert.True(scrap.gameObject.activeSelf);
                // Being visible is not enough: the layer must be restored too, so that the scrap
                // can be touched again.
                Assert.Equal(Layers.Interactable, scrap.gameObject.layer);
                Assert.Equal(0, Items.Record(DataBaseInventory.Scrap).amount); // the master does not claim what is not important
            });
    }

    [Fact]
    public void With_a_maximum_of_one_and_one_carried_a_touch_shows_the_enough_text_and_no_request_leaves()
    {
        var ana = peers[0];
        // The item records are also separate per world, so the lower maximum is set in each.
        foreach (var p in peers) p.Do(() => Items.Record(DataBaseInventory.FuelCan).max = 1);
        ana.Do(() => Items.Get(1).Interactuar());
        bed.Steps(10);
        ana.Do(() =>
        {
            Items.Get(2).Interactuar();
            Assert.Contains(Item.InLanguage(Items.Record(1).enoughText), Items.Messages());
            // A refusal decided locally never raises the pending flag or changes the layer, which
            // is how the test sees that nothing was asked.
            Assert.False(Items.Get(2).recogiendo);
            Assert.Equal(Layers.Interactable, Items.Get(2).gameObject.layer);
        });
        // These steps give a request sent by mistake the time to show up in the other worlds.
        bed.Steps(10);
        foreach (var p in peers)
            p.Do(() =>
            {
                Assert.Equal("", Items.Get(2).owner);
                Assert.True(Items.Get(2).gameObject.activeSelf);
            });
        ana.Do(() => Assert.Equal(1, Items.Record(1).amount));
    }
}

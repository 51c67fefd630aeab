/*
 * Plays four clients in one room and checks that doors, levers and the bell end up the same for
 * all of them. Do and In run code inside one peer's world, and bed.Steps then carries the messages
 * and the time for everyone. The static lookups depend on the entered world, so the same
 * expression gives each peer its own copy of an object. Acts of two peers with no steps between
 * them stand for players acting at the same moment.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.world;

/// <summary>Doors, levers and the bell of the game scene, shared by four players.</summary>
public class WorldPropsOnlineTests
{
    private readonly OnlineTestbed bed = new();
    private readonly OnlineTestbed.Peer[] peers;

    /// <summary>
    /// The peers join one after another, so index 0 is Ana and index 3 is Dan throughout the tests.
    /// </summary>
    public WorldPropsOnlineTests() =>
        peers = [bed.JoinAndSpawn("Ana"), bed.JoinAndSpawn("Bea"), bed.JoinAndSpawn("Cid"), bed.JoinAndSpawn("Dan")];

    /// <summary>
    /// Looks in the world that is entered at the time, so call it only inside a peer's Do or In.
    /// </summary>
    private static T Get<T>(int pool, int view = 1) where T : PickupObj => (T)ManageGame.mg!.mobj!.GetObject(pool, view)!;
    private static Door TheDoor => Get<Door>(WorldProps.DoorPool);

    /// <summary>Puts this world's player beside the door: +1 to its right, −1 to its left.</summary>
    private static void StandBeside(int side)
    {
        // The side is measured along the leaf's own right axis, which turns with the leaf, so this
        // is called while the door is closed.
        var leaf = TheDoor.door!;
        TheDoor.target = new GameObject("stand") { transform = { position = leaf.position + leaf.right * side } }.transform;
    }

    private float[] LeafAngles() => peers.Select(p => p.In(() => TheDoor.door!.localEulerAngles.Y)).ToArray();

    [Fact]
    public void A_door_opens_away_from_whoever_opens_it_on_every_client_from_either_side()
    {
        var (ana, bea) = (peers[0], peers[1]);
        ana.Do(() => { StandBeside(+1); TheDoor.Interactuar(); });
        bed.Steps(70);
        Assert.All(LeafAngles(), a => Assert.Equal(90f, a, 0.01f));
        // Bea has not been placed beside the door, and need not be: an open door closes from any
        // side.
        bea.Do(() => TheDoor.Interactuar());
        bed.Steps(70);
        Assert.All(LeafAngles(), a => Assert.Equal(0f, a, 0.01f));
        bea.Do(() => { StandBeside(-1); TheDoor.Interactuar(); });
        bed.Steps(70);
        Assert.All(LeafAngles(), a => Assert.Equal(270f, a, 0.01f));
        Assert.All(peers, p => Assert.True(p.In(() => TheDoor.isOpen)));
        Assert.False(bea.In(() => TheDoor.interactuando));
    }

    [Fact]
    public void Two_players_opening_one_door_at_once_leave_it_open_one_way_everywhere()
    {
        var (ana, bea) = (peers[0], peers[1]);
        ana.Do(() => { StandBeside(+1); TheDoor.Interactuar(); });
        bea.Do(() => { StandBeside(-1); TheDoor.Interactuar(); });
        // Neither client has seen the other's request until these steps run.
        bed.Steps(70);
        var angles = LeafAngles();
        // Either player may win, so both ways are accepted for the first peer. The others must
        // then match that peer's angle.
        Assert.Contains(MathF.Round(angles[0]), new[] { 90f, 270f });
        Assert.All(angles, a => Assert.Equal(angles[0], a, 0.01f));
        Assert.All(peers, p => Assert.True(p.In(() => TheDoor.isOpen && !TheDoor.interactuando)));
    }

    [Fact]
    public void Two_pulls_at_once_of_a_powered_lever_take_it_once_and_each_client_completes_the_step_itself()
    {
        var done = new int[peers.Length];
        for (int i = 0; i < peers.Length; i++)
        {
            // The listener runs after the loop has ended, when i is already 4 and past the end of
            // the array, so each one needs its own copy.
            int k = i;
            peers[i].Do(() =>
            {
                // Power is given in each world separately, as this test does not rely on it being
                // sent.
                Get<palanca>(WorldProps.LeverPool).SetEnergy();
                ManageEvent.eventos!.MisionComplete.AddListener((m, s) => done[k]++);
            });
        }
        peers[1].Do(() => Get<palanca>(WorldProps.LeverPool).Interactuar());
        peers[2].Do(() => Get<palanca>(WorldProps.LeverPool).Interactuar());
        bed.Steps(10);
        string owner = peers[0].In(() => Get<palanca>(WorldProps.LeverPool).owner);
        // Which pull wins is left open, but it must be one of the two, and all four clients must
        // name the same owner.
        Assert.Contains(owner, new[] { peers[1].Client.LocalPlayer.NickName, peers[2].Client.LocalPlayer.NickName });
        Assert.All(peers, p => Assert.Equal(owner, p.In(() => Get<palanca>(WorldProps.LeverPool).owner)));
        // One completion on each client, though two players pulled: a count of 2 would mean the
        // losing pull was carried out as well.
        Assert.All(done, n => Assert.Equal(1, n));
    }

    [Fact]
    public void A_lever_without_power_sends_nothing()
    {
        peers[1].Do(() => Get<palanca>(WorldProps.LeverPool).Interactuar());
        bed.Steps(10);
        Assert.All(peers, p => Assert.False(p.In(() => Get<palanca>(WorldProps.LeverPool).isOn)));
    }

    [Fact]
    public void A_bell_rung_twice_rings_for_everyone_and_the_second_ring_replaces_the_first()
    {
        peers[3].Do(() => Get<Timbre>(WorldProps.BellPool).Interactuar());
        bed.Steps(5);
        // The first sounds are kept per peer, so that each client can be checked for having
        // dropped its own.
        var first = peers.Select(p => p.In(() => Get<Timbre>(WorldProps.BellPool).soundClone)).ToArray();
        Assert.All(first, s => Assert.NotNull(s));
        peers[0].Do(() => Get<Timbre>(WorldProps.BellPool).Interactuar());
        bed.Steps(5);
        for (int i = 0; i < peers.Length; i++)
        {
            var bellSound = peers[i].In(() => Get<Timbre>(WorldProps.BellPool).soundClone);
            Assert.True(peers[i].In(() => bellSound.Exists() && !first[i].Exists()));
        }
        Assert.Equal(Layers.Interactable, peers[0].In(() => Get<Timbre>(WorldProps.BellPool).gameObject.layer));
    }
}

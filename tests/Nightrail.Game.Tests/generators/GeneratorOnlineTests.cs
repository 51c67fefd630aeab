/*
 * Plays four networked game worlds through refuelling and starting a generator, and checks that
 * they agree on the result. The constructor joins the peers to one testbed. A test then acts
 * inside a peer's world with Do, advances the room with Steps or RunUntil, and reads the outcome
 * back from the worlds. Two Do calls with no step between them stand for players acting at the
 * same moment. The course of play is cans into the tank, then the panel, then three hits in its
 * puzzle.
 */
using Nightrail.Game.Tests.items;
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.generators;

/// <summary>Four players around the game scene's generator.</summary>
public class GeneratorOnlineTests
{
    private readonly OnlineTestbed bed = new();
    private readonly OnlineTestbed.Peer[] peers;

    /// <summary>
    /// xUnit builds a new instance for each test, so the room and its players start afresh. The
    /// order of the list matters, because the tests pick players by index.
    /// </summary>
    public GeneratorOnlineTests() =>
        peers = [bed.JoinAndSpawn("Ana"), bed.JoinAndSpawn("Bea"), bed.JoinAndSpawn("Cid"), bed.JoinAndSpawn("Dan")];

    [Fact]
    public void Two_players_pouring_at_once_both_count_and_fill_the_tank_on_every_client()
    {
        var (ana, bea) = (peers[0], peers[1]);
        ana.Do(() => Items.Get(1).Interactuar());
        bea.Do(() => Items.Get(2).Interactuar());
        bed.Steps(10);
        // Both pours go out before a frame passes, so neither world has seen the other's. A can
        // adds 20 to a tank that starts at 20: a lost pour would leave 40, while both give 20 + 20
        // + 20 = 60.
        ana.Do(() => Gen.Tank.Interactuar());
        bea.Do(() => Gen.Tank.Interactuar());
        bed.Steps(10);
        foreach (var p in peers)
            p.Do(() =>
            {
                Assert.Equal(("60/60L", true), (Gen.Tank.info!.text, Gen.Tank.isFull));
                Assert.Equal(0, Items.Record(1).amount);
            });
    }

    [Fact]
    public void One_can_offered_to_two_generators_at_once_pours_into_one()
    {
        var ana = peers[0];
        // The second tank is placed in all four worlds under the same id, 2, so that each world
        // can look it up and compare its amount at the end.
        foreach (var p in peers)
            p.Do(() =>
            {
                var (info, bar) = (new GameObject("i").AddComponent<Text>(), new GameObject("b").AddComponent<Image>());
                GeneratorProps.Place(new GameObject("yard").transform, ManageGame.mg!.mobj!, new PropKit(), 2, Vector3.Zero, 0f, Gen.Puzzle, info, bar, [], "m", "s");
            });
        bed.Steps(2);
        ana.Do(() => Items.Get(1).Interactuar());
        bed.Steps(10);
        ana.Do(() =>
        {
            var second = (Generator)ManageGame.mg!.mobj!.GetObject(GeneratorProps.TankPool, 2)!;
            Gen.Tank.Interactuar();
            // No frame has passed since the first offer, so the refusal has to come from Ana's own
            // world at once: the second tank is not left mid-action and shows its message.
            second.Interactuar();
            Assert.False(second.recogiendo);
            Assert.Contains(Item.InLanguage(second.msm), Items.Messages());
        });
        bed.Steps(10);
        foreach (var p in peers)
            p.Do(() =>
            {
                Assert.Equal(40, Gen.Tank.actualAmount);
                Assert.Equal(20, ((Generator)ManageGame.mg!.mobj!.GetObject(GeneratorProps.TankPool, 2)!).actualAmount);
            });
        ana.Do(() => Assert.Equal(0, Items.Record(1).amount));
    }

    [Fact]
    public void Three_hits_start_the_generator_everywhere_and_everyone_learns_who_did_it()
    {
        var (ana, bea) = (peers[0], peers[1]);
        var done = new int[peers.Length];
        for (int i = 0; i < peers.Length; i++)
        {
            // The listener runs long after the loop has moved on. Capturing i itself would make
            // all the listeners index done[4], past the end of the array, so each one gets its own
            // copy.
            int k = i;
            peers[i].Do(() => { Gen.Fill(); ManageEvent.eventos!.MisionComplete.AddListener((m, s) => done[k]++); });
        }
        bea.Do(() => Gen.Panel.Interactuar());
        bed.Steps(10);
        ana.Do(() =>
        {
            Gen.Panel.Interactuar(); // in use: the other player's name and the is-using text
            Assert.Contains(ManageGame.PlayerMessage("Bea", Item.InLanguage(Gen.Panel.msm)), Items.Messages());
        });
        for (int hit = 0; hit < 3; hit++)
        {
            // Ten frames in, the first attempt's needle has moved off the mark: tap when it is over it.
            bed.RunUntil(() => bea.In(() => Gen.Puzzle.attempting && puzzleGenerator.InWindow(Gen.Puzzle.needleAngle, Gen.Puzzle.markAngle, Gen.Puzzle.spotPoint)), "the needle over the mark");
            // The tap falls in the frame where the wait succeeded; a step in between would let the
            // needle move on.
            bea.Do(() => Gen.Puzzle.Click());
            bed.Step();
        }
        bed.Steps(10);
        foreach (var p in peers)
            p.Do(() =>
            {
                Assert.True(Gen.Panel.isOn);
                Assert.False(Gen.Lever.NoEnergy);
            });
        // Exactly one per world: 0 would mean a client missed the completion, 2 that it was raised
        // twice there.
        Assert.All(done, n => Assert.Equal(1, n));
        bea.Do(() => Assert.Contains($"{ManageGame.MessageColour}{Item.InLanguage(Gen.Panel.msmCompleteOffline)}{ManageGame.EndColour}", Items.Messages()));
        foreach (var p in peers.Where(p => p != bea))
            p.Do(() => Assert.Contains(ManageGame.PlayerMessage("Bea", Item.InLanguage(Gen.Panel.msmCompleteOnline)), Items.Messages()));
    }

    [Fact]
    public void A_player_who_leaves_at_the_panel_frees_it_for_the_others()
    {
        var bea = peers[1];
        foreach (var p in peers) p.Do(Gen.Fill);
        bea.Do(() => Gen.Panel.Interactuar());
        bed.Steps(10);
        // Read from Ana's world, this proves the claim had crossed the network; otherwise the
        // empty owner at the end would prove nothing.
        Assert.Equal(bea.Client.LocalPlayer.NickName, peers[0].In(() => Gen.Panel.owner));
        bed.Leave(bea);
        bed.Steps(30);
        foreach (var p in peers.Where(p => p != bea)) Assert.Equal("", p.In(() => Gen.Panel.owner));
    }
    [Fact]
    public void Two_players_taking_the_panel_at_once_the_one_the_server_orders_second_gets_the_controls_back_and_learns_who_has_it()
    {
        var (ana, bea) = (peers[0], peers[1]);
        foreach (var p in peers) p.Do(Gen.Fill);
        ana.Do(() => Gen.Panel.Interactuar());
        bea.Do(() => Gen.Panel.Interactuar());
        bed.Steps(10);
        // Cid touched nothing, so his world shows the order the server chose. Either player may
        // win, and the test sorts them into taker and loser afterwards.
        string winner = peers[2].In(() => Gen.Panel.owner);
        var (taker, loser) = winner == ana.Client.LocalPlayer.NickName ? (ana, bea) : (bea, ana);
        foreach (var p in peers) Assert.Equal(winner, p.In(() => Gen.Panel.owner));
        taker.Do(() => Assert.True(Gen.Puzzle.attempting));
        loser.Do(() =>
        {
            var mg = ManageGame.mg!;
            // Each of these is something taking the panel can hold on to: the panel's action, the
            // puzzle, the avatar's busy flag, the joystick, the mobile input and the buttons. One
            // left behind would leave the loser stuck.
            Assert.False(Gen.Panel.recogiendo);
            Assert.False(Gen.Puzzle.attempting);
            Assert.False(mg.jugador!.GetComponent<controlador>()!.haciendo);
            Assert.False(mg.joystick!.bloqueado);
            Assert.False(mg.inputMobile!.block);
            Assert.All(Gen.Panel.botones, b => Assert.True(b.activeSelf));
            Assert.Contains(ManageGame.PlayerMessage(taker.Name, Item.InLanguage(Gen.Panel.msm)), Items.Messages());
        });
    }
}

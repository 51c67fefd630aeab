/*
 * Plays a three player match, drops one client and checks both outcomes: it returns on its kept
 * ticket and receives the state it missed, or its time runs out and its items pass on. Both tests
 * start from RunningMatch, which gives Bea a can that the others must still see as hers just after
 * the drop. The static helpers read the current world, so they have to be called inside a peer's
 * Do or In.
 */
using Nightrail.Game.Tests.enemies;
using Nightrail.Game.Tests.generators;
using Nightrail.Game.Tests.items;

namespace Nightrail.Game.Tests.online;

/// <summary>A player whose game dropped comes back into the running match it left.</summary>
public class RejoinOnlineTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no room or clock is shared
    /// between them.
    /// </summary>
    private readonly OnlineTestbed bed = new();

    private static T Get<T>(int pool, int view = 1) where T : PickupObj => (T)ManageGame.mg!.mobj!.GetObject(pool, view)!;
    private static Door TheDoor => Get<Door>(WorldProps.DoorPool);
    /// <summary>
    /// Single throws unless the active scene holds exactly one locomotive, so a missing or doubled
    /// train fails here and not in a later comparison.
    /// </summary>
    private static SplineLocomotive Train => World.Current.Scenes.Active.RootObjects.SelectMany(o => o.GetComponentsInChildren<SplineLocomotive>()).Single();
    private static ManageMision Missions => World.Current.Scenes.Active.RootObjects.SelectMany(o => o.GetComponentsInChildren<ManageMision>()).Single();

    /// <summary>Ana (master), Bea and Cid in a running match: the room closed, "G" 1; Bea carries a can.</summary>
    private (OnlineTestbed.Peer Ana, OnlineTestbed.Peer Bea, OnlineTestbed.Peer Cid) RunningMatch()
    {
        // Join order matters: Ana comes first and is the master, which the room writes below need,
        // and Bea comes second.
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var cid = bed.JoinAndSpawn("Cid");
        ana.Do(() =>
        {
            ManageGame.mg!.UpdateCustomProperties(RoomKeys.Started, 1);
            ManageGame.mg.RoomStatus(true);
        });
        foreach (var p in bed.Peers) p.Do(() => ManageGame.mg!.startGame = 1);
        // Bea picks up item 1 in her own world, and the ten frames after it let the other two see
        // her as its owner.
        bea.Do(() => Items.Get(1).Interactuar());
        bed.Steps(10);
        return (ana, bea, cid);
    }

    [Fact]
    public void A_dropped_player_rejoins_with_its_slot_inventory_and_the_shared_state()
    {
        var (ana, bea, cid) = RunningMatch();
        string nick = bea.Client.LocalPlayer.NickName;
        int slot = bea.In(() => ManageGame.mg!.ourPointId);
        // The ticket is read from Bea's world while she is still connected. It is handed to the
        // new client later, since that client is a separate peer with its own world.
        var ticket = bea.In(RejoinTicketStore.Load);
        Assert.NotNull(ticket);

        bed.Drop(bea);
        bed.Steps(20);
        // While Bea may come back her can stays hers.
        foreach (var p in new[] { ana, cid }) p.Do(() => Assert.Equal(nick, Items.Get(1).owner));

        // Meanwhile the match goes on: fuel poured, the door opened, a mission step done, the train away.
        ana.Do(() => Items.Get(2).Interactuar());
        bed.Steps(10);
        // Ana pours the can she picked up above. That uses up item 2, which is why the rejoiner
        // must find it inactive.
        ana.Do(() => Gen.Tank.Interactuar());
        ana.Do(() => TheDoor.Interactuar());
        var (mission, step) = ana.In(() => (Missions.typeMision[0].MisionID, Missions.typeMision[0].subMisiones[0].idSubMision));
        // The event is raised on each remaining client by hand, so both hold the same mission
        // progress before Bea returns.
        foreach (var p in new[] { ana, cid }) p.Do(() => ManageEvent.eventos!.MisionComplete.Invoke(mission, step));
        ana.Do(() => Train.StartEngine());
        // Two pieces on the speed track, one on health, and a blow that takes half of it again.
        foreach (var p in new[] { ana, cid })
            p.Do(() =>
            {
                // The panel is changed in each client's own world, so Ana and Cid get the same
                // three pieces and the same blow. Leaving one of them out would make their levels
                // differ.
                var panel = ManageGame.mg!.locomotora!;
                panel.CatchInt(TrainLevel.Speed, "Ana");
                panel.CatchInt(TrainLevel.Speed, "Ana");
                panel.CatchInt(TrainLevel.Health, "Ana");
                panel.DamageTrain(GorvanController.TrainDamage);
            });
        // At 60 frames a second this is five seconds, enough for the train to move measurably and
        // for the door to turn.
        bed.Steps(300);

        var back = bed.Join("Bea", keptTicket: ticket);
        // The pattern fails while mg is null and while the count is negative, so the wait ends
        // only once a session exists and its count is zero or more.
        bed.RunUntil(() => back.In(() => ManageGame.mg is { sharedStateParts: >= 0 }), "the rejoiner to take the shared state");

        Assert.True(back.Client.LocalPlayer.Rejoined);
        // A fresh join would draw new digits after the name. The same full nickname shows that the
        // old identity was resumed, and item and slot owners are matched by it.
        Assert.Equal(nick, back.Client.LocalPlayer.NickName);
        back.Do(() =>
        {
            var mg = ManageGame.mg!;
            Assert.True(mg.rejoined);
            Assert.Equal(slot, mg.ourPointId);
            Assert.Equal(1, Items.Record(1).amount);
            Assert.Equal([1], Items.Inventory.GetPackByIdData(1)!.lista);
            Assert.Equal(nick, Items.Get(1).owner);
            Assert.False(Items.Get(2).gameObject.activeSelf);
            Assert.True(TheDoor.isOpen);
            Assert.True(Missions.typeMision[0].subMisiones[0].IsComplete);
            Assert.True(Train.EngineRunning);
            Assert.False(mg.jugador!.GetComponent<controlador>()!.haciendo);
        });
        Assert.Equal(ana.In(() => (Gen.Tank.actualAmount, Gen.Tank.isFull)), back.In(() => (Gen.Tank.actualAmount, Gen.Tank.isFull)));
        // Guards the comparison above, which two empty tanks would also pass.
        Assert.True(back.In(() => Gen.Tank.actualAmount) > 0);
        float masterProgress = ana.In(() => Train.Progress);
        // Without this, a train that never left on either side would satisfy the progress
        // comparison. The last argument there is a tolerance, not a number of decimals.
        Assert.True(masterProgress > 0.01f);
        Assert.Equal(masterProgress, back.In(() => Train.Progress), 0.01f);
        Assert.Equal(ana.In(() => TheDoor.door!.localEulerAngles.Y), back.In(() => TheDoor.door!.localEulerAngles.Y), 1f);
        float[] Levels(OnlineTestbed.Peer p) => p.In(() => ManageGame.mg!.locomotora!.trainLevel.Select(t => t.Fill).ToArray());
        Assert.Equal(Levels(ana), Levels(back));
        Assert.Equal(ana.In(() => Train.MaxSpeed), back.In(() => Train.MaxSpeed), 3);
        // Two speed pieces were caught, so the amount is 2. This pins the value itself, where the
        // lines above only show that both clients agree.
        Assert.True(ana.In(() => ManageGame.mg!.locomotora!.GetTrainLevel(TrainLevel.Speed)!.actualAmount) == 2);
        Assert.Equal(Monster.In(ana.World).stateEnemy, Monster.In(back.World).stateEnemy);
        Assert.Equal(Monster.In(ana.World).actualWaypoint, Monster.In(back.World).actualWaypoint);
        // Every client has the same slots as before the drop, and the others saw the rejoin line.
        var slots = ana.In(() => ManageGame.mg!.cr!.points.Select(p => p.owner).ToArray());
        foreach (var p in new[] { cid, back }) Assert.Equal(slots, p.In(() => ManageGame.mg!.cr!.points.Select(x => x.owner).ToArray()));
        // Slot numbers start at 1 and the array at 0: Bea, second to join, has slot 2 and is found
        // at index 1.
        Assert.Equal(nick, slots[slot - 1]);
        string line = ManageGame.PlayerMessage("Bea", "rejoined");
        foreach (var p in new[] { ana, cid }) Assert.Contains(line, p.In(Items.Messages));
    }

    [Fact]
    public void A_dropped_player_who_does_not_come_back_in_time_gives_its_items_back()
    {
        var (ana, bea, cid) = RunningMatch();
        string nick = bea.Client.LocalPlayer.NickName;
        bed.Drop(bea);
        bed.Steps(5);
        foreach (var p in new[] { ana, cid }) p.Do(() => Assert.Equal(nick, Items.Get(1).owner));
        // Moves the network's clock past the time a dropped player's place is kept. The frames
        // after it let Ana's and Cid's clients handle the departure.
        bed.Network.Advance(TimeSpan.FromMinutes(2));
        bed.Steps(30);
        // A fuel can is important: the master takes it, as it takes a leaver's.
        foreach (var p in new[] { ana, cid }) p.Do(() => Assert.Equal(ana.Client.LocalPlayer.NickName, Items.Get(1).owner));
        // Makes the owner check above meaningful: if the two nicknames were equal, it would pass
        // without the can changing hands.
        Assert.NotEqual(nick, ana.Client.LocalPlayer.NickName);
    }
}

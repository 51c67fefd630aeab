/*
 * Runs the monster in three or four joined clients and checks who may decide, who sends and what
 * each copy ends up showing. On its round the master decides; in a chase the chased player's own
 * client, the owner, does, and other copies wait for calls sent through the server. Room gives
 * each world its own fake train and records blows, calls and sent requests per peer. Tests place
 * avatars by sensing radii, step the shared testbed and compare those records, often as
 * differences from an earlier count.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.enemies;

public class MonsterOnlineTests
{
    /// <summary>Three or four players in one room, each world's monster with its hooks, everyone far from it.</summary>
    private sealed class Room
    {
        public readonly OnlineTestbed Bed = new();
        public readonly List<OnlineTestbed.Peer> Peers = new();
        /// <summary>
        /// Blows raised at the local player of each world, so an entry under the wrong peer means
        /// that somebody other than the chased player was struck.
        /// </summary>
        public readonly Dictionary<OnlineTestbed.Peer, List<float>> Blows = new();
        public readonly Dictionary<OnlineTestbed.Peer, FakeTrain> Trains = new();
        public readonly Dictionary<OnlineTestbed.Peer, List<string>> Calls = new();

        public Room(params string[] names)
        {
            foreach (var n in names) Peers.Add(Bed.JoinAndSpawn(n));
            // The fakes and handlers belong to one world each and are attached inside it. The ten
            // steps after the loop let the moved avatars reach the other clients.
            foreach (var p in Peers)
            {
                var blows = Blows[p] = new();
                var train = Trains[p] = new FakeTrain();
                var calls = Calls[p] = new();
                p.Do(() =>
                {
                    ManageEvent.eventos!.AttackPlayer.AddListener((d, _) => blows.Add(d));
                    var g = Monster.Find();
                    g.train = train;
                    g.CallHeard += calls.Add;
                    Monster.Teleport(ManageGame.mg!.jugador!, new Vector3(0, 0, -30 - Peers.IndexOf(p) * 2));
                });
            }
            Bed.Steps(10);
        }

        public OnlineTestbed.Peer this[string name] => Peers.Single(p => p.Name == name);
        public GorvanController G(OnlineTestbed.Peer p) => Monster.In(p.World);
        public string Nick(OnlineTestbed.Peer p) => p.Client.LocalPlayer.NickName;

        /// <summary>
        /// Measured from this player's own copy of the monster, because each client looks for its
        /// own player with its own copy.
        /// </summary>
        public void Place(OnlineTestbed.Peer p, float radii) => p.Do(() => Monster.Teleport(ManageGame.mg!.jugador!, Monster.AtRadii(Monster.Find(), radii)));

        public void Far(OnlineTestbed.Peer p) => p.Do(() => Monster.Teleport(ManageGame.mg!.jugador!, new Vector3(0, 0, -30)));

        public void Until(Func<bool> condition, string what, int steps = 900) => Bed.RunUntil(condition, what, steps);

        /// <summary>
        /// Asks the testbed's current peers, not the list above, which still holds players who have
        /// left.
        /// </summary>
        public bool All(Func<GorvanController, bool> test) => Bed.Peers.All(p => p.In(() => test(Monster.Find())));

        /// <summary>
        /// Requests this client itself has sent for one state, looked up by the state's key; calls
        /// it merely heard are not in here.
        /// </summary>
        public int Sent(OnlineTestbed.Peer p, StateEnemy s) => G(p).StateRequestsSent[StateKeys.KeyOf(s)];
    }

    [Fact]
    public void Two_scanners_at_once_the_first_target_wins_and_only_the_owner_sends_the_chase()
    {
        var r = new Room("Ana", "Bea", "Cid");
        foreach (var p in r.Peers) p.Do(() => Monster.Find().timePlayer = Monster.Find().timePlayerCheck = 0f); // every frame: both will ask
        r.Place(r["Bea"], 0.4f);
        r.Place(r["Cid"], 0.5f);
        r.Until(() => r.All(g => g.stateEnemy == StateEnemy.Chase && g.WithOwner), "everyone to chase");

        var owner = r.G(r["Ana"]).owner;
        Assert.True(r.All(g => g.owner == owner));
        // Which of the two wins depends on arrival order, so the test accepts either and checks
        // the rest against the winner.
        var chosen = r.Peers.Single(p => r.Nick(p) == owner);
        Assert.Contains(chosen.Name, new[] { "Bea", "Cid" });
        // Shows that two claims really crossed. With a single claim the rule that the first one
        // wins would not have been tested.
        Assert.True(r.Peers.Count(p => r.Calls[p].Count(c => c == "SetTargetRpc") >= 2) == 3, "both scanners asked");
        // The master counts among those who must have sent nothing: the chase is the owner's to
        // request.
        foreach (var p in r.Peers)
            Assert.Equal(p == chosen ? 1 : 0, r.Sent(p, StateEnemy.Chase));
        Assert.True(chosen.Log.Contains("veo al jugador"));
        Assert.False(r["Ana"].Log.Contains("veo al jugador"));
        // Only the chased player hears the chase music.
        foreach (var p in r.Peers) Assert.Equal(p == chosen, r.G(p).chaseSound!.isPlaySound);
    }

    [Fact]
    public void A_copy_that_does_not_decide_waits_without_sending_until_the_decision_arrives()
    {
        var r = new Room("Ana", "Bea", "Cid");
        var bea = r["Bea"];
        // Sums over all states, so a request of any kind from Bea would show up at the end.
        var before = r.G(bea).StateRequestsSent.Sum();
        r.Until(() => r.G(r["Ana"]).stateEnemy == StateEnemy.Patrol, "a patrol leg");
        bea.Do(() => Monster.Find().SetState(StateEnemy.Idle));
        // Checked without a step in between: the copy turns to waiting within the call itself.
        Assert.Equal(StateEnemy.Wait, r.G(bea).stateEnemy);
        Assert.True(r.G(bea).agent!.isStopped);
        // Stops early once the master leaves its patrol leg, because its next decision is then on
        // the way and will rightly end Bea's wait.
        for (int i = 0; i < 30 && r.G(r["Ana"]).stateEnemy == StateEnemy.Patrol; i++)
        {
            r.Bed.Step();
            Assert.Equal(StateEnemy.Wait, r.G(bea).stateEnemy);
        }
        r.Until(() => r.G(bea).stateEnemy != StateEnemy.Wait, "the master's next decision");
        Assert.Equal(before, r.G(bea).StateRequestsSent.Sum());
        Assert.Equal(0, r.G(r["Cid"]).StateRequestsSent.Sum());
        Assert.True(r.G(r["Ana"]).StateRequestsSent.Sum() > 0);
    }

    [Fact]
    public void Losing_sight_sends_the_next_waypoint_then_the_patrol_and_only_the_owner_strikes()
    {
        var r = new Room("Ana", "Bea", "Cid");
        var bea = r["Bea"];
        r.Place(bea, 0.3f);
        r.Until(() => r.All(g => g.stateEnemy == StateEnemy.Chase), "the chase");
        r.Until(() => r.Blows[bea].Count >= 1, "the first blow");
        // 200 steps are about 3.3 s, long enough for further blows.
        r.Bed.Steps(200);
        Assert.Empty(r.Blows[r["Ana"]]);
        Assert.Empty(r.Blows[r["Cid"]]);
        var g = r.G(bea);
        // At most one blow before the count began and one per cool-down begun since. With a
        // cool-down of 1 s, for example, that would be 1 + 4 = 5.
        Assert.InRange(r.Blows[bea].Count, 2, 1 + (int)MathF.Ceiling(200 / 60f / g.timeAttack));
        Assert.True(r.All(x => x.Strikes >= 2)); // every copy plays the blows

        // Emptied so that the first two calls read below come from the loss of the player and not
        // from the chase before it.
        foreach (var p in r.Peers) r.Calls[p].Clear();
        var sentBefore = r.Peers.ToDictionary(p => p, p => r.Sent(p, StateEnemy.Patrol));
        r.Far(bea);
        r.Until(() => r.All(x => x.stateEnemy is StateEnemy.Patrol or StateEnemy.Idle && !x.WithOwner), "the lost chase");
        foreach (var p in r.Peers)
        {
            // The order matters: a copy that enters the patrol must already know the stop the
            // owner chose, or it would set off for its old one.
            var heard = r.Calls[p].Where(c => c is "SetWaypointRpc" or "SetStateRpc").Take(2).ToArray();
            Assert.Equal(new[] { "SetWaypointRpc", "SetStateRpc" }, heard);
            Assert.Equal(p == bea ? 1 : 0, r.Sent(p, StateEnemy.Patrol) - sentBefore[p]);
        }
        Assert.True(r.All(x => x.actualWaypoint == g.actualWaypoint));
    }

    [Fact]
    public void Damage_from_one_client_is_applied_once_everywhere_even_when_hits_cross_the_round_trip()
    {
        var r = new Room("Ana", "Bea", "Cid");
        var cid = r["Cid"];
        cid.Do(() => ManageEvent.eventos!.SetDamageEnemy.Invoke(6f));
        // 6 is under the limit of 10, so it stays in Cid's own sum and nothing is sent.
        r.Bed.Steps(10);
        Assert.True(r.All(g => g.actualLife == 100f));
        cid.Do(() =>
        {
            ManageEvent.eventos!.SetDamageEnemy.Invoke(6f);  // 12: sent
            ManageEvent.eventos.SetDamageEnemy.Invoke(10f);  // during the round trip: a new sum of its own
        });
        r.Bed.Steps(10);
        // Two separate calls, 100 - 12 - 10 = 78. If the second hit had been added to a sum not
        // yet cleared, the 12 would have counted twice.
        Assert.True(r.All(g => g.actualLife == 78f && g.amountDamage == 2), string.Join(",", r.Peers.Select(p => r.G(p).actualLife)));
        Assert.Equal(0f, r.G(cid).actualDamage);

        cid.Do(() => ManageEvent.eventos!.SetDamageEnemy.Invoke(90f));
        r.Bed.Steps(10);
        // 90 taken from 78 falls below zero, so each copy refills to 100 and flinches once.
        Assert.True(r.All(g => g.actualLife == 100f && g.Hurts == 1));
        // Four hits made three calls, as the first two were sent together.
        Assert.All(r.Peers, p => Assert.Equal(3, r.Calls[p].Count(c => c == "SetDamageRpc")));
    }

    [Fact]
    public void Train_blows_arrive_once_on_every_client_and_batter_each_train()
    {
        var r = new Room("Ana", "Bea", "Cid");
        foreach (var p in r.Peers)
            p.Do(() =>
            {
                var g = Monster.Find();
                var goal = new GameObject("train point");
                goal.transform.position = g.transform.position + new Vector3(0, 0, 1f);
                g.defaultTarget = goal.transform;
                // With nobody aboard a chase lasts a third of this, 10 s, which has to be enough
                // for three blows.
                g.timeChaseTrain = 30f;
                ManageEvent.eventos!.BlindEnemy.Invoke(true); // a train chase senses 100 m round: the players would be chased instead
            });
        r["Bea"].Do(() => Monster.Find().ChaseTrain(false)); // only the master may start it
        r.Bed.Steps(10);
        Assert.True(r.All(g => !g.chaseTrain));
        r["Ana"].Do(() => Monster.Find().ChaseTrain(false));
        r.Until(() => r.All(g => g.stateEnemy == StateEnemy.Train), "the train chase");
        r.Until(() => r.Trains[r["Ana"]].Blows.Count >= 3, "three blows");
        // Lets a blow already sent reach the slower copies before the counts are compared.
        r.Bed.Steps(10);
        int blows = r.Trains[r["Ana"]].Blows.Count;
        foreach (var p in r.Peers)
        {
            Assert.Equal(blows, r.Trains[p].Blows.Count);
            Assert.Equal(blows, r.Calls[p].Count(c => c == "AttackTrainRpc"));
            Assert.All(r.Trains[p].Blows, b => Assert.Equal(GorvanController.TrainDamage, b));
            // At least three blows have fallen here, so the expected value is true for Ana alone:
            // the master decides on the blow and the others play it.
            Assert.Equal(p.Name == "Ana" || blows == 0, p.Log.Contains("atacar tren"));
        }
        Assert.True(r.All(g => g.chaseSound!.isPlaySound)); // the train chase is everyone's
    }

    [Fact]
    public void An_unlimited_chase_is_not_flooded_with_requests()
    {
        var r = new Room("Ana", "Bea", "Cid");
        // At the unlimited radius the players would be noticed from where they stand and the
        // monster would leave the train for them.
        foreach (var p in r.Peers) p.Do(() => ManageEvent.eventos!.BlindEnemy.Invoke(true));
        var ana = r["Ana"];
        r.Until(() => r.G(ana).stateEnemy == StateEnemy.Patrol, "a patrol leg");
        int before = r.Sent(ana, StateEnemy.Train);
        ana.Do(() => Monster.Find().ChaseTrain(true));
        r.Until(() => r.All(g => g.stateEnemy == StateEnemy.Train && g.radio == GorvanController.UnlimitedRadio), "the unlimited chase");
        r.Bed.Steps(120);
        // A request repeated each frame would show up here as roughly 120 instead of 1.
        Assert.Equal(1, r.Sent(ana, StateEnemy.Train) - before);
        Assert.True(r.All(g => g.stateEnemy == StateEnemy.Train));
    }

    [Fact]
    public void A_chase_that_arrives_with_nobody_chased_is_given_up_strikes_nobody_and_plays_no_chase_music()
    {
        var r = new Room("Ana", "Bea", "Cid");
        var ana = r["Ana"];
        // Within reach, so a mistaken blow would land, but blinded before the next step, so no
        // client gets to claim a target.
        foreach (var p in r.Peers) r.Place(p, 0.3f);
        foreach (var p in r.Peers) p.Do(() => ManageEvent.eventos!.BlindEnemy.Invoke(true));
        r.Bed.Steps(5);
        var music = r.Peers.ToDictionary(p => p, _ => new List<bool>());
        foreach (var p in r.Peers) p.Do(() => Monster.Find().chaseSound!.Switched += music[p].Add);
        // Sends the state without the target call that normally goes ahead of it, which leaves the
        // copies in a chase with no owner.
        ana.Do(() => Monster.Find().pv!.RPC("SetStateRpc", DeliveryTarget.ToAllViaServer, StateKeys.KeyOf(StateEnemy.Chase)));
        r.Until(() => r.All(g => g.stateEnemy is StateEnemy.Patrol or StateEnemy.Idle), "the chase given up", 300);
        Assert.All(r.Peers, p => Assert.Empty(r.Blows[p]));
        // Nobody is chased, so nobody hears a chase start and stop again.
        Assert.All(r.Peers, p => Assert.Empty(music[p]));
    }

    [Fact]
    public void The_master_leaving_mid_chase_does_not_stop_it_and_the_chased_player_leaving_sends_it_back_on_its_round()
    {
        var r = new Room("Ana", "Bea", "Cid", "Dan");
        var bea = r["Bea"];
        r.Place(bea, 0.3f);
        r.Until(() => r.All(g => g.stateEnemy == StateEnemy.Chase), "the chase");
        var owner = r.Nick(bea);
        // The first to join was the master, so the room has to hand that role on while the chase
        // is running.
        r.Bed.Leave(r["Ana"]);
        r.Bed.Steps(120);
        Assert.True(r.All(g => g.stateEnemy == StateEnemy.Chase && g.owner == owner));
        int blows = r.Blows[bea].Count;
        r.Bed.Steps(200);
        // More blows after the handover prove that the chase is still acted out and not merely
        // left standing in the state field.
        Assert.True(r.Blows[bea].Count > blows);

        // Bea is left out because the comparison below covers only those who stay.
        var patrolsBefore = r.Bed.Peers.Where(p => p != bea).ToDictionary(p => p, p => r.Sent(p, StateEnemy.Patrol));
        r.Bed.Leave(bea);
        r.Until(() => r.Bed.Peers.All(p => p.In(() => Monster.Find() is { WithOwner: false, target: null, stateEnemy: StateEnemy.Patrol or StateEnemy.Idle })), "the round again");
        // Looked up instead of named, since the test does not depend on whether Cid or Dan has
        // taken over.
        var master = r.Bed.Peers.Single(p => p.Client.IsMasterClient);
        foreach (var p in r.Bed.Peers)
            Assert.Equal(p == master ? 1 : 0, r.Sent(p, StateEnemy.Patrol) - patrolsBefore[p]);
    }

    [Fact]
    public void A_target_whose_avatar_has_not_arrived_is_still_the_owner_and_a_stranger_is_no_target()
    {
        var r = new Room("Ana", "Bea", "Cid");
        var cid = r["Cid"];
        var beaNick = r.Nick(r["Bea"]);
        var g = r.G(cid);
        // Called directly on Cid's copy, so nothing goes over the network and the other copies are
        // not touched.
        cid.Do(() => g.SetTargetRpc("Nobody123"));
        Assert.Equal(("", (Transform?)null), (g.owner, g.target));

        var bea = cid.In(() => ManageGame.mg!.jugadores.Single(v => v.Owner?.NickName == beaNick));
        cid.Do(() =>
        {
            // Stands for an avatar that is not there yet: Bea is still in the room by nickname,
            // but no object can be found for her.
            ManageGame.mg!.jugadores.Remove(bea);
            g.SetTargetRpc(beaNick);
        });
        // The owner is settled by nickname alone. Were it left empty here, this copy could think
        // that nobody is being chased.
        Assert.Equal(beaNick, g.owner);
        Assert.Null(g.target);
        cid.Do(() =>
        {
            ManageGame.mg!.jugadores.Add(bea);
            // Forces the chase's entry steps on the next frame, which look the avatar up again now
            // that it is in the list.
            g.stateEnemy = StateEnemy.Chase;
            g.changeState = true;
        });
        r.Bed.Step();
        Assert.Same(bea.transform, g.target);
    }

    [Fact]
    public void A_late_joiner_finds_the_monster_where_the_others_see_it()
    {
        var r = new Room("Ana", "Bea");
        var spawn = r.G(r["Ana"]).transform.position;
        // 7 m is twice the 3.5 m allowed below, so a copy that simply stayed at its spawn point
        // would stand out.
        r.Until(() => Vector3.Distance(r.G(r["Ana"]).transform.position, spawn) > 7f, "the monster far from its spawn", 3000);
        var dan = r.Bed.JoinAndSpawn("Dan");
        r.Bed.Steps(30);
        var master = r.G(r["Ana"]).transform.position;
        var late = Monster.In(dan.World);
        Assert.True(Vector3.Distance(master, late.transform.position) < 3.5f, $"{master} against {late.transform.position}");
        // The late copy got there by a jump; walking the distance in 30 steps would not count.
        Assert.True(dan.In(() => late.GetComponent<MonsterDrift>()!.Snaps) >= 1);
        Assert.True(Vector3.Distance(r.G(r["Bea"]).transform.position, master) < 3.5f);
        // The state calls kept for late joiners arrive before the copy's first frame and are understood.
        Assert.DoesNotContain(dan.Log.Entries, e => e.Message.Contains("this state does not exist"));
    }

    [Fact]
    public void Online_a_player_at_one_and_a_half_radii_is_not_noticed_but_once_chased_is_not_lost()
    {
        var r = new Room("Ana", "Bea", "Cid");
        var bea = r["Bea"];
        for (int i = 0; i < 120; i++)
        {
            if (i % 10 == 0) r.Place(bea, 1.5f); // kept at 1.5 radii from the walking monster
            r.Bed.Step();
            Assert.True(r.All(g => !g.WithOwner && g.stateEnemy != StateEnemy.Chase), $"noticed at step {i}");
        }

        r.Place(bea, 0.4f);
        r.Until(() => r.All(g => g.stateEnemy == StateEnemy.Chase && g.owner == r.Nick(bea)), "the chase of Bea");
        // Held still in each world, since a copy that went on walking would change the distance
        // measured from it.
        foreach (var p in r.Peers)
            p.Do(() =>
            {
                var g = Monster.Find();
                g.agent!.isStopped = true;
                g.chaseSpeed = 0f; // it stands while she steps back
            });
        // The same 120 steps at the same 1.5 radii as before the chase, now with the opposite
        // outcome.
        for (int i = 0; i < 120; i++)
        {
            if (i % 20 == 0) r.Place(bea, 1.5f);
            r.Bed.Step();
        }
        Assert.True(r.All(g => g.stateEnemy == StateEnemy.Chase && g.owner == r.Nick(bea)));

        // Past twice the radius, where the chase does end.
        r.Place(bea, 2.3f);
        r.Until(() => r.All(g => g.stateEnemy is StateEnemy.Patrol or StateEnemy.Idle && !g.WithOwner), "the lost chase");
    }
}

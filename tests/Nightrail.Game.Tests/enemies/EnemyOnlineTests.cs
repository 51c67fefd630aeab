/*
 * Runs the scavenger enemy in three joined clients at once and checks that its state, its chased
 * player and its train blows agree in each world. A test builds a Room, moves avatars or sends
 * calls inside one peer's world through Do and In, then steps the shared testbed until a condition
 * holds. Ana joins first and is the master, whose copy decides; the other two follow what arrives.
 * Handlers hooked up by Room record the calls and blows per peer, and the closing assertions
 * compare those records.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.enemies;

public class EnemyOnlineTests
{
    /// <summary>Three players in one room, the scavenger switched on and the monster off everywhere, everyone far from it.</summary>
    private sealed class Room
    {
        public readonly OnlineTestbed Bed = new();
        public readonly List<OnlineTestbed.Peer> Peers = new();
        /// <summary>
        /// Call names as each peer's copy heard them. A call is recorded even when the copy then
        /// refuses it, so a name in here does not prove that the call had an effect.
        /// </summary>
        public readonly Dictionary<OnlineTestbed.Peer, List<string>> Calls = new();
        /// <summary>
        /// Each entry is a counter to be called at the moment of checking, not a number fixed when
        /// the room was built.
        /// </summary>
        public readonly Dictionary<OnlineTestbed.Peer, Func<int>> TrainBlows = new();

        public Room(params string[] names)
        {
            foreach (var n in names) Peers.Add(Bed.JoinAndSpawn(n));
            // Hooks go in after the last join, and inside p.Do because Find and ManageGame.mg
            // resolve against the world that is current. The avatars end up at z -30, -32 and -34,
            // so they do not stand in one another.
            foreach (var p in Peers)
            {
                var calls = Calls[p] = new();
                p.Do(() =>
                {
                    var e = Scavenger.Alone();
                    e.CallHeard += calls.Add;
                    TrainBlows[p] = Scavenger.CountTrainBlows();
                    Monster.Teleport(ManageGame.mg!.jugador!, new Vector3(0, 0, -30 - Peers.IndexOf(p) * 2));
                });
            }
            Bed.Steps(10);
        }

        public OnlineTestbed.Peer this[string name] => Peers.Single(p => p.Name == name);
        public EnemyController E(OnlineTestbed.Peer p) => Scavenger.In(p.World);
        public string Nick(OnlineTestbed.Peer p) => p.Client.LocalPlayer.NickName;

        /// <summary>Puts a player near the master's copy of the enemy (the one that decides).</summary>
        public void Near(OnlineTestbed.Peer p, float radii)
        {
            // The point is measured in the first peer's world and used in the player's own. The
            // copies can stand slightly apart, and a distance taken from the wrong one would blur
            // tests that depend on 1.1 radii.
            var at = Peers[0].In(() => Scavenger.AtRadii(Scavenger.Find(), radii));
            p.Do(() => Monster.Teleport(ManageGame.mg!.jugador!, at));
        }

        public void Far(OnlineTestbed.Peer p) => p.Do(() => Monster.Teleport(ManageGame.mg!.jugador!, new Vector3(0, 0, -30)));

        public void Until(Func<bool> condition, string what, int steps = 900) => Bed.RunUntil(condition, what, steps);

        /// <summary>
        /// Walks Peers, so a player who leaves has to be taken out of that list before this is
        /// asked again.
        /// </summary>
        public bool All(Func<EnemyController, bool> test) => Peers.All(p => test(E(p)));
    }

    [Theory]
    [InlineData(false, StateEnemy.Patrol)]
    [InlineData(true, StateEnemy.Train)]
    public void A_chase_of_another_player_is_judged_by_the_master_and_ends_in_its_request_while_the_others_wait(bool trainChase, StateEnemy after)
    {
        var r = new Room("Ana", "Bea", "Cid");
        var (ana, bea, cid) = (r["Ana"], r["Bea"], r["Cid"]);
        Assert.True(ana.Client.IsMasterClient);
        r.Until(() => r.E(ana).stateEnemy == StateEnemy.Patrol, "a patrol leg");
        r.Near(bea, 0.5f);
        r.Until(() => r.E(ana).stateEnemy is StateEnemy.Chase or StateEnemy.Attack && r.All(e => e.owner == r.Nick(bea)), "the chase of Bea");
        // Baseline taken once the chase stands; the two later checks show no request during the
        // chase and at least one at its end.
        int sent = r.E(ana).StateRequestsSent;

        // Bea walks off to 1.1 times the radius of the master's copy: the master's copy of her is still in reach.
        for (int i = 0; i < 120; i++)
        {
            // Repeated at steps 0, 20, 40 and so on, because the enemy keeps closing in and the
            // distance would shrink from 1.1 radii.
            if (i % 20 == 0) r.Near(bea, 1.1f);
            r.Bed.Step();
            Assert.True(r.E(ana).stateEnemy is StateEnemy.Chase or StateEnemy.Attack, $"the master kept the chase, not {r.E(ana).stateEnemy} at {i}");
            // Steps 0 to 10 are left unchecked to give the other copies time to settle into
            // waiting.
            if (i > 10)
                foreach (var p in new[] { bea, cid }) Assert.Equal(StateEnemy.Wait, r.E(p).stateEnemy);
        }
        Assert.Equal(sent, r.E(ana).StateRequestsSent);
        // The others show the master's pose, streamed, while they wait.
        var master = r.E(ana).transform.position;
        Assert.InRange(Vector3.Distance(master, r.E(cid).transform.position), 0f, 1f);

        // Started while Bea is still being chased, so the train chase is already pending when she
        // is lost and the enemy goes to Train rather than back to its round.
        if (trainChase) ana.Do(() => Scavenger.Find().ChaseTrain());
        r.Far(bea);
        // Idle counts as being back on the round, since a copy may be resting at a stop when it is
        // looked at.
        r.Until(() => r.All(e => e.stateEnemy == after || (after == StateEnemy.Patrol && e.stateEnemy == StateEnemy.Idle)), $"everyone to {after}");
        r.Bed.Steps(2);
        Assert.True(r.All(e => e.owner == ""));
        Assert.True(r.E(ana).StateRequestsSent > sent);
        foreach (var p in new[] { bea, cid }) Assert.Equal(0, r.E(p).StateRequestsSent);
        // One target call for the whole chase: neither the 120 steps at the edge nor the ending
        // repeated it.
        foreach (var p in r.Peers) Assert.Equal(1, r.Calls[p].Count(c => c == "SetTargetRpc"));
    }

    [Fact]
    public void The_chased_player_leaving_the_room_sends_the_enemy_back_on_its_round_everywhere()
    {
        var r = new Room("Ana", "Bea", "Cid");
        var (ana, bea, cid) = (r["Ana"], r["Bea"], r["Cid"]);
        r.Near(bea, 0.5f);
        r.Until(() => r.All(e => e.owner == r.Nick(bea)), "the chase of Bea");
        // Taken out before the leave, because All and Until would otherwise go on asking the world
        // of a player who is gone.
        r.Peers.Remove(bea);
        r.Bed.Leave(bea);
        // The or belongs to the state pattern, so the owner and target conditions apply to Patrol
        // and Idle alike.
        r.Until(() => r.All(e => e.stateEnemy is StateEnemy.Patrol or StateEnemy.Idle && e.owner == "" && e.target is null), "everyone back on the round");
        Assert.Equal(0, r.E(cid).StateRequestsSent);
    }

    [Theory]
    [InlineData("SetStateRpc", 4)]
    [InlineData("SetTargetRpc", "Cid")]
    [InlineData("SetTrainRpc", null)]
    [InlineData("AttackTrainRpc", null)]
    [InlineData("SetWaypointRpc", 3)]
    public void A_call_that_a_player_who_is_not_the_master_sends_is_ignored_everywhere(string call, object? argument)
    {
        var r = new Room("Ana", "Bea", "Cid");
        var cid = r["Cid"];
        // The waypoint is compared afterwards, as the master's round has normally picked one by
        // now and no fixed value could be expected.
        var before = r.Peers.ToDictionary(p => p, p => (r.E(p).stateEnemy, r.E(p).actualWaypoint));
        cid.Do(() =>
        {
            var pv = Scavenger.Find().pv!;
            // The call goes round by the server to the sender too, so Cid's own copy has to refuse
            // it like the others. "Cid" in the data stands for the nickname, which is known only
            // once the room exists.
            if (argument is null) pv.RPC(call, DeliveryTarget.ToAllViaServer);
            else pv.RPC(call, DeliveryTarget.ToAllViaServer, argument is "Cid" ? r.Nick(cid) : argument);
        });
        r.Bed.Steps(3);
        foreach (var p in r.Peers)
        {
            var e = r.E(p);
            // Proves that the call arrived; without this, a lost message would pass the checks
            // below just as well as a refused one.
            Assert.Contains(call, r.Calls[p]);
            Assert.NotEqual(StateEnemy.Hurt, e.stateEnemy);
            Assert.Equal("", e.owner);
            Assert.False(e.chaseTrain);
            Assert.Equal(0, r.TrainBlows[p]());
            Assert.Equal(before[p].actualWaypoint, e.actualWaypoint);
            Assert.Contains(p.Log.Entries, x => x.Level == LogLevel.Warn && x.Message.Contains($"{call} from {r.Nick(cid)}"));
        }
    }

    [Fact]
    public void A_train_chase_reaches_every_client_under_key_6_and_each_blow_is_raised_once_everywhere()
    {
        var r = new Room("Ana", "Bea", "Cid");
        var (ana, bea) = (r["Ana"], r["Bea"]);
        bea.Do(() => Scavenger.Find().ChaseTrain()); // not the master's to start: nothing happens
        r.Bed.Steps(10);
        // Bea's attempt must not even be sent, which is stricter than being sent and ignored.
        Assert.True(r.Peers.All(p => !r.Calls[p].Contains("SetTrainRpc")));

        ana.Do(() =>
        {
            Scavenger.Find().timeToChaseTrain = 60f;
            Scavenger.Find().ChaseTrain();
        });
        r.Until(() => r.All(e => e.stateEnemy == StateEnemy.Train), "everyone in the train chase");
        r.Until(() => r.TrainBlows[ana]() >= 2, "two blows at the train", 2400);
        // A blow just raised at the master may still be on its way, so the count is read after ten
        // more steps.
        r.Bed.Steps(10);
        int blows = r.TrainBlows[ana]();
        foreach (var p in r.Peers)
        {
            Assert.Equal(blows, r.TrainBlows[p]());
            Assert.Equal(blows, r.Calls[p].Count(c => c == "AttackTrainRpc"));
            // The start is announced once, however many blows follow.
            Assert.Equal(1, r.Calls[p].Count(c => c == "SetTrainRpc"));
        }
        Assert.True(r.All(e => e.stateEnemy == StateEnemy.Train && e.chaseTrain));
    }
}

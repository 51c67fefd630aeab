/*
 * Runs the roaming enemy in a booted offline game and checks its patrol, chase, train raid, damage
 * and session report. Scene sets the stage: the enemy is the only one active and the player waits
 * far away until a test moves him with At or Away. StepUntil advances the world until a state is
 * reached or the time is up. A network key sets stateEnemy and raises changeState at once, and a
 * later frame carries out the entry, so tests either check right after the call or step first.
 */
namespace Nightrail.Game.Tests.enemies;

public class EnemyOfflineTests
{
    private sealed class Scene : IDisposable
    {
        public readonly GameTestWorld T = new();
        public readonly EnemyController E;
        public readonly GorvanController M;
        public readonly Func<int> TrainBlows;

        public Scene()
        {
            T.BootToGame();
            // Fetched before Scavenger.Alone, after which the monster is switched off; the report
            // test turns it back on through this reference.
            M = Monster.Find();
            E = Scavenger.Alone();
            // Counting starts here, so the number covers only blows raised after this point.
            TrainBlows = Scavenger.CountTrainBlows();
            // Moved away before the first steps, so that no chase begins during setup.
            Away();
            T.Step(3);
        }

        public GameObject Player => ManageGame.mg!.jugador!;
        public void Away() => Monster.Teleport(Player, new Vector3(0, 0, -40));
        /// <summary>
        /// The distance is given in multiples of the enemy's own detection radius, so the tests
        /// hold if that radius is tuned.
        /// </summary>
        public void At(float radii) => Monster.Teleport(Player, Scavenger.AtRadii(E, radii));

        public void StepUntil(Func<bool> condition, float seconds = 20f, string what = "")
        {
            // The condition is tested before each step, so one that already holds costs no frame.
            // The limit is seconds times 60 frames.
            for (int i = 0; i < seconds * 60 && !condition(); i++) T.Step();
            Assert.True(condition(), $"{what} not reached in {seconds} s; state {E.stateEnemy}");
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void It_patrols_chases_a_player_who_comes_close_snaps_at_him_loses_him_and_goes_back_on_its_round()
    {
        using var s = new Scene();
        var seen = new List<StateEnemy>();
        var start = s.E.transform.position;
        for (int i = 0; i < 60 * 15; i++)
        {
            s.T.Step();
            // Records only changes of state, so the list is the order of states and not one entry
            // per frame.
            if (seen.Count == 0 || seen[^1] != s.E.stateEnemy) seen.Add(s.E.stateEnemy);
        }
        Assert.Contains(StateEnemy.Patrol, seen);
        Assert.Contains(StateEnemy.Idle, seen);
        Assert.DoesNotContain(StateEnemy.Chase, seen);
        Assert.True(Vector3.Distance(start, s.E.transform.position) > 1f, "it walked");

        s.At(0.6f);
        s.StepUntil(() => s.E.stateEnemy == StateEnemy.Chase, 2f, "the chase");
        Assert.Same(s.Player.transform, s.E.target);
        // The state changes first; speed and stopping distance follow in the next frame.
        s.T.Step();
        Assert.Equal(s.E.chaseSpeed, s.E.agent!.speed);
        Assert.Equal(s.E.stopDistanceAttack, s.E.agent.stoppingDistance);

        s.StepUntil(() => s.E.stateEnemy == StateEnemy.Attack, 10f, "reach");
        // Snaps come one per delayAttackTime, so two intervals and a second of slack must be
        // enough for two.
        s.StepUntil(() => s.E.Snaps >= 2, s.E.delayAttackTime * 2 + 1f, "two snaps");
        Assert.Contains(s.T.Log.Entries, e => e.Message == "wait");

        // Beyond the radius but within 1.2 times it: still chased.
        s.At(1.1f);
        s.T.Step(10);
        Assert.True(s.E.stateEnemy is StateEnemy.Chase or StateEnemy.Attack, $"still after him, not {s.E.stateEnemy}");

        s.Away();
        s.StepUntil(() => s.E.stateEnemy is StateEnemy.Patrol or StateEnemy.Idle, 2f, "the lost chase");
        s.T.Step(); // the entry steps clear the chase
        Assert.Equal("", s.E.owner);
        Assert.DoesNotContain(s.T.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_scripted_train_raid_runs_to_the_attack_point_raises_a_blow_per_interval_and_ends_on_its_round()
    {
        using var s = new Scene();
        Assert.NotNull(s.E.defaultTarget);
        // Leaves the raid enough time to walk to the train, which may take up to 25 s, before the
        // chase runs out.
        s.E.timeToChaseTrain = 30f;
        var raids = s.E.GetComponent<Eventos>()!.eventos;
        Assert.Equal(EnemyPlacement.RaidTimes, raids.Select(r => r.tiempo));
        // Fired by hand instead of waiting for its time in the night.
        raids[0].evento.Invoke(); // the night's first scripted raid
        s.T.Step();
        Assert.True(s.E.chaseTrain);
        s.StepUntil(() => s.E.stateEnemy == StateEnemy.Train, 5f, "the train chase");
        s.StepUntil(() => s.TrainBlows() >= 1, 25f, "the first blow at the train");
        Assert.InRange(Vector3.Distance(s.E.transform.position, s.E.defaultTarget!.position), 0f, 2f);
        int first = s.TrainBlows();
        // Two intervals and ten frames of slack: long enough for two more blows, too short for a
        // third.
        s.T.Step((int)(s.E.delayAttackTime * 60 * 2 + 10));
        Assert.Equal(first + 2, s.TrainBlows());
        Assert.Equal(s.TrainBlows(), s.E.TrainBlows);

        // Puts the deadline just behind the current time, so the next check ends the raid.
        s.E.timeToChaseTrainCheck = Time.time - 0.01f; // the chase runs out
        s.StepUntil(() => s.E.stateEnemy is StateEnemy.Patrol or StateEnemy.Idle, 1f, "back on its round");
        Assert.False(s.E.chaseTrain);
    }

    [Theory]
    [InlineData(1, StateEnemy.Idle)]
    [InlineData(2, StateEnemy.Patrol)]
    [InlineData(3, StateEnemy.Chase)]
    [InlineData(4, StateEnemy.Hurt)]
    [InlineData(5, StateEnemy.Wait)]
    [InlineData(6, StateEnemy.Train)]
    public void Each_network_key_sets_its_state(int key, StateEnemy state)
    {
        using var s = new Scene();
        s.E.SetStateRpc(key, RpcInfo.Local);
        Assert.Equal(state, s.E.stateEnemy);
        // No frame has run since the call, so the flag is still up. KeyOf must then lead from the
        // state back to the same key.
        Assert.True(s.E.changeState);
        Assert.Equal(key, EnemyStateKeys.KeyOf(state));
    }

    /// <summary>
    /// 0 and 7 lie just outside the valid keys 1 to 6; the others are far out.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_unknown_network_key_is_ignored(int key)
    {
        using var s = new Scene();
        s.T.Step(30);
        var before = s.E.stateEnemy;
        // Lowered by hand, so that a flag raised by the bad key would show.
        s.E.changeState = false;
        s.E.SetStateRpc(key, RpcInfo.Local);
        Assert.Equal(before, s.E.stateEnemy);
        Assert.False(s.E.changeState);
        Assert.Contains(s.T.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains($"key {key}"));
        // Half a second more, to show that the enemy keeps running after the refused key.
        s.T.Step(30);
    }

    [Fact]
    public void Attack_never_travels_and_hurt_plays_the_recoil()
    {
        // Attack has no key, and -1 says so; 4 is the key for Hurt.
        Assert.Equal(-1, EnemyStateKeys.KeyOf(StateEnemy.Attack));
        using var s = new Scene();
        s.E.SetStateRpc(4, RpcInfo.Local);
        // Six frames let the entry lower changeState and the animator reach a state tagged "hurt".
        s.T.Step(6);
        Assert.Equal(StateEnemy.Hurt, s.E.stateEnemy);
        Assert.False(s.E.changeState);
        Assert.True(s.E.animController!.GetCurrentState(0).IsTag("hurt"));
    }

    [Fact]
    public void SetPointAvailable_marks_every_waypoint_with_that_id()
    {
        using var s = new Scene();
        // Id 7 comes before and after the null entry, so the loop must neither stop at the first
        // match nor fail on the gap.
        s.E.wayPoints =
        [
            new Waypoint { idPoint = 7 }, new Waypoint { idPoint = 3 }, new Waypoint { idPoint = 7 }, null!, new Waypoint { idPoint = 7 },
        ];
        s.E.SetPointAvailable(7);
        Assert.Equal(new[] { true, false, true, true }, s.E.wayPoints.Where(w => w is not null).Select(w => w.disponible));
    }

    [Fact]
    public void A_hit_part_weighted_two_doubles_each_hit_before_the_monster_gathers_it()
    {
        using var s = new Scene();
        var part = s.E.GetComponent<DamageEnemy>()!;
        Assert.NotNull(s.E.GetComponent<EnemyHealth>());
        var heard = new List<float>();
        ManageEvent.eventos!.SetDamageEnemy.AddListener(heard.Add);
        // The limit of 50 lies above the 18 points dealt below, so the gathered damage stays in
        // actualDamage and life stays at 100. The step gives the monster a frame before the first
        // hit.
        var monster = new GameObject("monster").AddComponent<GorvanController>(g => g.limitDamageToSend = 50f);
        s.T.Step();
        part.CatchDamage(3f);
        part.modifierDamage = 2f;
        part.CatchDamage(3f);
        part.CatchDamage(4.5f);
        // 3 x 1, 3 x 2 and 4.5 x 2: listeners hear the weighted hits, while the log line below
        // shows the last one before weighting.
        Assert.Equal(new[] { 3f, 6f, 9f }, heard);
        Assert.Contains(s.T.Log.Entries, e => e.Message == "setDamageEnemy = 4.5");
        // The monster gathers the weighted hits.
        Assert.Equal((18f, 100f), (monster.actualDamage, monster.actualLife));
    }

    [Fact]
    public void The_report_tells_the_enemy_state_owner_position_and_chosen_variant()
    {
        using var s = new Scene();
        var report = SessionReport.Capture(s.T.World, 1);
        var enemy = Assert.IsType<Dictionary<string, object?>>(report.Values["enemy"]);
        Assert.Equal(s.E.stateEnemy.ToString(), enemy["state"]);
        Assert.Equal("", enemy["owner"]);
        Assert.Equal(3, Assert.IsType<float[]>(enemy["position"]).Length);
        Assert.Equal(0, enemy["variant"]);
        Assert.Equal(false, enemy["active"]); // variant 0 is the monster, switched off here

        // Swaps the two enemies, so the report now describes the monster: active is true and the
        // state entry is gone.
        s.E.gameObject.SetActive(false);
        s.M.gameObject.SetActive(true);
        enemy = Assert.IsType<Dictionary<string, object?>>(SessionReport.Capture(s.T.World, 2).Values["enemy"]);
        Assert.False(enemy.ContainsKey("state"));
        Assert.Equal(true, enemy["active"]);
    }
}

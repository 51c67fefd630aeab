/*
 * Checks the monster's behaviour in a single offline game, where its one copy decides for itself.
 * Scene boots the game, swaps the monster's effects and train for counting fakes and parks the
 * player far off. A test then places the player by multiples of the sensing radius, or raises
 * damage and blindness through ManageEvent, and steps time on at 60 frames a second. The monster's
 * fields and the fakes' counts show which state it entered and whether an effect ran once or
 * repeatedly.
 */
namespace Nightrail.Game.Tests.enemies;

public class MonsterOfflineTests
{
    private sealed class Scene : IDisposable
    {
        public readonly GameTestWorld T = new();
        public readonly GorvanController G;
        public readonly CountingEvents Start = new(), Stop = new(), Attack = new(), Expiry = new();
        public readonly FakeTrain Train = new();
        public readonly List<(float damage, Vector3 direction)> Blows = new();

        /// <summary>
        /// The fakes are in place before the first step taken here, and the player is moved away
        /// before it too, so the opening frames cannot start a chase.
        /// </summary>
        public Scene(Action<GorvanController>? tune = null)
        {
            T.BootToGame();
            G = Monster.Find();
            G.startChaseEvt = Start;
            G.stopChaseEvt = Stop;
            G.attackEvt = Attack;
            G.eventos = Expiry;
            G.train = Train;
            tune?.Invoke(G);
            ManageEvent.eventos!.AttackPlayer.AddListener((d, dir) => Blows.Add((d, dir)));
            Away();
            T.Step(3);
        }

        public GameObject Player => ManageGame.mg!.jugador!;
        public void Away() => Monster.Teleport(Player, new Vector3(0, 0, -40));
        /// <summary>
        /// The point is worked out once from where the monster stands now; if the monster walks on,
        /// the distance changes.
        /// </summary>
        public void At(float radii) => Monster.Teleport(Player, Monster.AtRadii(G, radii));
        /// <summary>
        /// Rounded to whole frames: 1.9 s becomes 114 steps.
        /// </summary>
        public void Seconds(float s) => T.Step((int)MathF.Round(s * 60f));

        public void StepUntil(Func<bool> condition, float seconds = 20f)
        {
            // The condition is asked before each step, so one that already holds costs no time. It
            // is asked once more for the assertion and must therefore have no side effects. The
            // default limit is 1200 steps.
            for (int i = 0; i < seconds * 60 && !condition(); i++) T.Step();
            Assert.True(condition(), $"not reached in {seconds} s; state {G.stateEnemy}");
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void It_walks_its_round_and_rests_at_each_stop()
    {
        using var s = new Scene();
        var start = s.G.transform.position;
        var seen = new List<(StateEnemy state, int stop)>();
        for (int i = 0; i < 60 * 40; i++)
        {
            s.T.Step();
            // Notes changes of state only, each with the stop that was current at that moment, so
            // 2400 frames shrink to a short history.
            if (seen.Count == 0 || seen[^1].state != s.G.stateEnemy) seen.Add((s.G.stateEnemy, s.G.actualWaypoint));
        }
        Assert.Contains(seen, x => x.state == StateEnemy.Patrol && x.stop >= 1);
        Assert.Contains(seen, x => x.state == StateEnemy.Idle);
        // Wait belongs to copies that let another client decide, which cannot happen offline.
        Assert.DoesNotContain(seen, x => x.state is StateEnemy.Chase or StateEnemy.Wait);
        Assert.True(Vector3.Distance(start, s.G.transform.position) > 1f);
        Assert.DoesNotContain(s.T.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_player_who_comes_close_is_noticed_chased_with_the_chase_effects_and_struck_at_the_cool_down()
    {
        using var s = new Scene();
        s.At(0.8f);
        s.StepUntil(() => s.G.stateEnemy == StateEnemy.Chase, 1f);
        // Offline there is no nickname, so a fixed name marks the player as the owner of the
        // chase.
        Assert.Equal(ManageGame.OfflineName, s.G.owner);
        Assert.Same(s.Player.transform, s.G.target);
        s.T.Step(); // entry steps run on the next frame
        Assert.Equal(s.G.stopDistanceAttack, s.G.agent!.stoppingDistance);
        Assert.False(s.G.agent.isStopped);
        Assert.True(s.G.chaseSound!.isPlaySound);
        Assert.True(s.G.isChasing);
        Assert.Equal(1, s.Start.Runs);

        s.StepUntil(() => s.Blows.Count > 0, 10f);
        Assert.Equal(s.G.DamagePlayer, s.Blows[0].damage);
        // The first blow has already fallen; three cool-downs add three more, and the extra 0.1 s
        // keeps the last one from missing the count by a frame.
        s.Seconds(s.G.timeAttack * 3 + 0.1f);
        Assert.Equal(4, s.Blows.Count); // one blow per cool-down
        Assert.Equal(4, s.Attack.Runs);
        // Striking does not count as a new chase, so the start effects are not run again.
        Assert.Equal(1, s.Start.Runs);
    }

    [Fact]
    public void The_chase_music_fades_in_while_it_chases_and_out_once_the_player_is_lost()
    {
        using var s = new Scene();
        var music = World.Current.Scenes.Active.RootObjects.Single(o => o.name == MonsterPlacement.RootName)
            .GetComponentsInChildren<AudioSource>().Single(a => a.gameObject.name == "Chase Music");
        Assert.False(music.isPlaying);
        s.At(0.8f);
        s.StepUntil(() => s.G.stateEnemy == StateEnemy.Chase, 1f);
        s.Seconds(ChaseMusic.FadeSeconds + 0.2f);
        Assert.True(music.isPlaying);
        Assert.Equal(ChaseMusic.Volume, music.volume, 2);

        // Held in place, or the monster could run after the player and come back within twice the
        // radius before the loss is noticed.
        s.G.agent!.isStopped = true;
        s.G.chaseSpeed = 0f;
        s.At(2.5f);
        s.StepUntil(() => !s.G.chaseSound!.isPlaySound, 2f);
        // The switch goes off at once but the volume needs the fade time, so music and switch are
        // checked at different moments.
        s.Seconds(ChaseMusic.FadeSeconds + 0.2f);
        Assert.Equal(0f, music.volume, 2);
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void Noticed_within_the_radius_and_lost_only_beyond_twice_it()
    {
        using var s = new Scene();
        // 1.5 lies between the noticing limit of 1 and the losing limit of 2; the same distance is
        // used again below with the opposite result.
        s.At(1.5f);
        s.Seconds(2f);
        Assert.NotEqual(StateEnemy.Chase, s.G.stateEnemy);

        // Makes the next look for players due now instead of after the rest of the interval.
        s.G.timePlayerCheck = 0f;
        s.At(0.5f);
        s.StepUntil(() => s.G.stateEnemy == StateEnemy.Chase, 1f);
        s.G.agent!.isStopped = true;
        s.G.chaseSpeed = 0f; // it stands while the player steps back
        s.At(1.5f);
        s.Seconds(1f);
        // At 1.5 radii a running chase goes on although a new one would not start. This gap stops
        // the monster from flickering between states at the edge.
        Assert.Equal(StateEnemy.Chase, s.G.stateEnemy);

        s.At(2.2f);
        s.T.Step(2);
        Assert.Contains(s.G.stateEnemy, new[] { StateEnemy.Patrol, StateEnemy.Idle });
        Assert.Equal(1, s.Stop.Runs);
        Assert.Equal("", s.G.owner);
        Assert.False(s.G.chaseSound!.isPlaySound);
    }

    [Fact]
    public void A_player_who_is_down_or_who_blinds_it_is_not_noticed()
    {
        using var s = new Scene();
        var down = s.Player.AddComponent<DownFlag>();
        down.IsDown = true;
        s.At(0.5f);
        s.Seconds(1f);
        Assert.NotEqual(StateEnemy.Chase, s.G.stateEnemy);

        down.IsDown = false;
        // The player is up again, so from here blindness is the only thing that hides them.
        ManageEvent.eventos!.BlindEnemy.Invoke(true);
        s.Seconds(1f);
        Assert.NotEqual(StateEnemy.Chase, s.G.stateEnemy);

        ManageEvent.eventos.BlindEnemy.Invoke(false);
        // The control: with both obstacles gone the monster does notice, so the earlier refusals
        // did not come from distance.
        s.StepUntil(() => s.G.stateEnemy == StateEnemy.Chase, 1f);
        down.IsDown = true; // dies while chased: lost at once
        s.T.Step(2);
        Assert.NotEqual(StateEnemy.Chase, s.G.stateEnemy);
    }

    [Theory]
    [InlineData(new[] { 6f, 3f }, 100f, 9f)]       // below the limit: gathered, nothing applied
    [InlineData(new[] { 6f, 4f }, 90f, 0f)]        // a sum equal to the limit is sent
    [InlineData(new[] { 6f, 3f, 5f }, 86f, 0f)]    // just below, then sent with the next hit
    [InlineData(new[] { 60f, 50f }, 100f, 0f)]     // 60, then 50 more: at zero or less it refills
    [InlineData(new[] { -5f, float.NaN, 4f }, 100f, 4f)] // nonsense damage is dropped
    public void Damage_is_gathered_to_the_limit_and_applied_once(float[] hits, float lifeAfter, float gathered)
    {
        using var s = new Scene();
        // Life starts at 100 and the limit is 10. For 6, 3, 5 the sum is 9, which is kept, then
        // 14, which is taken off whole to leave 86. For 60, 50 life falls to 40, then to -10, and
        // is refilled to 100. A NaN let into the sum would spoil it for good, as comparisons with
        // it are false.
        foreach (var h in hits) ManageEvent.eventos!.SetDamageEnemy.Invoke(h);
        Assert.Equal(lifeAfter, s.G.actualLife, 3);
        Assert.Equal(gathered, s.G.actualDamage, 3);
    }

    [Fact]
    public void At_zero_health_it_flinches_and_heals_fully_and_a_hit_holds_its_next_blow()
    {
        using var s = new Scene();
        ManageEvent.eventos!.SetDamageEnemy.Invoke(100f);
        // A full refill looks like no damage at all, so the two counters below are what prove the
        // hit was applied.
        Assert.Equal(100f, s.G.actualLife);
        Assert.Equal(1, s.G.Hurts);
        // Counts applied hits, not points: 100 points in one go make 1.
        Assert.Equal(1, s.G.amountDamage);
        // The next blow is put off by a full cool-down from the moment of the hit; the small
        // allowance covers float rounding.
        Assert.True(s.G.timeAttackCheck >= Time.time + s.G.timeAttack - 1e-3f);
    }

    [Fact]
    public void A_train_chase_with_nobody_aboard_lasts_a_third_and_its_end_runs_once()
    {
        using var s = new Scene();
        s.Seconds(1f);
        Assert.Equal(0, s.Expiry.Runs); // the scene's first frames are no expiry
        s.G.SetRadioSphere(12f);
        s.Seconds(1f);
        Assert.Equal(12f, s.G.radio); // nothing undoes it while no chase runs

        // The fake train has nobody aboard by default, so 6 s shrink to 2 s. The waits below look
        // at 1.9 s and at 2.2 s, on either side of that.
        s.G.timeChaseTrain = 6f;
        s.G.ChaseTrain(false);
        s.T.Step(2);
        Assert.True(s.G.chaseTrain);
        Assert.Equal(100f, s.G.radio);
        s.StepUntil(() => s.G.stateEnemy == StateEnemy.Train, 5f);
        s.Seconds(1.9f);
        Assert.True(s.G.chaseTrain);
        s.Seconds(0.3f);
        Assert.False(s.G.chaseTrain);
        Assert.Equal(s.G.originalRadio, s.G.radio);
        // Long enough for an end that repeated itself every frame to show up in the count.
        s.Seconds(3f);
        Assert.Equal(1, s.Expiry.Runs);
        Assert.NotEqual(StateEnemy.Train, s.G.stateEnemy);
    }

    [Fact]
    public void With_riders_an_unhurt_monster_keeps_after_the_train_and_one_hit_lets_the_chase_run_out()
    {
        using var s = new Scene();
        s.Train.PlayersOnBoard = 2;
        s.G.timeChaseTrain = 3f;
        s.G.ChaseTrain(false);
        // Four times the set duration, so the chase is clearly not running on its clock.
        s.Seconds(12f);
        Assert.True(s.G.chaseTrain);
        Assert.Equal(0, s.Expiry.Runs);

        // 20 is over the gathering limit and so is applied at once as one hit. The 3 s then count
        // from here: still chasing at 2.9 s, over at 3.1 s.
        ManageEvent.eventos!.SetDamageEnemy.Invoke(20f);
        s.Seconds(2.9f);
        Assert.True(s.G.chaseTrain);
        // One hit taken goes with a radius of 75, where the unhurt chase in the test above had
        // 100.
        Assert.Equal(75f, s.G.radio);
        s.Seconds(0.2f);
        Assert.False(s.G.chaseTrain);
        // Cleared with the chase, so an old hit does not make the next chase run out.
        Assert.Equal(0, s.G.amountDamage);
        Assert.Equal(s.G.originalRadio, s.G.radio);
        s.Seconds(2f);
        Assert.Equal(1, s.Expiry.Runs);
    }

    [Fact]
    public void An_unlimited_chase_keeps_the_wide_radius_and_always_returns_to_the_train()
    {
        using var s = new Scene();
        var goal = new GameObject("train point");
        // One metre off, so the monster reaches the train point almost at once and the test can
        // wait for blows.
        goal.transform.position = s.G.transform.position + new Vector3(0, 0, 1f);
        s.G.defaultTarget = goal.transform;
        ManageEvent.eventos!.BlindEnemy.Invoke(true); // at 600 m the player would be noticed anywhere
        s.G.ChaseTrain(true);
        s.T.Step(2);
        Assert.Equal(GorvanController.UnlimitedRadio, s.G.radio);
        // While the chase is unlimited a request for another radius has no effect, and the limited
        // call below does not turn it into a limited one either.
        s.G.SetRadioSphere(5f);
        Assert.Equal(GorvanController.UnlimitedRadio, s.G.radio);
        s.G.ChaseTrain(false);
        Assert.True(s.G.unlimitedAttack);

        s.StepUntil(() => s.G.stateEnemy == StateEnemy.Train, 3f);
        s.StepUntil(() => s.Train.Blows.Count >= 2, 10f);
        Assert.All(s.Train.Blows, b => Assert.Equal(GorvanController.TrainDamage, b));
        foreach (var from in new[] { StateEnemy.Idle, StateEnemy.Patrol, StateEnemy.Wait })
        {
            s.G.stateEnemy = from;
            // Setting the state field alone would skip its entry steps; this flag has them run on
            // the next frame, as after a real change.
            s.G.changeState = true;
            s.T.Step(3);
            Assert.Equal(StateEnemy.Train, s.G.stateEnemy);
        }
        // 7200 frames without an end, where a limited chase would long have run out.
        s.Seconds(120f);
        Assert.True(s.G.chaseTrain);
        Assert.Equal(0, s.Expiry.Runs);
    }

    [Theory]
    [InlineData("blinded")]   // the local player died: the monster is blind
    [InlineData("down")]      // the chased player is down
    [InlineData("far")]       // the chased player ran beyond twice the wide radius
    public void Under_an_unlimited_chase_a_lost_player_sends_it_back_to_the_train(string how)
    {
        using var s = new Scene();
        var goal = new GameObject("train point");
        goal.transform.position = s.G.transform.position + new Vector3(0, 0, 1f);
        s.G.defaultTarget = goal.transform;
        s.G.ChaseTrain(true);
        // At 600 m the player 40 m off is noticed at once, even by a monster that goes for the train.
        s.StepUntil(() => s.G.stateEnemy == StateEnemy.Chase, 3f);
        Assert.Equal(ManageGame.OfflineName, s.G.owner);
        // Taken before the loss, since the claim is that the loss itself adds no stop effects.
        int stops = s.Stop.Runs;

        switch (how)
        {
            case "blinded": ManageEvent.eventos!.BlindEnemy.Invoke(true); break;
            case "down": s.Player.AddComponent<DownFlag>().IsDown = true; break;
            // 2.1 times 600 m is 1260 m, just past the 1200 m at which a chased player is lost.
            case "far": s.At(2.1f); break;
        }
        s.StepUntil(() => s.G.stateEnemy == StateEnemy.Train, 1f);
        // A few frames more show that the monster stays with the train and does not pick the
        // player up again.
        s.T.Step(3);
        Assert.Equal(StateEnemy.Train, s.G.stateEnemy);
        Assert.Equal("", s.G.owner);
        Assert.True(s.G.unlimitedAttack);
        Assert.True(s.G.chaseTrain); // cleared by the lost chase, set again by the next frame's bookkeeping
        Assert.Equal(GorvanController.UnlimitedRadio, s.G.radio);
        Assert.Equal(stops, s.Stop.Runs); // the train chase goes on: no chase end in between
    }
}

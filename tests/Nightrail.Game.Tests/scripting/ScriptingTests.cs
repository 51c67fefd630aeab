/*
 * Checks the building blocks that scenes use to script events: delayed action lists, trigger
 * volumes, a counter, a timed destroyer, an enable switch and a looker. `SceneAction` calls a
 * method by name, so most tests aim it at `Journal.Mark` and then read which actions ran and when.
 * `List` builds a delayed list, while `Volume`, `Walker` and `Put` move bodies through triggers.
 * Time advances by stepping the world at 60 frames a second, so frame counts stand for delays.
 */
namespace Nightrail.Game.Tests.scripting;

public class ScriptingTests
{
    /// <summary>The target of the scene actions: it writes down what ran and when (game time).</summary>
    private sealed class Journal : Behaviour
    {
        public readonly List<string> Lines = new();
        public readonly List<float> Times = new();
        public void Mark(string what)
        {
            Lines.Add(what);
            Times.Add(Time.time);
        }
    }

    /// <summary>
    /// Action number i marks "a" followed by i, so the journal shows which delay fired as well as
    /// the order.
    /// </summary>
    private static (Eventos list, Journal journal) List(params float[] delays)
    {
        var go = new GameObject("script");
        var journal = go.AddComponent<Journal>();
        var list = go.AddComponent<Eventos>(e => e.eventos = delays
            .Select((d, i) => new Evento { tiempo = d, evento = new SceneActionList().Add(new SceneAction(journal, "Mark", $"a{i}")) })
            .ToArray());
        return (list, journal);
    }

    [Fact]
    public void A_delay_of_zero_runs_at_once_and_equal_delays_run_together_on_the_frame_their_time_passes()
    {
        using var t = new GameTestWorld();
        var (list, journal) = List(0f, 1f, 1f);
        t.Step();
        list.Accion();
        // This is read before another step is taken, so the zero delay must run inside `Accion`
        // itself and not on the next frame.
        Assert.Equal(new[] { "a0" }, journal.Lines);
        float start = Time.time;
        // 57 frames are 0.95 s, just short of the delay, and 5 more reach about 1.03 s. The two
        // spare frames in the range below allow for frame rounding.
        t.Step(57);
        Assert.Single(journal.Lines);
        t.Step(5);
        Assert.Equal(new[] { "a0", "a1", "a2" }, journal.Lines);
        Assert.Equal(journal.Times[1], journal.Times[2]);
        Assert.InRange(journal.Times[1] - start, 1f, 1f + 2f / 60f);
    }

    [Fact]
    public void Stopping_half_way_and_starting_again_runs_the_action_once_a_full_delay_after_the_second_start()
    {
        using var t = new GameTestWorld();
        var (list, journal) = List(2f);
        t.Step();
        list.Accion();
        t.Step(30);
        list.Detener();
        // The stop leaves a mark on the entry. The next start has to get past that mark, or the
        // action would never run again.
        Assert.True(list.eventos[0].ignorar);
        list.Accion();
        float second = Time.time;
        t.Step(200);
        Assert.Single(journal.Lines);
        // The lower bound catches a surviving first timer: started 30 frames earlier, it would
        // fire about 1.5 s after the second start instead of 2 s.
        Assert.InRange(journal.Times[0] - second, 2f, 2f + 2f / 60f);
    }

    [Fact]
    public void A_stop_cancels_every_pending_run_of_a_list_started_twice_so_the_next_start_runs_it_once()
    {
        using var t = new GameTestWorld();
        var (list, journal) = List(2f);
        t.Step();
        list.Accion();
        t.Step(30);
        list.Accion(); // a second start before the first has run: two runs pending
        t.Step(30);
        list.Detener();
        list.Accion();
        float last = Time.time;
        t.Step(200);
        Assert.Single(journal.Lines);
        // The two cancelled runs would have come due about 1 s and 1.5 s after this last start, so
        // either one would break the lower bound or add a second line.
        Assert.InRange(journal.Times[0] - last, 2f, 2f + 2f / 60f);
    }

    [Fact]
    public void A_list_on_an_inactive_object_does_nothing_and_its_timers_die_with_the_object()
    {
        using var t = new GameTestWorld();
        var (list, journal) = List(0f, 0.5f);
        t.Step();
        list.gameObject.SetActive(false);
        // Even the action with no delay must not run here, and nothing is saved up for when the
        // object becomes active again.
        list.Accion();
        list.gameObject.SetActive(true);
        t.Step(60);
        Assert.Empty(journal.Lines);

        list.Accion();
        // "a0" has already run inside the start. Deactivating drops the pending "a1", and
        // reactivating within the same frame does not bring it back.
        list.gameObject.SetActive(false);
        list.gameObject.SetActive(true);
        t.Step(60);
        Assert.Equal(new[] { "a0" }, journal.Lines);

        var (doomed, doomedJournal) = List(0.5f);
        t.Step();
        doomed.Accion();
        Component.Destroy(doomed.gameObject);
        t.Step(60);
        Assert.Empty(doomedJournal.Lines);
    }

    [Fact]
    public void A_list_set_to_run_at_start_runs_once()
    {
        using var t = new GameTestWorld();
        var (list, journal) = List(0f, 0.1f);
        // Set after the component is added but before the first step, which is still early enough
        // for the start-up code to see it.
        list.ExecuteInStart = true;
        t.Step(30);
        Assert.Equal(new[] { "a0", "a1" }, journal.Lines);
    }

    [Theory]
    [InlineData("Player", new string[0], true)]
    [InlineData("PlayerClone", new string[0], false)]
    [InlineData("Player", new[] { "PlayerClone", "Monster" }, false)] // a list replaces the single tag
    [InlineData("Monster", new[] { "PlayerClone", "Monster" }, true)]
    public void The_tag_test_uses_the_list_when_there_is_one(string tag, string[] multiple, bool counts)
    {
        using var t = new GameTestWorld();
        var trigger = new GameObject("volume").AddComponent<TriggerInOutEvent>(v => { v.tagId = "Player"; v.multipleTag = multiple; });
        Assert.Equal(counts, trigger.TagExist(tag));
    }

    /// <summary>
    /// Entry 0 of `eventos` runs on entering and entry 1 on leaving, so each volume adds 1 to the
    /// shared counter and later takes it back.
    /// </summary>
    private static TriggerInOutEvent Volume(TriggerManager counter, Vector3 at, string name)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(4, 3, 4); });
        return go.AddComponent<TriggerInOutEvent>(v => v.eventos =
        [
            new SceneActionList().Add(new SceneAction(counter, "Status", 1)),
            new SceneActionList().Add(new SceneAction(counter, "Status", -1)),
        ]);
    }

    private static Rigidbody Walker(string tag)
    {
        var go = new GameObject(tag) { tag = tag };
        // At z = -20 a walker is outside both test volumes, which reach 2 units either way from z
        // = 10 and z = -10. Each arrival is therefore a real crossing.
        go.transform.position = new Vector3(0, 1, -20);
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(0.6f, 1.8f, 0.6f));
        return go.AddComponent<Rigidbody>(r => r.isKinematic = true);
    }

    /// <summary>
    /// A kinematic body takes up its new position in a physics step, so a few frames must pass
    /// before the trigger notices the change.
    /// </summary>
    private static void Put(GameTestWorld t, Rigidbody body, Vector3 at)
    {
        body.MovePosition(at);
        t.Step(3);
    }

    [Fact]
    public void One_counter_fed_by_two_volumes_fires_enter_on_the_first_arrival_and_exit_when_the_last_leaves()
    {
        using var t = new GameTestWorld();
        var go = new GameObject("counter");
        var journal = go.AddComponent<Journal>();
        var counter = go.AddComponent<TriggerManager>(m =>
        {
            m.Enter.Add(new SceneAction(journal, "Mark", "enter"));
            m.Exit.Add(new SceneAction(journal, "Mark", "exit"));
        });
        var north = Volume(counter, new Vector3(0, 1, 10), "north");
        var south = Volume(counter, new Vector3(0, 1, -10), "south");
        var ana = Walker("Player");
        var bea = Walker("Player");
        var stranger = Walker("Monster");
        t.Step(2);

        // The count goes 0, 1 (enter), 2, stays at 2 for the monster, whose tag does not count,
        // then drops to 1 when Ana leaves. Exit must wait for 0, which Bea's departure brings.
        Put(t, ana, new Vector3(0, 1, 10));
        Put(t, bea, new Vector3(0, 1, -10));
        Put(t, stranger, new Vector3(0, 1, 10));
        Put(t, ana, new Vector3(30, 1, 0));
        Assert.Equal(new[] { "enter" }, journal.Lines);
        Assert.True(south.playerInside);
        // The monster is still standing in the north volume, so this also shows that its presence
        // does not count as a player's.
        Assert.False(north.playerInside);
        Put(t, bea, new Vector3(-30, 1, 0));
        Assert.Equal(new[] { "enter", "exit" }, journal.Lines);
        Assert.Equal(0, counter.actualAmount);

        counter.Status(-1); // below zero: the exit runs again, the count stays at zero
        Assert.Equal(new[] { "enter", "exit", "exit" }, journal.Lines);
        Assert.Equal(0, counter.actualAmount);
    }

    [Fact]
    public void An_ignoring_trigger_keeps_its_state_and_a_check_re_applies_it()
    {
        using var t = new GameTestWorld();
        var go = new GameObject("counter");
        var journal = go.AddComponent<Journal>();
        var counter = go.AddComponent<TriggerManager>();
        var volume = Volume(counter, new Vector3(0, 1, 0), "room");
        // Replaces the counter actions, so that the journal records this volume's own enter and
        // exit directly.
        volume.eventos = [new SceneActionList().Add(new SceneAction(journal, "Mark", "in")), new SceneActionList().Add(new SceneAction(journal, "Mark", "out"))];
        volume.IgnoreTrigger(true);
        var ana = Walker("Player");
        t.Step(2);
        Put(t, ana, new Vector3(0, 1, 0));
        Assert.Empty(journal.Lines);
        // Ignoring holds back the actions, not the bookkeeping. That is what lets the later check
        // know that somebody is inside.
        Assert.True(volume.playerInside);
        volume.CheckTrigger();
        volume.ForceEnterTrigger();
        // One "in" comes from the check, which applies the remembered state, and one from the
        // forced entry, which runs although the player was already inside.
        Assert.Equal(new[] { "in", "in" }, journal.Lines);
    }

    [Fact]
    public void The_destroyer_waits_its_time_the_switch_runs_on_enable_and_disable_and_the_looker_faces_its_target()
    {
        using var t = new GameTestWorld();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var d = new GameObject("destroyer").AddComponent<destroy>(x => { x.timeToWait = 0.5f; x.objToDestroy = [a, b]; });
        t.Step();
        d.Ejecutar();
        // 20 frames are about 0.33 s, under the 0.5 s wait; 40 frames are about 0.67 s, past it.
        t.Step(20);
        Assert.True(a.Exists());
        t.Step(20);
        Assert.False(a.Exists());
        Assert.False(b.Exists());

        var host = new GameObject("switch");
        var journal = host.AddComponent<Journal>();
        var sw = host.AddComponent<EnableDisable>(e =>
        {
            e.Enable.Add(new SceneAction(journal, "Mark", "on"));
            e.Disable.Add(new SceneAction(journal, "Mark", "off"));
        });
        sw.enabled = false;
        sw.enabled = true;
        // The first "on" comes from adding the component to an active object. The actions are set
        // in the initializer, so they are in place by then.
        Assert.Equal(new[] { "on", "off", "on" }, journal.Lines);

        var target = new GameObject("target");
        target.transform.position = new Vector3(5, 0, 5);
        var turned = new GameObject("turned");
        var look = new GameObject("looker").AddComponent<LookAt>(l => { l.obj = turned.transform; l.target = target.transform; });
        t.Step();
        Assert.True(look.look);
        // The turned object stays at the origin, so a target at (5, 0, 5) lies halfway between +z
        // and +x: a yaw of 45 degrees.
        Assert.InRange(turned.transform.eulerAngles.Y, 44.9f, 45.1f);
        look.enabled = false;
        Assert.False(look.look);
    }
}

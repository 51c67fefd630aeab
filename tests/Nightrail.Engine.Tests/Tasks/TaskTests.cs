/*
 * Checks tasks written as iterators that yield waits: when they start, resume, stop and fail. A
 * Host runs them and logs each step, so the log shows exactly how far a task got. Starting a task
 * runs it up to its first yield inside the call itself, and after that only TestWorld.Step moves
 * it on. The timing tests choose frame counts and lengths that land clearly on one side of the
 * delay.
 */
namespace Nightrail.Engine.Tests.Tasks;

public class TaskTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Logs one line before each wait and a last one after the final wait. With a count of 2
        /// that is label0, label1, label-done, so finishing takes two resumes after the start.
        /// </summary>
        public IEnumerator<Wait> Steps(string label, Wait wait, int count = 3)
        {
            for (int i = 0; i < count; i++)
            {
                Log.Add($"{label}{i}");
                yield return wait;
            }
            Log.Add($"{label}-done");
        }

        public IEnumerator<Wait> SetFlagThenWait(Action set)
        {
            set();
            // The long wait keeps the task alive, so that it can still be seen running after the
            // flag is set.
            yield return Wait.Seconds(10);
        }
    }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void A_started_task_runs_at_once_up_to_its_first_wait()
    {
        using var t = new TestWorld();
        var h = NewHost();
        bool flag = false;
        h.StartTask("f", h.SetFlagThenWait(() => flag = true));
        Assert.True(flag);
        Assert.True(h.IsTaskRunning("f"));
    }

    [Fact]
    public void Restarting_a_task_by_name_stops_the_running_one_first()
    {
        using var t = new TestWorld();
        var h = NewHost();
        h.StartTask("door", h.Steps("a", Wait.NextFrame));
        t.Step();
        h.StartTask("door", h.Steps("b", Wait.NextFrame));
        t.Step(5);
        // "a" logs a0 at its start and a1 in the one frame it gets. "b" logs b0 at once and ends
        // on the third of its five frames; no a2 may appear among them.
        Assert.Equal(new[] { "a0", "a1", "b0", "b1", "b2", "b-done" }, h.Log);
        Assert.False(h.IsTaskRunning("door"));
    }

    [Fact]
    public void Unnamed_tasks_run_side_by_side_in_start_order()
    {
        using var t = new TestWorld();
        var h = NewHost();
        h.StartTask(h.Steps("a", Wait.NextFrame, 2));
        h.StartTask(h.Steps("b", Wait.NextFrame, 2));
        t.Step(3);
        // Both first lines come from the StartTask calls; the frames then alternate between the
        // tasks in start order.
        Assert.Equal(new[] { "a0", "b0", "a1", "b1", "a-done", "b-done" }, h.Log);
    }

    [Fact]
    public void Tasks_die_when_their_object_is_deactivated_or_destroyed_and_cannot_start_on_an_inactive_one()
    {
        using var t = new TestWorld();
        var h = NewHost();
        h.StartTask("x", h.Steps("x", Wait.NextFrame, 10));
        t.Step();
        h.gameObject.SetActive(false);
        Assert.False(h.IsTaskRunning("x"));
        // A refused start returns null rather than throwing, and the iterator is not advanced even
        // once, so "y0" is never logged.
        Assert.Null(h.StartTask("y", h.Steps("y", Wait.NextFrame)));
        Assert.DoesNotContain("y0", h.Log);
        h.gameObject.SetActive(true);
        // Activating the object again must not bring the stopped task back.
        t.Step(3);
        Assert.Equal(new[] { "x0", "x1" }, h.Log);

        var h2 = NewHost();
        h2.StartTask("z", h2.Steps("z", Wait.NextFrame, 10));
        Component.DestroyImmediate(h2.gameObject);
        t.Step(3);
        Assert.Equal(new[] { "z0" }, h2.Log);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_does_not_stop_its_tasks()
    {
        using var t = new TestWorld();
        var h = NewHost();
        h.StartTask("x", h.Steps("x", Wait.NextFrame, 2));
        h.enabled = false;
        t.Step(3);
        Assert.Contains("x-done", h.Log);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_real_time_waits_go_on()
    {
        using var t = new TestWorld();
        var h = NewHost();
        h.StartTask("scaled", h.Steps("s", Wait.Seconds(0.5f), 1));
        h.StartTask("real", h.Steps("r", Wait.RealSeconds(0.5f), 1));
        Time.timeScale = 0f;
        // Sixty frames make one real second, twice the real-time wait, while scaled time does not
        // move at all.
        t.Step(60, 1f / 60f);
        Assert.Contains("r-done", h.Log);
        Assert.DoesNotContain("s-done", h.Log);
        Time.timeScale = 1f;
        // 31 frames are about 0.517 s, just past the wait; 30 would land on 0.5 and hang on
        // rounding.
        t.Step(31, 1f / 60f);
        Assert.Contains("s-done", h.Log);
    }

    [Fact]
    public void Wait_seconds_resumes_in_the_first_frame_past_its_time()
    {
        using var t = new TestWorld();
        var h = NewHost();
        h.StartTask(h.Steps("w", Wait.Seconds(0.1f), 1));
        // Four frames reach 0.08 s and six reach 0.12 s, so neither check sits on the 0.1 s
        // boundary.
        t.Step(4, 0.02f);
        Assert.DoesNotContain("w-done", h.Log);
        t.Step(2, 0.02f);
        Assert.Contains("w-done", h.Log);
    }

    [Fact]
    public void Wait_until_checks_its_condition_each_frame_from_the_next_one()
    {
        using var t = new TestWorld();
        var h = NewHost();
        bool open = true;
        h.StartTask(h.Steps("u", Wait.Until(() => open), 1));
        // The condition is already true, yet the task does not finish inside StartTask, since the
        // first check waits for a frame.
        Assert.DoesNotContain("u-done", h.Log);
        open = false;
        t.Step(3);
        Assert.DoesNotContain("u-done", h.Log);
        open = true;
        t.Step();
        Assert.Contains("u-done", h.Log);
    }

    [Fact]
    public void Invoke_runs_once_after_its_delay()
    {
        using var t = new TestWorld();
        var h = NewHost();
        int calls = 0;
        h.Invoke(() => calls++, 0.5f);
        // 29 frames are about 0.483 s, short of the delay; the next 30 bring the total to about
        // 0.983 s.
        t.Step(29, 1f / 60f);
        Assert.Equal(0, calls);
        t.Step(30, 1f / 60f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_task_that_throws_is_logged_and_ended()
    {
        using var t = new TestWorld();
        var h = NewHost();
        h.StartTask("bad", Failing());
        // The first frame resumes the task and it throws; the exception must not escape from Step,
        // and the second frame must run normally.
        t.Step(2);
        Assert.False(h.IsTaskRunning("bad"));
        Assert.True(t.Log.Contains("broken step"));

        static IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("broken step");
        }
    }
}

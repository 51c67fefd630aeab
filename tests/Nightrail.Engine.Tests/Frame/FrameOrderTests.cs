/*
 * Fixes the order of work in a frame, and which frame a new component joins. Small private
 * behaviours write to a list or a counter, and the tests compare that with hand-computed results
 * after a known number of steps. The clock tests choose the frame and fixed step lengths
 * themselves, so the results don't depend on real time. The last tests cover a component that
 * throws and one created in the middle of a frame.
 */
namespace Nightrail.Engine.Tests.Frame;

public class FrameOrderTests
{
    private sealed class Phases : Behaviour
    {
        public readonly List<string> Log = new();
        protected internal override void Start() => StartTask("loop", Loop());
        protected internal override void FixedUpdate() => Log.Add("fixed");
        protected internal override void Update() => Log.Add("update");
        protected internal override void LateUpdate() => Log.Add("late");

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Log.Add("task");
            }
        }
    }

    [Fact]
    public void A_frame_runs_physics_then_updates_then_tasks_then_the_late_pass()
    {
        using var t = new TestWorld();
        // Matches the fixed step to the frame length, so each frame holds one physics step and the
        // expected list stays regular.
        t.World.Clock.FixedDeltaTime = 1f / 60f;
        var p = new GameObject("p").AddComponent<Phases>();
        t.Step(3);
        // The first frame has no "task" because Loop yields before it logs. From the second frame
        // on, the resumed task falls between update and late.
        Assert.Equal(
            new[] { "fixed", "update", "late", "fixed", "update", "task", "late", "fixed", "update", "task", "late" },
            p.Log);
    }

    [LateUpdateOrder(LateUpdateOrder.ScreenPointers)]
    private sealed class Pointer : Behaviour
    {
        /// <summary>
        /// Left unset until the test assigns it after AddComponent. That is early enough, because
        /// LateUpdate is not called before the first Step.
        /// </summary>
        public List<string> Log = null!;
        protected internal override void LateUpdate() => Log.Add("pointer");
    }

    [LateUpdateOrder(LateUpdateOrder.Camera)]
    private sealed class FollowCamera : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void LateUpdate() => Log.Add("camera");
    }

    private sealed class Plain : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void LateUpdate() => Log.Add("plain");
    }

    [Fact]
    public void The_late_pass_runs_cameras_first_and_screen_pointers_last_whatever_the_creation_order()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        // Creation runs in exactly the reverse of the expected order, so creation order can't
        // produce the right answer by chance. Plain has no order attribute and lands between the
        // other two.
        new GameObject().AddComponent<Pointer>().Log = log;
        new GameObject().AddComponent<Plain>().Log = log;
        new GameObject().AddComponent<FollowCamera>().Log = log;
        t.Step();
        Assert.Equal(new[] { "camera", "plain", "pointer" }, log);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void FixedUpdate()
        {
            Steps++;
            // Read inside FixedUpdate, where Time.deltaTime is the fixed step and not the frame
            // length. The theory below checks this.
            SeenDelta = Time.deltaTime;
        }
    }

    /// <summary>
    /// Frame time is saved up and spent in whole fixed steps. Frames of 0.05 with steps of 0.02
    /// give 2 steps with 0.01 left over, then 3 from 0.06, so four frames give 2 + 3 + 2 + 3 = 10.
    /// The single 0.30 frame owes 15 steps but runs 8.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.01f, 10, 5)]   // two frames per step
    [InlineData(0.02f, 0.05f, 4, 10)]   // two or three steps per frame, none lost
    [InlineData(0.02f, 0.30f, 1, 8)]    // a long frame is clamped to the per-frame step limit
    public void Fixed_steps_follow_an_accumulator_with_a_catch_up_clamp(float fixedDt, float frameDt, int frames, int expectedSteps)
    {
        using var t = new TestWorld();
        t.World.Clock.FixedDeltaTime = fixedDt;
        var c = new GameObject().AddComponent<StepCounter>();
        t.Step(frames, frameDt);
        Assert.Equal(expectedSteps, c.Steps);
        Assert.Equal(fixedDt, c.SeenDelta, 5);
    }

    [Fact]
    public void Time_scale_zero_stops_the_game_clock_and_physics_but_not_real_time()
    {
        using var t = new TestWorld();
        var c = new GameObject().AddComponent<StepCounter>();
        t.Step(10, 0.02f);
        int steps = c.Steps;
        float gameTime = Time.time;
        Time.timeScale = 0f;
        t.Step(10, 0.02f);
        Assert.Equal(steps, c.Steps);
        Assert.Equal(gameTime, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        // Both runs count: 20 frames of 0.02 make 0.4 s, half of them at scale zero. This clock
        // adds up the stepped frame lengths.
        Assert.Equal(0.4f, Time.realtimeSinceStartup, 4);
        Assert.Equal(0.02f, Time.unscaledDeltaTime, 5);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_rest_of_the_frame_still_runs()
    {
        using var t = new TestWorld();
        new GameObject("bad").AddComponent<Thrower>();
        var good = new GameObject("good").AddComponent<UpdatingRecorder>();
        t.Step();
        // Update shows that the fault did not end the update pass, and LateUpdate that the later
        // passes still ran.
        Assert.Contains("Update", good.Journal);
        Assert.Contains("LateUpdate", good.Journal);
        Assert.True(t.Log.Contains("boom"));
    }

    private sealed class Spawner : Behaviour
    {
        public UpdatingRecorder? Spawned;
        protected internal override void Update()
        {
            // The assignment happens on the first Update alone, so later frames don't create more
            // objects.
            Spawned ??= new GameObject("late").AddComponent<UpdatingRecorder>();
        }
    }

    [Fact]
    public void A_component_created_during_update_starts_and_updates_from_the_next_frame()
    {
        using var t = new TestWorld();
        var s = new GameObject().AddComponent<Spawner>();
        t.Step();
        // Awake and OnEnable run inside AddComponent, even in the middle of Update. The rest,
        // including this frame's late pass, waits for the next frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, s.Spawned!.Journal);
        t.Step();
        // Start comes before the first FixedUpdate, so physics code can rely on what Start has set
        // up.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, s.Spawned.Journal.Take(6));
    }
}

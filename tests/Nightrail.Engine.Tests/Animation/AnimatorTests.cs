/*
 * Drives Animator components with controllers built in code and reads the outcome from joint
 * rotations, state queries and small behaviours that record callbacks. Most tests share the Idle,
 * Walk and Land graph from Controller and pass in their own walk clip where they need root motion
 * or events; the blending test builds its own layers. The fixture is created before any object.
 * Parameters are set first and the world is then advanced, because transitions, poses and events
 * are worked out during that step.
 */
using System.Numerics;
using Nightrail.Engine;
using Nightrail.Engine.Tests.Physics;

namespace Nightrail.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Root, then "hips" and under it "arm".</summary>
    private static (GameObject root, Transform hips, Transform arm) Figure()
    {
        var root = new GameObject("figure");
        var hips = new GameObject("hips").transform;
        hips.SetParent(root.transform, false);
        hips.localPosition = new Vector3(0, 1, 0);
        var arm = new GameObject("arm").transform;
        arm.SetParent(hips, false);
        return (root, hips, arm);
    }

    /// <summary>
    /// Both keys hold the same angle, so the arm stands at armZ at any time in the clip. A measured
    /// angle therefore depends only on the blend weights, not on how far playback has got.
    /// </summary>
    private static AnimationClip Pose(string name, float armZ, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).Rotate("arm", (0f, new Vector3(0, 0, armZ)), (length, new Vector3(0, 0, armZ)));

    /// <summary>
    /// Angles above 180° are mapped to their negative equivalent, so 270° reads as -90°.
    /// </summary>
    private static float ArmAngle(Transform arm) => Rotation.ToEuler(arm.localRotation).Z is var z && z > 180f ? z - 360f : Rotation.ToEuler(arm.localRotation).Z;

    /// <summary>Idle and Walk on the base layer (Walk while "walking"), a one-shot Land with tag "root" on trigger "land".</summary>
    private static AnimatorController Controller(AnimationClip? walk = null)
    {
        // Idle is added first and is the state the animator starts in without a call to Play.
        var c = new AnimatorController()
            .AddParameter("walking", AnimatorParameterType.Bool)
            .AddParameter("land", AnimatorParameterType.Trigger)
            .AddParameter("speed", AnimatorParameterType.Float);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", Pose("idle", 0f));
        var walking = layer.AddState("Walk", walk ?? Pose("walk", 90f), "locomotion");
        var land = layer.AddState("Land", Pose("land", -90f, 0.5f, loop: false), "root");
        idle.AddTransition(walking, 0.2f).When("walking", AnimatorConditionMode.If);
        walking.AddTransition(idle, 0.2f).When("walking", AnimatorConditionMode.IfNot);
        // With no fade time, Land is already the current state after the step that sees the
        // trigger, whichever state was playing.
        layer.AddAnyStateTransition(land, 0f).When("land", AnimatorConditionMode.If);
        // This transition has no condition, so only the exit time holds Land until its half-second
        // clip is over; without it nothing would keep the pose on screen.
        land.AddTransition(idle, 0f).hasExitTime = true;
        return c;
    }

    /// <summary>
    /// Adds up the movement handed to it, and counts the calls so a test can tell one call per
    /// frame from several.
    /// </summary>
    private sealed class RootMotionTaker : Behaviour
    {
        public Animator animator = null!;
        public Vector3 travelled;
        public int calls;
        protected internal override void OnAnimatorMove()
        {
            travelled += animator.deltaPosition;
            calls++;
        }
    }

    private sealed class Footsteps : Behaviour
    {
        public readonly List<int> steps = new();
        public void PlayStep(int foot) => steps.Add(foot);
    }

    /// <summary>
    /// Counts in a plain integer because a growing list would allocate and spoil the allocation
    /// measurement. Adding 1 makes an event with foot 0 count too.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int count;
        public void PlayStep(int foot) => count += 1 + foot;
    }

    [Theory]
    [InlineData(0.2f, 1f / 60f)]
    [InlineData(0.2f, 1f / 20f)]
    [InlineData(0.5f, 0.013f)]
    public void Damped_SetFloat_follows_the_closed_form_critically_damped_response(float damp, float dt)
    {
        using var f = new PhysicsFixture();
        var a = new GameObject("a").AddComponent<Animator>(x => x.controller = Controller());
        a.SetFloat("speed", 0f);
        // For a damp of 0.2 s omega is 10, so after 0.2 s the expected value is 1 - 3·e^-2, about
        // 0.594.
        float omega = 2f / damp;
        for (int i = 1; i <= (int)(2f / dt); i++)
        {
            a.SetFloat("speed", 1f, damp, dt);
            // Time is taken from the step index, so the same curve must come out at each tested
            // step length; a smoothing that depended on the frame rate would drift from it.
            float t = i * dt;
            float expected = 1f - (1f + omega * t) * MathF.Exp(-omega * t);
            Assert.Equal(expected, a.GetFloat("speed"), 4);
        }
        // Undamped writes take the value at once and forget the spring's speed.
        a.SetFloat("speed", 0.25f);
        Assert.Equal(0.25f, a.GetFloat("speed"));
        // The value already equals its target, so only speed left over from the earlier damped
        // writes could move it.
        a.SetFloat("speed", 0.25f, damp, dt);
        Assert.Equal(0.25f, a.GetFloat("speed"));
    }

    [Fact]
    public void Conditions_cross_fade_between_states_and_a_trigger_is_used_once()
    {
        using var f = new PhysicsFixture();
        var (root, _, arm) = Figure();
        var a = root.AddComponent<Animator>(x => x.controller = Controller());
        f.World.Step(Frame);
        Assert.True(a.GetCurrentState(0).IsName("Idle"));
        Assert.True(a.GetCurrentState(0).IsName("Base.Idle"));
        Assert.False(a.GetCurrentState(0).IsName("Base.Walk"));

        a.SetBool("walking", true);
        f.World.Step(Frame);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentState(0).IsName("Idle")); // the source stays current during the fade
        Assert.True(a.GetNextState(0).IsName("Walk"));
        f.World.Run(6, Frame); // 0.1 s of the 0.2 s fade
        // Half of the fade from 0° to 90° is 45°. One frame is worth 7.5°, so a linear fade
        // running a frame early or late would fall outside this range.
        Assert.InRange(ArmAngle(arm), 40f, 50f);
        // Twelve frames fill the 0.2 s fade; this makes thirteen since it began, which leaves one
        // to spare for rounding.
        f.World.Run(7, Frame);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentState(0).IsTag("locomotion"));
        Assert.Equal(90f, ArmAngle(arm), 2);

        a.SetTrigger("land");
        f.World.Step(Frame);
        Assert.True(a.GetCurrentState(0).IsName("Land"));
        Assert.True(a.GetCurrentState(0).IsTag("root"));
        // The trigger was used: after the one-shot ends (0.5 s, exit time 1) the state does not restart.
        f.World.Run(40, Frame);
        Assert.False(a.GetCurrentState(0).IsName("Land"));
        // Forty frames last about 0.67 s, so Land ended roughly 0.17 s ago. "walking" is still
        // true, so Idle may be fading into Walk by now, and either state is accepted.
        Assert.True(a.GetCurrentState(0).IsName("Idle") || a.GetCurrentState(0).IsName("Walk"));
    }

    [Fact]
    public void Root_motion_goes_to_OnAnimatorMove_instead_of_moving_the_object()
    {
        using var f = new PhysicsFixture();
        // 1.5 m forward per one-second loop, steadily.
        var walk = Pose("walk", 90f).RootMotion((0f, Vector3.Zero, 0f), (1f, new Vector3(0, 0, 1.5f), 0f));
        var (root, _, _) = Figure();
        // The clip moves along its own +z, so the turn also proves that the motion is rotated into
        // world space: 2.5 loops of 1.5 m must arrive as 3.75 m along x.
        root.transform.rotation = Rotation.Euler(0, 90, 0); // facing +x
        var a = root.AddComponent<Animator>(x => x.controller = Controller(walk));
        var taker = root.AddComponent<RootMotionTaker>(t => t.animator = a);
        a.SetBool("walking", true);
        // Play enters Walk directly, so no fade from Idle dilutes the distance. "walking" has to
        // be true as well, or the transition back to Idle would start.
        a.Play("Walk");
        f.World.Run(150, Frame); // 2.5 s: two and a half loops
        QueryTests.AssertNear(new Vector3(3.75f, 0, 0), taker.travelled, 1e-2f);
        Assert.Equal(150, taker.calls);
        Assert.Equal(Vector3.Zero, root.transform.position);

        // Without a taker the animator moves the object itself.
        taker.enabled = false;
        // The object has stayed at the origin so far, so one second of walking must put it at
        // exactly one loop's 1.5 m, with nothing carried over from the distance the taker
        // received.
        f.World.Run(60, Frame);
        QueryTests.AssertNear(new Vector3(1.5f, 0, 0), root.transform.position, 1e-2f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 7f)]
    [InlineData(0.3f)]
    public void An_event_fires_exactly_once_per_loop_whatever_the_frame_rate(float dt)
    {
        using var f = new PhysicsFixture();
        var walk = Pose("walk", 90f)
            .AddEvent(new AnimationEvent(0f, "PlayStep") { intParameter = 0 })
            .AddEvent(new AnimationEvent(0.5f, "PlayStep") { intParameter = 1 });
        var (root, _, _) = Figure();
        var a = root.AddComponent<Animator>(x => x.controller = Controller(walk));
        var steps = root.AddComponent<Footsteps>();
        a.SetBool("walking", true);
        a.Play("Walk");
        // Raised above the longest step tested, 0.3 s, so that the clock's limit does not shorten
        // a step and t stays equal to the time played.
        f.World.Clock.MaximumDeltaTime = 1f;
        float t = 0f;
        // Stopping by 3.9 s keeps the end clear of the events at 3.5 s and 4 s. Steps of 0.3 s end
        // at 3.6 or 3.9 s depending on rounding, and both give the same count.
        while (t + dt <= 3.9f) { f.World.Step(dt); t += dt; }
        // Four loops started (0, 1, 2, 3 s) and four middles passed (0.5 … 3.5 s).
        Assert.Equal(8, steps.steps.Count);
        Assert.Equal([0, 1, 0, 1, 0, 1, 0, 1], steps.steps);
    }

    [Fact]
    public void Blends_mix_clips_by_their_parameters_and_an_upper_layer_overrides_its_bones()
    {
        using var f = new PhysicsFixture();
        var c = new AnimatorController()
            .AddParameter("speed", AnimatorParameterType.Float)
            .AddParameter("x", AnimatorParameterType.Float)
            .AddParameter("y", AnimatorParameterType.Float);
        var baseLayer = c.AddLayer("Base");
        // Speed 0.5 lies midway between idle at 0 and walk at 1, giving 30°; speed 1.5 lies midway
        // between walk and run, giving 70°.
        baseLayer.AddState("Move", new BlendTree1D("speed").Add(Pose("idle", 0f), 0f).Add(Pose("walk", 60f), 1f).Add(Pose("run", 80f), 2f));
        var aim = c.AddLayer("Aim");
        // The arm is a child of the hips but is not named here, and the mask does not spread to
        // it.
        aim.mask = ["hips"];
        aim.AddState("Aim", new BlendTree2D("x", "y")
            .Add(new AnimationClip("left", 1f, true).Rotate("hips", (0f, new Vector3(0, -40, 0))), new Vector2(-1, 0))
            .Add(new AnimationClip("right", 1f, true).Rotate("hips", (0f, new Vector3(0, 40, 0))), new Vector2(1, 0))
            .Add(new AnimationClip("arm up", 1f, true).Rotate("arm", (0f, new Vector3(0, 0, -90))), new Vector2(0, 1)));
        var (root, hips, arm) = Figure();
        var a = root.AddComponent<Animator>(x => x.controller = c);

        a.SetFloat("speed", 0.5f);
        f.World.Step(Frame);
        Assert.Equal(30f, ArmAngle(arm), 1);
        a.SetFloat("speed", 1.5f);
        f.World.Step(Frame);
        Assert.Equal(70f, ArmAngle(arm), 1);

        a.SetFloat("x", 1f);
        f.World.Step(Frame);
        // The point (1, 0) is exactly where the "right" clip sits, so its 40° comes through
        // unmixed.
        Assert.Equal(40f, Rotation.ToEuler(hips.localRotation).Y, 1);
        // Layer 1 is Aim, the second one added. The base clips do not turn the hips, so half
        // weight gives half of 40°.
        a.SetLayerWeight(1, 0.5f);
        f.World.Step(Frame);
        Assert.Equal(20f, Rotation.ToEuler(hips.localRotation).Y, 1);
        // The mask keeps the aim layer's arm pose out.
        a.SetFloat("x", 0f);
        a.SetFloat("y", 1f);
        a.SetLayerWeight(1, 1f);
        f.World.Step(Frame);
        // The point (0, 1) selects "arm up" at full layer weight; without the mask the arm would
        // go to -90° instead of keeping the base layer's 70°.
        Assert.Equal(70f, ArmAngle(arm), 1);
    }

    [Fact]
    public void Evaluation_allocates_nothing_in_steady_state()
    {
        using var f = new PhysicsFixture();
        var walk = Pose("walk", 90f).RootMotion((0f, Vector3.Zero, 0f), (1f, new Vector3(0, 0, 1.5f), 10f))
            .AddEvent(new AnimationEvent(0.5f, "PlayStep"));
        var (root, _, _) = Figure();
        var a = root.AddComponent<Animator>(x => x.controller = Controller(walk));
        var counter = root.AddComponent<StepCounter>();
        var system = f.World.AnimationSystem;
        // Warm-up with the same calls as the measured loop, so that first-use allocations are over
        // before counting. "walking" flips every 25 frames, about 0.42 s, which is long enough for
        // each 0.2 s fade to finish.
        for (int i = 0; i < 120; i++) { a.SetBool("walking", i % 50 < 25); a.SetFloat("speed", 1f, 0.2f, Frame); system.Animate(f.World, Frame); }
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++)
            {
                a.SetBool("walking", i % 50 < 25);
                a.SetFloat("speed", i % 2, 0.2f, Frame);
                // Animate is called directly instead of stepping the world, so allocations by
                // other systems do not enter the count.
                system.Animate(f.World, Frame);
                _ = a.GetCurrentState(0).IsTag("root");
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The runtime may recompile the hot loop on this thread mid-round; steady state is a whole round without a byte.
        long fewest = Round();
        // Up to twenty rounds are run and the smallest result kept; the first round with zero
        // bytes ends the search.
        for (int attempt = 0; attempt < 19 && fewest > 0; attempt++) fewest = Math.Min(fewest, Round());
        Assert.Equal(0, fewest);
        // Guards against an empty success: the zero only means something if events were really
        // delivered to a behaviour.
        Assert.True(counter.count > 0);
    }
}

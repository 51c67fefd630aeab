/*
 * Builds the jointed figure in a test world and checks its bones, its walk and its arm solver by
 * the positions they reach. The first test looks at the rig standing, then sets the animator's
 * walking value, steps, and reads the feet, the footstep calls and the distance walked. The second
 * brings a hand to a handle by raising a LimbIK's weights and then lets it go.
 */
namespace Nightrail.Game.Tests.content;

public class FigureRigTests
{
    /// <summary>
    /// Records footsteps: the test does not call PlayStep itself, the calls come from the walking
    /// animation.
    /// </summary>
    private sealed class StepListener : Behaviour
    {
        public readonly List<int> steps = new();
        public void PlayStep(int kind) => steps.Add(kind);
    }

    [Fact]
    public void The_figure_has_its_twenty_bones_each_part_on_one_and_walking_moves_the_legs_and_steps()
    {
        using var w = new GameTestWorld();
        var figure = FigureRig.Build("player", FigureClips.Locomotion(), Color.blue, new Color(0.9f, 0.7f, 0.6f));
        var body = figure.GetComponent<FigureBody>()!;
        Assert.Equal(20, FigureRig.Bones.Length);
        // The first bone is the root, which is the figure's own object, so it is checked apart
        // below.
        foreach (var b in FigureRig.Bones.Skip(1)) Assert.Equal(b.name, body.Bone(b.name).gameObject.name);
        Assert.Equal(figure.transform, body.Bone(FigureRig.Root));
        Assert.All(body.parts, p => Assert.NotNull(body.Bone(p.bone)));
        // Standing, the feet are near the ground and the head near 1.7 m.
        Assert.InRange(body.Bone(FigureRig.FootL).position.Y, 0f, 0.1f);
        Assert.InRange(body.Bone(FigureRig.Head).position.Y, 1.5f, 1.8f);

        var animator = figure.GetComponent<Animator>()!;
        var steps = figure.AddComponent<StepListener>();
        animator.SetFloat("RotarCaminar", 1f);
        var footBefore = body.Bone(FigureRig.FootL).position;
        w.Step(20);
        Assert.True(animator.GetCurrentState(0).IsName("Reposo"));
        Assert.True(animator.GetCurrentState(0).IsTag("locomotion"));
        // The figure has moved forward by now; taking its position away leaves only the movement
        // of the foot against the body.
        Assert.True(Vector3.Distance(footBefore, body.Bone(FigureRig.FootL).position - figure.transform.position) > 0.05f);
        w.Step(100); // 2 s of walking at 1.1 s a cycle: four footfalls, plus the one at the start
        Assert.Equal([0, 0, 0, 0], steps.steps.Take(4));
        Assert.InRange(steps.steps.Count, 4, 5);
        // No component takes root motion, so the figure walked forward by itself, about 1.4 m/s.
        Assert.InRange(figure.transform.position.Z, 2.5f, 3.2f);
    }

    [Fact]
    public void With_its_arm_solver_on_a_hand_holds_a_handle()
    {
        using var w = new GameTestWorld();
        var figure = FigureRig.Build("player", FigureClips.Locomotion(), Color.blue, Color.white);
        var body = figure.GetComponent<FigureBody>()!;
        var handle = new GameObject("handle").transform;
        // About 0.43 m from the shoulder, the root of 0.15² + 0.2² + 0.35², which is within the
        // arm's reach.
        handle.position = body.Bone(FigureRig.ShoulderR).position + new Vector3(0.15f, -0.2f, 0.35f);
        var right = figure.GetComponents<LimbIK>().Single(ik => ik.end == body.Bone(FigureRig.HandR));
        right.target = handle;
        right.positionWeight = 1f;
        w.Step(2);
        Assert.True(Vector3.Distance(handle.position, body.Bone(FigureRig.HandR).position) < 0.01f);
        // positionWeight stays at 1, so this shows that weight alone switches the solver off and
        // the hand leaves the handle.
        right.weight = 0f;
        w.Step(2);
        Assert.True(Vector3.Distance(handle.position, body.Bone(FigureRig.HandR).position) > 0.1f);
    }
}

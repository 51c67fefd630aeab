/*
 * Builds the animation clips in code and joins them into a controller. Walk and Run are one Gait
 * with different numbers, and Locomotion blends them with Idle and adds Crouch as a separate
 * state. Every clip loops, so its last key repeats its first; a mismatch would show as a jump at
 * each wrap.
 */
namespace Nightrail.Game;

/// <summary>
/// The figure's locomotion clips, keyed in code: idle breathing, a walk and a run with root travel and a
/// footstep event ("PlayStep", 0 for walking, 1 for running) at each footfall.
/// </summary>
public static class FigureClips
{
    /// <summary>
    /// The arms rest 6 degrees out to the side, the same angle Gait keeps, so blending into a walk
    /// does not shift them sideways.
    /// </summary>
    public static AnimationClip Idle() => new AnimationClip("idle", 2f, loop: true)
        .Rotate(FigureRig.Chest, (0f, new(0, 0, 0)), (1f, new(-2, 0, 0)), (2f, new(0, 0, 0)))
        .Rotate(FigureRig.UpperArmL, (0f, new(0, 0, -6)), (1f, new(0, 0, -8)), (2f, new(0, 0, -6)))
        .Rotate(FigureRig.UpperArmR, (0f, new(0, 0, 6)), (1f, new(0, 0, 8)), (2f, new(0, 0, 6)));

    public static AnimationClip Walk() => Gait("walk", 1.1f, 1.4f, 28f, 35f, 0);

    public static AnimationClip Run() => Gait("run", 0.7f, 3.8f, 45f, 70f, 1);

    /// <summary>
    /// The right leg mirrors the left half a cycle later, and each arm swings against the leg on
    /// its side at 0.8 of its angle: 22.4 degrees for the walk's 28.
    /// </summary>
    private static AnimationClip Gait(string name, float cycle, float speed, float legSwing, float kneeBend, int stepKind)
    {
        float h = cycle / 2f;
        // Root travel is speed times cycle, so a walk loop covers 1.4 * 1.1 = 1.54 m and a run
        // loop 3.8 * 0.7 = 2.66 m.
        var clip = new AnimationClip(name, cycle, loop: true)
            .Rotate(FigureRig.UpperLegL, (0f, new(-legSwing, 0, 0)), (h, new(legSwing, 0, 0)), (cycle, new(-legSwing, 0, 0)))
            .Rotate(FigureRig.UpperLegR, (0f, new(legSwing, 0, 0)), (h, new(-legSwing, 0, 0)), (cycle, new(legSwing, 0, 0)))
            .Rotate(FigureRig.LowerLegL, (0f, new(0, 0, 0)), (h * 0.5f, new(kneeBend, 0, 0)), (h, new(0, 0, 0)), (cycle, new(0, 0, 0)))
            .Rotate(FigureRig.LowerLegR, (0f, new(0, 0, 0)), (h, new(0, 0, 0)), (h * 1.5f, new(kneeBend, 0, 0)), (cycle, new(0, 0, 0)))
            .Rotate(FigureRig.UpperArmL, (0f, new(legSwing * 0.8f, 0, -6)), (h, new(-legSwing * 0.8f, 0, -6)), (cycle, new(legSwing * 0.8f, 0, -6)))
            .Rotate(FigureRig.UpperArmR, (0f, new(-legSwing * 0.8f, 0, 6)), (h, new(legSwing * 0.8f, 0, 6)), (cycle, new(-legSwing * 0.8f, 0, 6)))
            .Move(FigureRig.Hips, (0f, new(0, 0.95f, 0)), (h * 0.5f, new(0, 0.98f, 0)), (h, new(0, 0.95f, 0)), (h * 1.5f, new(0, 0.98f, 0)), (cycle, new(0, 0.95f, 0)))
            .RootMotion((0f, Vector3.Zero, 0f), (cycle, new Vector3(0, 0, speed * cycle), 0f));
        // Steps fall at 0 and at half the cycle, where the hips are lowest. There is none at the
        // end, since the loop returns to 0 and the step would sound twice.
        clip.AddEvent(new AnimationEvent(0f, "PlayStep") { intParameter = stepKind });
        clip.AddEvent(new AnimationEvent(h, "PlayStep") { intParameter = stepKind });
        return clip;
    }

    /// <summary>
    /// A ground controller: state "Reposo" (tag "locomotion") blends idle, walk and run on "RotarCaminar"
    /// (0, 1, 2); "agachado" switches to the crouched state "ReposoAgachado".
    /// </summary>
    public static AnimatorController Locomotion()
    {
        var c = new AnimatorController()
            .AddParameter("RotarCaminar", AnimatorParameterType.Float)
            .AddParameter("agachado", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base Layer");
        // A value between thresholds mixes its neighbours: 1.5 is half walk, half run.
        var ground = layer.AddState("Reposo", new BlendTree1D("RotarCaminar").Add(Idle(), 0f).Add(Walk(), 1f).Add(Run(), 2f), "locomotion");
        var crouched = layer.AddState("ReposoAgachado", Crouch(), "locomotion");
        ground.AddTransition(crouched, 0.25f).When("agachado", AnimatorConditionMode.If);
        crouched.AddTransition(ground, 0.25f).When("agachado", AnimatorConditionMode.IfNot);
        return c;
    }

    /// <summary>
    /// Equal keys hold a still pose without root travel or step events. The hips drop from 0.95 to
    /// 0.6 while the legs fold, which keeps the ankles near their standing height: about 0.08
    /// against 0.06.
    /// </summary>
    public static AnimationClip Crouch() => new AnimationClip("crouch", 1f, loop: true)
        .Move(FigureRig.Hips, (0f, new(0, 0.6f, 0)), (1f, new(0, 0.6f, 0)))
        .Rotate(FigureRig.UpperLegL, (0f, new(-80, 0, 0)), (1f, new(-80, 0, 0)))
        .Rotate(FigureRig.UpperLegR, (0f, new(-80, 0, 0)), (1f, new(-80, 0, 0)))
        .Rotate(FigureRig.LowerLegL, (0f, new(100, 0, 0)), (1f, new(100, 0, 0)))
        .Rotate(FigureRig.LowerLegR, (0f, new(100, 0, 0)), (1f, new(100, 0, 0)))
        .Rotate(FigureRig.Chest, (0f, new(15, 0, 0)), (1f, new(15, 0, 0)));
}

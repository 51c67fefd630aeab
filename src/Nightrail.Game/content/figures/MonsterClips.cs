/*
 * Builds the creature's animation clips from hand-set keys and passes them to
 * CreatureController.Build. The two moving clips come from one shared method, Gait, which takes
 * timing, speed and joint angles, so a change there alters both. The looping clips finish on the
 * pose they start from, and the blow and the recoil also bring the bones back to their first keys.
 * No state is kept: a call builds its clips afresh. Build takes the five clips by position, rest,
 * patrol, chase, blow, recoil, so a swapped pair would still compile.
 */
namespace Nightrail.Game;

/// <summary>
/// The monster's clips, keyed on its bones: a hunched breathing rest, the prowling patrol walk, the
/// loping chase, a two-armed overhead blow and a recoil when it is hurt.
/// </summary>
public static class MonsterClips
{
    /// <summary>
    /// The spine and chest trade angle as it breathes: 18 + 8 at the ends and 22 + 4 in the middle,
    /// 26 degrees both times. The head's negative pitch works against that stoop, so retune the
    /// three together. The forearms are held still by two equal keys.
    /// </summary>
    public static AnimationClip Rest() => new AnimationClip("monster rest", 2.6f, loop: true)
        .Rotate(FigureRig.Spine, (0f, new(18, 0, 0)), (1.3f, new(22, 0, 0)), (2.6f, new(18, 0, 0)))
        .Rotate(FigureRig.Chest, (0f, new(8, 0, 0)), (1.3f, new(4, 0, 0)), (2.6f, new(8, 0, 0)))
        .Rotate(FigureRig.Head, (0f, new(-20, -8, 0)), (1.3f, new(-24, 8, 0)), (2.6f, new(-20, -8, 0)))
        .Rotate(FigureRig.UpperArmL, (0f, new(-10, 0, -12)), (1.3f, new(-14, 0, -16)), (2.6f, new(-10, 0, -12)))
        .Rotate(FigureRig.UpperArmR, (0f, new(-10, 0, 12)), (1.3f, new(-14, 0, 16)), (2.6f, new(-10, 0, 12)))
        .Rotate(FigureRig.LowerArmL, (0f, new(-25, 0, 0)), (2.6f, new(-25, 0, 0)))
        .Rotate(FigureRig.LowerArmR, (0f, new(-25, 0, 0)), (2.6f, new(-25, 0, 0)));

    /// <summary>
    /// One 1.6 s cycle at 1.1 units a second covers 1.76 units.
    /// </summary>
    public static AnimationClip Patrol() => Gait("monster patrol", 1.6f, 1.1f, 24f, 30f, 18f);

    /// <summary>
    /// Half the patrol's cycle but over three times its speed, so a cycle covers 2.88 units and the
    /// joints need wider angles.
    /// </summary>
    public static AnimationClip Chase() => Gait("monster chase", 0.8f, 3.6f, 42f, 65f, 32f);

    /// <summary>
    /// Angles are in degrees and cycle in seconds. The cycle must be above zero, or the keys would
    /// fall together at time 0.
    /// </summary>
    private static AnimationClip Gait(string name, float cycle, float speed, float legSwing, float kneeBend, float lean)
    {
        float h = cycle / 2f;
        // The hip keys hold a full height, not an offset, so they start from the rig's own value.
        float hips = MonsterRig.HipHeight;
        // Opposite limbs run half a cycle apart, and each arm counters the leg on its side: on
        // patrol the left thigh goes from -24 to 24 while the left arm goes from 4 to -44. The
        // head takes back 80% of the lean, -14.4 for 18. Root travel is speed times cycle, so
        // changing the cycle keeps the ground speed.
        return new AnimationClip(name, cycle, loop: true)
            .Rotate(FigureRig.Spine, (0f, new(lean, 0, 0)), (h, new(lean, 0, 0)), (cycle, new(lean, 0, 0)))
            .Rotate(FigureRig.Head, (0f, new(-lean * 0.8f, 0, 0)), (cycle, new(-lean * 0.8f, 0, 0)))
            .Rotate(FigureRig.UpperLegL, (0f, new(-legSwing, 0, 0)), (h, new(legSwing, 0, 0)), (cycle, new(-legSwing, 0, 0)))
            .Rotate(FigureRig.UpperLegR, (0f, new(legSwing, 0, 0)), (h, new(-legSwing, 0, 0)), (cycle, new(legSwing, 0, 0)))
            .Rotate(FigureRig.LowerLegL, (0f, new(0, 0, 0)), (h * 0.5f, new(kneeBend, 0, 0)), (h, new(0, 0, 0)), (cycle, new(0, 0, 0)))
            .Rotate(FigureRig.LowerLegR, (0f, new(0, 0, 0)), (h, new(0, 0, 0)), (h * 1.5f, new(kneeBend, 0, 0)), (cycle, new(0, 0, 0)))
            .Rotate(FigureRig.UpperArmL, (0f, new(legSwing - 20, 0, -14)), (h, new(-legSwing - 20, 0, -14)), (cycle, new(legSwing - 20, 0, -14)))
            .Rotate(FigureRig.UpperArmR, (0f, new(-legSwing - 20, 0, 14)), (h, new(legSwing - 20, 0, 14)), (cycle, new(-legSwing - 20, 0, 14)))
            .Rotate(FigureRig.LowerArmL, (0f, new(-35, 0, 0)), (cycle, new(-35, 0, 0)))
            .Rotate(FigureRig.LowerArmR, (0f, new(-35, 0, 0)), (cycle, new(-35, 0, 0)))
            .Move(FigureRig.Hips, (0f, new(0, hips, 0)), (h * 0.5f, new(0, hips + 0.06f, 0)), (h, new(0, hips, 0)), (h * 1.5f, new(0, hips + 0.06f, 0)), (cycle, new(0, hips, 0)))
            .RootMotion((0f, Vector3.Zero, 0f), (cycle, new Vector3(0, 0, speed * cycle), 0f));
    }

    /// <summary>Both arms up over the head and down on the victim.</summary>
    public static AnimationClip Attack() => new AnimationClip("monster attack", 0.9f, loop: false)
        .Rotate(FigureRig.Spine, (0f, new(15, 0, 0)), (0.35f, new(-15, 0, 0)), (0.55f, new(40, 0, 0)), (0.9f, new(15, 0, 0)))
        .Rotate(FigureRig.UpperArmL, (0f, new(-10, 0, -12)), (0.35f, new(-170, 0, -20)), (0.55f, new(-40, 0, -10)), (0.9f, new(-10, 0, -12)))
        .Rotate(FigureRig.UpperArmR, (0f, new(-10, 0, 12)), (0.35f, new(-170, 0, 20)), (0.55f, new(-40, 0, 10)), (0.9f, new(-10, 0, 12)))
        .Rotate(FigureRig.LowerArmL, (0f, new(-25, 0, 0)), (0.35f, new(-60, 0, 0)), (0.55f, new(-5, 0, 0)), (0.9f, new(-25, 0, 0)))
        .Rotate(FigureRig.LowerArmR, (0f, new(-25, 0, 0)), (0.35f, new(-60, 0, 0)), (0.55f, new(-5, 0, 0)), (0.9f, new(-25, 0, 0)))
        .Rotate(FigureRig.Head, (0f, new(-20, 0, 0)), (0.35f, new(-35, 0, 0)), (0.9f, new(-20, 0, 0)));

    /// <summary>Thrown back: the chest and head snap up and the arms fly out.</summary>
    public static AnimationClip Hurt() => new AnimationClip("monster hurt", 0.7f, loop: false)
        .Rotate(FigureRig.Spine, (0f, new(18, 0, 0)), (0.15f, new(-25, 0, 6)), (0.7f, new(18, 0, 0)))
        .Rotate(FigureRig.Head, (0f, new(-20, 0, 0)), (0.15f, new(-45, 10, 0)), (0.7f, new(-20, 0, 0)))
        .Rotate(FigureRig.UpperArmL, (0f, new(-10, 0, -12)), (0.15f, new(-30, 0, -70)), (0.7f, new(-10, 0, -12)))
        .Rotate(FigureRig.UpperArmR, (0f, new(-10, 0, 12)), (0.15f, new(-30, 0, 70)), (0.7f, new(-10, 0, 12)))
        .RootMotion((0f, Vector3.Zero, 0f), (0.2f, new Vector3(0, 0, -0.35f), 0f), (0.7f, new Vector3(0, 0, -0.4f), 0f));

    /// <summary>Rest, patrol and chase on "locomotion" (0, 1, 2), with the blow and the recoil on their triggers.</summary>
    public static AnimatorController Controller() => CreatureController.Build(Rest(), Patrol(), Chase(), Attack(), Hurt());
}

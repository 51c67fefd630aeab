/*
 * Builds the player's clips from hand-set keys and wires them into two animator controllers.
 * HeadBob() blends three small loops on a camera rig node, while Avatar() joins the body clips
 * made here with the idle, walk, run and crouch clips from FigureClips into one layer of states.
 * Outside code steers both through named parameters, and those names are plain strings that must
 * match between the declarations, the blend trees and the conditions. Nothing is cached, so a call
 * gives a new set of clips and states. Several clips are meant to follow one another, so their
 * first and last poses have to agree.
 */
namespace Nightrail.Game;

/// <summary>
/// The player's clips beyond walking and running: crouching, the jump and the fall, soft and hard
/// landings, the step-turns, the vault and the camera rig's head bob. Keyed in code on the figure's bones.
/// </summary>
public static class PlayerClips
{
    public static AnimationClip CrouchWalk()
    {
        // The thighs swap between -95 and -65 half a cycle apart, with the knees fixed at 100. The
        // hips rise by 0.02 at 0.3 and 0.9 s, midway between the thighs' extremes, which gives one
        // rise per step.
        var clip = new AnimationClip("crouch walk", 1.2f, loop: true)
            .Move(FigureRig.Hips, (0f, new(0, 0.6f, 0)), (0.3f, new(0, 0.62f, 0)), (0.6f, new(0, 0.6f, 0)), (0.9f, new(0, 0.62f, 0)), (1.2f, new(0, 0.6f, 0)))
            .Rotate(FigureRig.UpperLegL, (0f, new(-95, 0, 0)), (0.6f, new(-65, 0, 0)), (1.2f, new(-95, 0, 0)))
            .Rotate(FigureRig.UpperLegR, (0f, new(-65, 0, 0)), (0.6f, new(-95, 0, 0)), (1.2f, new(-65, 0, 0)))
            .Rotate(FigureRig.LowerLegL, (0f, new(100, 0, 0)), (1.2f, new(100, 0, 0)))
            .Rotate(FigureRig.LowerLegR, (0f, new(100, 0, 0)), (1.2f, new(100, 0, 0)))
            .Rotate(FigureRig.Chest, (0f, new(18, 0, 0)), (1.2f, new(18, 0, 0)));
        // The footsteps fall where the thighs are at their extremes, 0 and half of the 1.2 s
        // cycle. There is none at 1.2, because the loop's return to 0 already gives that step.
        // Move these times if the cycle changes.
        clip.AddEvent(new AnimationEvent(0f, "PlayStep") { intParameter = 0 });
        clip.AddEvent(new AnimationEvent(0.6f, "PlayStep") { intParameter = 0 });
        return clip;
    }

    /// <summary>
    /// Ends tucked and does not return to its first pose, since the fall or a landing takes over
    /// from there.
    /// </summary>
    public static AnimationClip Jump() => new AnimationClip("jump", 0.3f, loop: false)
        .Move(FigureRig.Hips, (0f, new(0, 0.9f, 0)), (0.3f, new(0, 0.95f, 0)))
        .Rotate(FigureRig.UpperLegL, (0f, new(-10, 0, 0)), (0.3f, new(-50, 0, 0)))
        .Rotate(FigureRig.LowerLegL, (0f, new(10, 0, 0)), (0.3f, new(70, 0, 0)))
        .Rotate(FigureRig.UpperLegR, (0f, new(5, 0, 0)), (0.3f, new(10, 0, 0)))
        .Rotate(FigureRig.UpperArmL, (0f, new(0, 0, -10)), (0.3f, new(-40, 0, -30)))
        .Rotate(FigureRig.UpperArmR, (0f, new(0, 0, 10)), (0.3f, new(-40, 0, 30)));

    /// <summary>
    /// Loops because the length of a drop isn't known beforehand. Only the arms sway; the left leg
    /// is held bent by equal keys.
    /// </summary>
    public static AnimationClip Fall() => new AnimationClip("fall", 0.8f, loop: true)
        .Rotate(FigureRig.UpperArmL, (0f, new(-30, 0, -40)), (0.4f, new(-40, 0, -50)), (0.8f, new(-30, 0, -40)))
        .Rotate(FigureRig.UpperArmR, (0f, new(-30, 0, 40)), (0.4f, new(-40, 0, 50)), (0.8f, new(-30, 0, 40)))
        .Rotate(FigureRig.UpperLegL, (0f, new(-25, 0, 0)), (0.8f, new(-25, 0, 0)))
        .Rotate(FigureRig.LowerLegL, (0f, new(40, 0, 0)), (0.8f, new(40, 0, 0)));

    public static AnimationClip Land(bool hard)
    {
        // The depth is the height the hips sink to, so the smaller number is the deeper crouch:
        // from 0.95 a hard landing drops 0.4 and a soft one 0.15.
        float length = hard ? 0.6f : 0.25f, depth = hard ? 0.55f : 0.8f;
        // The lowest point comes at 35% of the length, 0.21 s for hard and about 0.09 s for soft,
        // so the keys stay in order if a length is changed. Both variants end upright, ready to
        // blend into the standing state.
        return new AnimationClip(hard ? "hard landing" : "soft landing", length, loop: false)
            .Move(FigureRig.Hips, (0f, new(0, 0.95f, 0)), (length * 0.35f, new(0, depth, 0)), (length, new(0, 0.95f, 0)))
            .Rotate(FigureRig.UpperLegL, (0f, new(0, 0, 0)), (length * 0.35f, new(hard ? -80 : -40, 0, 0)), (length, new(0, 0, 0)))
            .Rotate(FigureRig.UpperLegR, (0f, new(0, 0, 0)), (length * 0.35f, new(hard ? -80 : -40, 0, 0)), (length, new(0, 0, 0)))
            .Rotate(FigureRig.LowerLegL, (0f, new(0, 0, 0)), (length * 0.35f, new(hard ? 110 : 60, 0, 0)), (length, new(0, 0, 0)))
            .Rotate(FigureRig.LowerLegR, (0f, new(0, 0, 0)), (length * 0.35f, new(hard ? 110 : 60, 0, 0)), (length, new(0, 0, 0)))
            .Rotate(FigureRig.Chest, (0f, new(0, 0, 0)), (length * 0.35f, new(hard ? 35 : 12, 0, 0)), (length, new(0, 0, 0)));
    }

    /// <summary>A shuffle of the feet toward one side; the body's yaw itself follows the camera.</summary>
    public static AnimationClip StepTurn(bool right)
    {
        // The sign mirrors the yaw alone: 12 degrees on the thighs for right, -12 for left. The
        // left leg steps first in both directions.
        float s = right ? 1f : -1f;
        // The hips' yaw returns to 0 by the end, so the clip leaves no turn of its own behind.
        return new AnimationClip(right ? "step turn right" : "step turn left", 0.45f, loop: false)
            .Rotate(FigureRig.UpperLegL, (0f, new(0, 0, 0)), (0.15f, new(-25, 12 * s, 0)), (0.45f, new(0, 0, 0)))
            .Rotate(FigureRig.UpperLegR, (0f, new(0, 0, 0)), (0.3f, new(-25, 12 * s, 0)), (0.45f, new(0, 0, 0)))
            .Rotate(FigureRig.Hips, (0f, new(0, 0, 0)), (0.2f, new(0, 10 * s, 0)), (0.45f, new(0, 0, 0)));
    }

    /// <summary>Over an obstacle: the figure rises, tucks and travels forward 1.6 m (root motion).</summary>
    public static AnimationClip Vault() => new AnimationClip("vault", 0.9f, loop: false)
        .Move(FigureRig.Hips, (0f, new(0, 0.95f, 0)), (0.35f, new(0, 1.5f, 0)), (0.7f, new(0, 1.1f, 0)), (0.9f, new(0, 0.95f, 0)))
        .Rotate(FigureRig.UpperLegL, (0f, new(0, 0, 0)), (0.35f, new(-90, 0, 0)), (0.9f, new(0, 0, 0)))
        .Rotate(FigureRig.UpperLegR, (0f, new(0, 0, 0)), (0.35f, new(-90, 0, 0)), (0.9f, new(0, 0, 0)))
        .Rotate(FigureRig.LowerLegL, (0f, new(0, 0, 0)), (0.35f, new(110, 0, 0)), (0.9f, new(0, 0, 0)))
        .Rotate(FigureRig.LowerLegR, (0f, new(0, 0, 0)), (0.35f, new(110, 0, 0)), (0.9f, new(0, 0, 0)))
        .Rotate(FigureRig.UpperArmL, (0f, new(0, 0, -6)), (0.3f, new(-70, 0, -10)), (0.9f, new(0, 0, -6)))
        .Rotate(FigureRig.UpperArmR, (0f, new(0, 0, 6)), (0.3f, new(-70, 0, 10)), (0.9f, new(0, 0, 6)))
        .RootMotion((0f, Vector3.Zero, 0f), (0.9f, new Vector3(0, 0, 1.6f), 0f));

    /// <summary>Falling dead onto the back, and lying there (the copies of dead players).</summary>
    public static AnimationClip Die() => new AnimationClip("die", 0.9f, loop: false)
        .Move(FigureRig.Hips, (0f, new(0, 0.95f, 0)), (0.35f, new(0, 0.6f, -0.15f)), (0.9f, new(0, 0.18f, -0.55f)))
        .Rotate(FigureRig.Hips, (0f, new(0, 0, 0)), (0.35f, new(-30, 0, 0)), (0.9f, new(-86, 0, 0)))
        .Rotate(FigureRig.UpperLegL, (0f, new(0, 0, 0)), (0.35f, new(-50, 0, 0)), (0.9f, new(-6, 0, -8)))
        .Rotate(FigureRig.UpperLegR, (0f, new(0, 0, 0)), (0.35f, new(-40, 0, 0)), (0.9f, new(-10, 0, 8)))
        .Rotate(FigureRig.LowerLegL, (0f, new(0, 0, 0)), (0.35f, new(70, 0, 0)), (0.9f, new(12, 0, 0)))
        .Rotate(FigureRig.LowerLegR, (0f, new(0, 0, 0)), (0.35f, new(60, 0, 0)), (0.9f, new(20, 0, 0)))
        .Rotate(FigureRig.UpperArmL, (0f, new(0, 0, -6)), (0.35f, new(-60, 0, -30)), (0.9f, new(0, 0, -70)))
        .Rotate(FigureRig.UpperArmR, (0f, new(0, 0, 6)), (0.35f, new(-60, 0, 30)), (0.9f, new(0, 0, 75)));

    /// <summary>Getting up from the back over two seconds: onto the knees, then standing.</summary>
    public static AnimationClip Rise() => new AnimationClip("rise", 2f, loop: false)
        .Move(FigureRig.Hips, (0f, new(0, 0.18f, -0.55f)), (0.8f, new(0, 0.4f, -0.2f)), (1.4f, new(0, 0.62f, 0)), (2f, new(0, 0.95f, 0)))
        .Rotate(FigureRig.Hips, (0f, new(-86, 0, 0)), (0.8f, new(-10, 0, 0)), (1.4f, new(12, 0, 0)), (2f, new(0, 0, 0)))
        .Rotate(FigureRig.UpperLegL, (0f, new(-6, 0, -8)), (0.8f, new(-100, 0, 0)), (1.4f, new(-80, 0, 0)), (2f, new(0, 0, 0)))
        .Rotate(FigureRig.UpperLegR, (0f, new(-10, 0, 8)), (0.8f, new(-20, 0, 0)), (1.4f, new(-60, 0, 0)), (2f, new(0, 0, 0)))
        .Rotate(FigureRig.LowerLegL, (0f, new(12, 0, 0)), (0.8f, new(120, 0, 0)), (1.4f, new(90, 0, 0)), (2f, new(0, 0, 0)))
        .Rotate(FigureRig.LowerLegR, (0f, new(20, 0, 0)), (0.8f, new(100, 0, 0)), (1.4f, new(70, 0, 0)), (2f, new(0, 0, 0)))
        .Rotate(FigureRig.UpperArmL, (0f, new(0, 0, -70)), (0.8f, new(-40, 0, -20)), (2f, new(0, 0, -6)))
        .Rotate(FigureRig.UpperArmR, (0f, new(0, 0, 75)), (0.8f, new(-40, 0, 20)), (2f, new(0, 0, 6)));

    /// <summary>The camera rig's bob: still, walking and running, on the float "control" (0, 1, 2).</summary>
    public static AnimatorController HeadBob()
    {
        var c = new AnimatorController()
            .AddParameter("control", AnimatorParameterType.Float)
            .AddParameter("apuntar", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Bob");
        // The thresholds match the values of "control". The still clip has zero height and sway,
        // so a value of 0.5 lies halfway between no bob and the walking one.
        layer.AddState("Bob", new BlendTree1D("control")
            .Add(Bob("still", 1f, 0f, 0f), 0f)
            .Add(Bob("walk bob", 0.55f, 0.03f, 0.015f), 1f)
            .Add(Bob("run bob", 0.36f, 0.055f, 0.025f), 2f));
        return c;
    }

    private static AnimationClip Bob(string name, float cycle, float up, float side)
    {
        // Quarter cycles give two rises for one sway to each side, like a left and a right step.
        // The walking bob peaks at 0.1375 s on one side and at 0.4125 s on the other, passing
        // through the centre between them.
        float q = cycle / 4f;
        return new AnimationClip(name, cycle, loop: true).Move(PlayerRig.BobNode,
            (0f, new(0, 0, 0)), (q, new(side, up, 0)), (2 * q, new(0, 0, 0)), (3 * q, new(-side, up, 0)), (cycle, new(0, 0, 0)));
    }

    /// <summary>
    /// The avatar's controller. Layer 0: "Reposo" (idle, walk and run on "RotarCaminar") and
    /// "ReposoAgachado" on the ground; the jump, the fall and the landings ("aterrizar" 2 soft, 1 hard);
    /// step-turns on "rotarLR"; the vault ("accion" 2 with "forceToStand"), tagged "root"; the rising
    /// ("accion" 2 alone); and a copy's death ("accion" 2 with "muerto"), which stands up when "accion" is 0.
    /// </summary>
    public static AnimatorController Avatar()
    {
        // "onGround" starts true, because the standing state falls as soon as it is false and a
        // new avatar would otherwise begin by falling.
        var c = new AnimatorController()
            .AddParameter("RotarCaminar", AnimatorParameterType.Float)
            .AddParameter("correr", AnimatorParameterType.Float)
            .AddParameter("rotar", AnimatorParameterType.Float)
            .AddParameter("agachado", AnimatorParameterType.Bool)
            .AddParameter("onGround", AnimatorParameterType.Bool, 1f)
            .AddParameter("saltar", AnimatorParameterType.Bool)
            .AddParameter("horizontal", AnimatorParameterType.Float)
            .AddParameter("vertical", AnimatorParameterType.Float)
            .AddParameter("rotarLR", AnimatorParameterType.Int)
            .AddParameter("aterrizar", AnimatorParameterType.Int)
            .AddParameter("clone", AnimatorParameterType.Bool)
            .AddParameter("forceToStand", AnimatorParameterType.Bool)
            .AddParameter("accion", AnimatorParameterType.Int)
            .AddParameter("muerto", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base Layer");
        var ground = layer.AddState("Reposo", new BlendTree1D("RotarCaminar")
            .Add(FigureClips.Idle(), 0f).Add(FigureClips.Walk(), 1f).Add(FigureClips.Run(), 2f), "locomotion");
        // This tree stops at 1, as there is no crouched run. It shares the "locomotion" tag with
        // the standing state, so code that checks the tag sees both alike.
        var crouched = layer.AddState("ReposoAgachado", new BlendTree1D("RotarCaminar")
            .Add(FigureClips.Crouch(), 0f).Add(CrouchWalk(), 1f), "locomotion");
        var jump = layer.AddState("Saltar", Jump());
        var fall = layer.AddState("Caer", Fall());
        var soft = layer.AddState("AterrizarSuave", Land(hard: false));
        var hard = layer.AddState("AterrizarFuerte", Land(hard: true));
        var right = layer.AddState("GirarDerecha", StepTurn(right: true));
        var left = layer.AddState("GirarIzquierda", StepTurn(right: false));
        var vault = layer.AddState("Accion", Vault(), "root");

        // This pair tests one flag both ways, so the two conditions can't hold together and make
        // the states flicker.
        ground.AddTransition(crouched, 0.25f).When("agachado", AnimatorConditionMode.If);
        crouched.AddTransition(ground, 0.25f).When("agachado", AnimatorConditionMode.IfNot);
        // Only the standing state leads to the jump; a crouched avatar has to stand up first.
        ground.AddTransition(jump, 0.08f).When("saltar", AnimatorConditionMode.If);
        foreach (var from in new[] { ground, crouched, jump })
        {
            var t = from.AddTransition(fall, 0.15f).When("onGround", AnimatorConditionMode.IfNot);
            // The feet leave the ground early in a jump, so without the exit time the fall would
            // cut the take-off short. Walking off an edge has no clip to wait for.
            if (from == jump) t.hasExitTime = true;
        }
        // The jump is included so that a hop which lands before the fall has begun still gets its
        // landing.
        foreach (var from in new[] { fall, jump })
        {
            // Added ahead of the soft landing because the conditions of both can hold at once.
            from.AddTransition(hard, 0.08f).When("aterrizar", AnimatorConditionMode.Equals, 1f);
            // The soft landing goes by "onGround" and "saltar", not by "aterrizar". Testing that
            // "saltar" is off keeps a jump from ending at once while the avatar is still on the
            // ground.
            from.AddTransition(soft, 0.08f).When("onGround", AnimatorConditionMode.If).When("saltar", AnimatorConditionMode.IfNot);
        }
        // Landings have no condition and leave on time alone. They go to the standing state, which
        // passes on to the crouch if "agachado" is set.
        foreach (var landing in new[] { soft, hard })
            landing.AddTransition(ground, 0.12f).hasExitTime = true;
        foreach (var from in new[] { ground, crouched })
        {
            // 2 turns right and 1 turns left; any other value starts no turn.
            from.AddTransition(right, 0.08f).When("rotarLR", AnimatorConditionMode.Equals, 2f);
            from.AddTransition(left, 0.08f).When("rotarLR", AnimatorConditionMode.Equals, 1f);
        }
        foreach (var turn in new[] { right, left })
            turn.AddTransition(ground, 0.1f).hasExitTime = true;
        layer.AddAnyStateTransition(vault, 0.1f).When("accion", AnimatorConditionMode.Equals, 2f).When("forceToStand", AnimatorConditionMode.If);
        // The vault ends when "accion" returns to 0, not when its clip runs out, so whoever sets
        // it to 2 must also reset it.
        vault.AddTransition(ground, 0.2f).When("accion", AnimatorConditionMode.Equals, 0f);

        // The last keys of Die() are the first keys of Rise(), with the hips at 0.18 high, 0.55
        // back and pitched -86. Change them together, or the body will jump as it starts to get
        // up.
        var dead = layer.AddState("Muerto", Die());
        var rise = layer.AddState("Levantarse", Rise());
        layer.AddAnyStateTransition(dead, 0.15f).When("accion", AnimatorConditionMode.Equals, 2f).When("muerto", AnimatorConditionMode.If);
        // The two negative tests keep this apart from the vault and the death, which also use
        // "accion" 2. With 2 and both flags off, only the rising matches.
        layer.AddAnyStateTransition(rise, 0.2f).When("accion", AnimatorConditionMode.Equals, 2f)
            .When("forceToStand", AnimatorConditionMode.IfNot).When("muerto", AnimatorConditionMode.IfNot);
        // A copy that lay dead gets up where it was placed; the local player's rising ends when "accion" goes back to 0.
        dead.AddTransition(rise, 0.1f).When("accion", AnimatorConditionMode.Equals, 0f).When("muerto", AnimatorConditionMode.IfNot);
        // Both parts are needed. A reset of "accion" during the two seconds doesn't cut the clip
        // short, and a copy coming from "Muerto", where "accion" is already 0, still plays it
        // through.
        rise.AddTransition(ground, 0.25f).When("accion", AnimatorConditionMode.Equals, 0f).hasExitTime = true;
        return c;
    }
}

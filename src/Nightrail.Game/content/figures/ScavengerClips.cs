namespace Nightrail.Game;

using static ScavengerRig;

/// <summary>
/// The scavenger's clips, keyed on its bones: a crouched, sniffing rest with a twitching tail, a trot
/// (diagonal legs together), a bounding run (front pair, then hind pair), a lunge that snaps the jaw,
/// and a yelping recoil when it is hurt.
/// </summary>
public static class ScavengerClips
{
    public static AnimationClip Rest() => new AnimationClip("scavenger rest", 2.4f, loop: true)
        .Rotate(Back, (0f, new(0, 0, 0)), (1.2f, new(-3, 0, 0)), (2.4f, new(0, 0, 0)))
        .Rotate(Neck, (0f, new(10, -12, 0)), (0.8f, new(16, 14, 0)), (1.6f, new(12, 0, 0)), (2.4f, new(10, -12, 0)))
        .Rotate(Head, (0f, new(10, 0, 0)), (0.4f, new(18, 0, 0)), (0.6f, new(10, 0, 0)), (2.4f, new(10, 0, 0)))
        .Rotate(Jaw, (0f, new(0, 0, 0)), (1.2f, new(8, 0, 0)), (2.4f, new(0, 0, 0)))
        .Rotate(Tail, (0f, new(-20, -15, 0)), (0.6f, new(-24, 15, 0)), (1.2f, new(-20, -15, 0)), (1.8f, new(-24, 15, 0)), (2.4f, new(-20, -15, 0)))
        .Move(Pelvis, (0f, PelvisRest), (1.2f, PelvisRest + new Vector3(0, -0.02f, 0)), (2.4f, PelvisRest));

    /// <summary>A trot: the left fore and the right hind leg swing together, then the other pair.</summary>
    public static AnimationClip Walk() => Gait("scavenger walk", 0.9f, 26f, 30f, trot: true);

    /// <summary>A bound: both fore legs reach together and the hind legs drive, half a stride behind, with the back flexing.</summary>
    public static AnimationClip Run() => Gait("scavenger run", 0.5f, 48f, 55f, trot: false);

    private static AnimationClip Gait(string name, float cycle, float swing, float bend, bool trot)
    {
        float h = cycle / 2f, q = cycle / 4f;
        // The phase of each leg: a trot pairs diagonals, a bound pairs the fore legs and the hind legs.
        float fl = 1f, fr = trot ? -1f : 1f, hl = -1f, hr = trot ? 1f : -1f;
        var clip = new AnimationClip(name, cycle, loop: true);
        Leg(clip, FrontUpperL, FrontLowerL, fl, swing, bend, cycle);
        Leg(clip, FrontUpperR, FrontLowerR, fr, swing, bend, cycle);
        Leg(clip, HindUpperL, HindLowerL, hl, swing, -bend, cycle);
        Leg(clip, HindUpperR, HindLowerR, hr, swing, -bend, cycle);
        float flex = trot ? 3f : 12f;
        float bob = trot ? 0.03f : 0.08f;
        return clip
            .Rotate(Back, (0f, new(flex, 0, 0)), (h, new(-flex, 0, 0)), (cycle, new(flex, 0, 0)))
            .Rotate(Neck, (0f, new(8, 0, 0)), (h, new(14, 0, 0)), (cycle, new(8, 0, 0)))
            .Rotate(Head, (0f, new(6, 0, 0)), (h, new(0, 0, 0)), (cycle, new(6, 0, 0)))
            .Rotate(Jaw, (0f, new(trot ? 4 : 18, 0, 0)), (cycle, new(trot ? 4 : 18, 0, 0)))
            .Rotate(Tail, (0f, new(trot ? -15 : 5, -10, 0)), (h, new(trot ? -18 : -5, 10, 0)), (cycle, new(trot ? -15 : 5, -10, 0)))
            .Move(Pelvis, (0f, PelvisRest), (q, PelvisRest + new Vector3(0, bob, 0)), (h, PelvisRest), (h + q, PelvisRest + new Vector3(0, bob, 0)), (cycle, PelvisRest));
    }

    /// <summary>One leg's swing: forward at phase +1's start, back at half the cycle; the lower leg folds on the way forward.</summary>
    private static void Leg(AnimationClip clip, string upper, string lower, float phase, float swing, float bend, float cycle)
    {
        float h = cycle / 2f;
        float s = swing * phase;
        clip.Rotate(upper, (0f, new(-s, 0, 0)), (h, new(s, 0, 0)), (cycle, new(-s, 0, 0)));
        // The fold comes while the leg travels forward: in the second half for phase +1, the first for -1.
        float foldAt = phase > 0 ? h * 1.5f : h * 0.5f;
        clip.Rotate(lower, (0f, Vector3.Zero), (foldAt - h * 0.5f, Vector3.Zero), (foldAt, new(bend, 0, 0)), (foldAt + h * 0.5f, Vector3.Zero), (cycle, Vector3.Zero));
    }

    /// <summary>Crouches back on the hind legs, then lunges with the fore legs reaching and the jaw snapping shut.</summary>
    public static AnimationClip Attack() => new AnimationClip("scavenger attack", 0.7f, loop: false)
        .Move(Pelvis, (0f, PelvisRest), (0.2f, PelvisRest + new Vector3(0, -0.12f, -0.1f)), (0.35f, PelvisRest + new Vector3(0, 0.05f, 0.25f)), (0.7f, PelvisRest))
        .Rotate(Back, (0f, new(0, 0, 0)), (0.2f, new(-12, 0, 0)), (0.35f, new(8, 0, 0)), (0.7f, new(0, 0, 0)))
        .Rotate(Neck, (0f, new(10, 0, 0)), (0.2f, new(-20, 0, 0)), (0.35f, new(15, 0, 0)), (0.7f, new(10, 0, 0)))
        .Rotate(Head, (0f, new(6, 0, 0)), (0.2f, new(-25, 0, 0)), (0.35f, new(20, 0, 0)), (0.7f, new(6, 0, 0)))
        .Rotate(Jaw, (0f, new(0, 0, 0)), (0.25f, new(40, 0, 0)), (0.36f, new(0, 0, 0)), (0.7f, new(0, 0, 0)))
        .Rotate(FrontUpperL, (0f, Vector3.Zero), (0.2f, new(20, 0, 0)), (0.35f, new(-55, 0, 0)), (0.7f, Vector3.Zero))
        .Rotate(FrontUpperR, (0f, Vector3.Zero), (0.2f, new(20, 0, 0)), (0.35f, new(-55, 0, 0)), (0.7f, Vector3.Zero))
        .Rotate(Tail, (0f, new(-20, 0, 0)), (0.35f, new(10, 0, 0)), (0.7f, new(-20, 0, 0)));

    /// <summary>Thrown sideways: the head flies up and round, the back arches and the tail clamps down.</summary>
    public static AnimationClip Hurt() => new AnimationClip("scavenger hurt", 0.6f, loop: false)
        .Rotate(Back, (0f, Vector3.Zero), (0.12f, new(-15, 0, 10)), (0.6f, Vector3.Zero))
        .Rotate(Neck, (0f, new(10, 0, 0)), (0.12f, new(-35, 25, 0)), (0.6f, new(10, 0, 0)))
        .Rotate(Jaw, (0f, Vector3.Zero), (0.12f, new(35, 0, 0)), (0.6f, Vector3.Zero))
        .Rotate(Tail, (0f, new(-20, 0, 0)), (0.12f, new(30, 0, 0)), (0.6f, new(-20, 0, 0)))
        .Move(Pelvis, (0f, PelvisRest), (0.15f, PelvisRest + new Vector3(0, -0.06f, -0.15f)), (0.6f, PelvisRest));

    public static AnimatorController Controller() => CreatureController.Build(Rest(), Walk(), Run(), Attack(), Hurt());
}

namespace Nightrail.Game;

/// <summary>
/// The scavenger's body: a low, hunched four-legged creature about 1.7 m long, its shoulders humped above its
/// hips and its head carried low, rust-brown fur over dark hide, pale spines down its back, a long tail and four
/// small eyes that glow green (unlit, so it reads in the dark and never looks like the monster). Its animator,
/// a body players bump into, a hit-taking part and a navigation agent; the brain is added by whoever places it.
/// </summary>
public static class ScavengerRig
{
    public const string Pelvis = "pelvis", Back = "back", Shoulders = "shoulders", Neck = "neck", Head = "head", Jaw = "jaw", Tail = "tail";
    public const string FrontUpperL = "frontUpper.L", FrontLowerL = "frontLower.L", FrontFootL = "frontFoot.L";
    public const string FrontUpperR = "frontUpper.R", FrontLowerR = "frontLower.R", FrontFootR = "frontFoot.R";
    public const string HindUpperL = "hindUpper.L", HindLowerL = "hindLower.L", HindFootL = "hindFoot.L";
    public const string HindUpperR = "hindUpper.R", HindLowerR = "hindLower.R", HindFootR = "hindFoot.R";

    /// <summary>Where the pelvis rests in the body's frame; the gaits bob it from here.</summary>
    public static readonly Vector3 PelvisRest = new(0, 0.72f, -0.42f);

    private static readonly Color Fur = new(0.45f, 0.27f, 0.16f);
    private static readonly Color DarkFur = new(0.3f, 0.18f, 0.11f);
    private static readonly Color Hide = new(0.18f, 0.13f, 0.1f);
    private static readonly Color Spine = new(0.78f, 0.74f, 0.6f);
    private static readonly Color Maw = new(0.5f, 0.12f, 0.1f);
    private static readonly Color Claw = new(0.85f, 0.82f, 0.72f);

    public static readonly FigureBone[] Bones =
    [
        new(FigureRig.Root, null, Vector3.Zero),
        new(Pelvis, FigureRig.Root, PelvisRest),
        new(Back, Pelvis, new(0, 0.08f, 0.42f)),
        new(Shoulders, Back, new(0, 0.12f, 0.4f)),
        new(Neck, Shoulders, new(0, -0.02f, 0.18f)),
        new(Head, Neck, new(0, -0.12f, 0.2f)),
        new(Jaw, Head, new(0, -0.08f, 0.06f)),
        new(Tail, Pelvis, new(0, 0.04f, -0.18f)),
        new(FrontUpperL, Shoulders, new(-0.2f, -0.06f, 0.02f)),
        new(FrontLowerL, FrontUpperL, new(0, -0.42f, 0)),
        new(FrontFootL, FrontLowerL, new(0, -0.4f, 0)),
        new(FrontUpperR, Shoulders, new(0.2f, -0.06f, 0.02f)),
        new(FrontLowerR, FrontUpperR, new(0, -0.42f, 0)),
        new(FrontFootR, FrontLowerR, new(0, -0.4f, 0)),
        new(HindUpperL, Pelvis, new(-0.19f, -0.02f, 0)),
        new(HindLowerL, HindUpperL, new(0, -0.34f, -0.04f)),
        new(HindFootL, HindLowerL, new(0, -0.32f, 0.06f)),
        new(HindUpperR, Pelvis, new(0.19f, -0.02f, 0)),
        new(HindLowerR, HindUpperR, new(0, -0.34f, -0.04f)),
        new(HindFootR, HindLowerR, new(0, -0.32f, 0.06f)),
    ];

    public static FigurePart[] Parts() =>
    [
        new(Pelvis, FigureShape.Box, new(0.44f, 0.3f, 0.42f), Vector3.Zero, DarkFur),
        new(Back, FigureShape.Box, new(0.5f, 0.34f, 0.56f), new(0, 0.02f, 0), Fur),
        new(Back, FigureShape.Box, new(0.06f, 0.2f, 0.06f), new(0, 0.26f, -0.12f), Spine),
        new(Back, FigureShape.Box, new(0.06f, 0.24f, 0.06f), new(0, 0.28f, 0.12f), Spine),
        new(Shoulders, FigureShape.Box, new(0.62f, 0.42f, 0.46f), Vector3.Zero, Fur),
        new(Shoulders, FigureShape.Box, new(0.4f, 0.16f, 0.36f), new(0, 0.26f, -0.02f), Hide),
        new(Shoulders, FigureShape.Box, new(0.07f, 0.3f, 0.07f), new(0, 0.42f, 0.02f), Spine),
        new(Neck, FigureShape.Box, new(0.22f, 0.22f, 0.28f), new(0, 0, 0.06f), DarkFur),
        new(Head, FigureShape.Box, new(0.3f, 0.24f, 0.32f), new(0, 0, 0.06f), Hide),
        new(Head, FigureShape.Box, new(0.2f, 0.14f, 0.24f), new(0, -0.02f, 0.3f), Hide),
        new(Head, FigureShape.Box, new(0.05f, 0.18f, 0.05f), new(-0.11f, 0.17f, -0.04f), Spine),
        new(Head, FigureShape.Box, new(0.05f, 0.18f, 0.05f), new(0.11f, 0.17f, -0.04f), Spine),
        new(Jaw, FigureShape.Box, new(0.18f, 0.06f, 0.3f), new(0, 0, 0.2f), Maw),
        new(Jaw, FigureShape.Box, new(0.16f, 0.05f, 0.03f), new(0, 0.05f, 0.34f), Claw),
        new(Tail, FigureShape.Box, new(0.09f, 0.09f, 0.62f), new(0, 0, -0.3f), Hide),
        new(FrontUpperL, FigureShape.Capsule, new(0.075f, 0.46f, 0), new(0, -0.2f, 0), Fur),
        new(FrontLowerL, FigureShape.Capsule, new(0.055f, 0.44f, 0), new(0, -0.2f, 0), Hide),
        new(FrontFootL, FigureShape.Box, new(0.12f, 0.07f, 0.22f), new(0, 0, 0.06f), Claw),
        new(FrontUpperR, FigureShape.Capsule, new(0.075f, 0.46f, 0), new(0, -0.2f, 0), Fur),
        new(FrontLowerR, FigureShape.Capsule, new(0.055f, 0.44f, 0), new(0, -0.2f, 0), Hide),
        new(FrontFootR, FigureShape.Box, new(0.12f, 0.07f, 0.22f), new(0, 0, 0.06f), Claw),
        new(HindUpperL, FigureShape.Capsule, new(0.09f, 0.4f, 0), new(0, -0.16f, 0), DarkFur),
        new(HindLowerL, FigureShape.Capsule, new(0.06f, 0.38f, 0), new(0, -0.16f, 0), Hide),
        new(HindFootL, FigureShape.Box, new(0.12f, 0.07f, 0.22f), new(0, 0, 0.06f), Claw),
        new(HindUpperR, FigureShape.Capsule, new(0.09f, 0.4f, 0), new(0, -0.16f, 0), DarkFur),
        new(HindLowerR, FigureShape.Capsule, new(0.06f, 0.38f, 0), new(0, -0.16f, 0), Hide),
        new(HindFootR, FigureShape.Box, new(0.12f, 0.07f, 0.22f), new(0, 0, 0.06f), Claw),
    ];

    /// <summary>The figure with its animator, eyes, body, hit-taking part and agent.</summary>
    public static GameObject Body(string name)
    {
        var root = Figure(name);
        // Long and low: a box players bump into; the navigation grid never counts it (its layer is not baked).
        root.AddComponent<BoxCollider>(c =>
        {
            c.size = new Vector3(0.7f, 0.9f, 1.6f);
            c.center = new Vector3(0, 0.55f, 0.1f);
        });
        root.AddComponent<DamageEnemy>();
        root.AddComponent<EnemyHealth>();
        root.AddComponent<NavAgent>(a =>
        {
            a.speed = 0f;
            a.acceleration = 14f;
            a.updateRotation = false;
        });
        return root;
    }

    /// <summary>The figure alone with its animator and glowing eyes (a menu shows it too).</summary>
    public static GameObject Figure(string name)
    {
        var root = CreatureBody.Build(name, Bones, Parts(), ScavengerClips.Controller(), out var byName);
        Eyes(byName[Head]);
        return root;
    }

    private static void Eyes(Transform head)
    {
        var glow = CreatureBody.Glow("scavenger eyes", new Color(0.55f, 1f, 0.2f), new Color(1.2f, 3f, 0.5f));
        Vector3 big = new(0.06f, 0.05f, 0.04f), small = new(0.045f, 0.04f, 0.03f);
        CreatureBody.Eyes(head, glow,
        [
            ("eye 1", new(-0.07f, 0.05f, 0.23f), big), ("eye 2", new(0.07f, 0.05f, 0.23f), big),
            ("eye 3", new(-0.11f, 0.08f, 0.15f), small), ("eye 4", new(0.11f, 0.08f, 0.15f), small),
        ]);
    }
}

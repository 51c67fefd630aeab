namespace Nightrail.Game;

/// <summary>
/// The monster's body: the figure's bones stretched to about 2.6 m, long arms with claws, a gaunt head
/// with eyes that glow (unlit, so the creature reads against the night), its animator, a body players
/// bump into and its navigation agent, the brain and the chase music switch, and the network view all its calls go through.
/// </summary>
public static class MonsterRig
{
    public const float HipHeight = 1.35f;

    /// <summary>The scene view id of the one monster of the game scene.</summary>
    public const int ViewId = 40;

    private static readonly Color Hide = new(0.2f, 0.2f, 0.22f);
    private static readonly Color Bone = new(0.72f, 0.7f, 0.62f);
    private static readonly Color Sinew = new(0.36f, 0.14f, 0.12f);
    private static readonly Color Claw = new(0.9f, 0.88f, 0.8f);

    public static readonly FigureBone[] Bones =
    [
        new(FigureRig.Root, null, Vector3.Zero),
        new(FigureRig.Hips, FigureRig.Root, new(0, HipHeight, 0)),
        new(FigureRig.Spine, FigureRig.Hips, new(0, 0.18f, 0)),
        new(FigureRig.Chest, FigureRig.Spine, new(0, 0.32f, 0)),
        new(FigureRig.Neck, FigureRig.Chest, new(0, 0.4f, 0.05f)),
        new(FigureRig.Head, FigureRig.Neck, new(0, 0.14f, 0.08f)),
        new(FigureRig.ShoulderL, FigureRig.Chest, new(-0.14f, 0.32f, 0)),
        new(FigureRig.UpperArmL, FigureRig.ShoulderL, new(-0.2f, 0, 0)),
        new(FigureRig.LowerArmL, FigureRig.UpperArmL, new(0, -0.5f, 0)),
        new(FigureRig.HandL, FigureRig.LowerArmL, new(0, -0.48f, 0)),
        new(FigureRig.ShoulderR, FigureRig.Chest, new(0.14f, 0.32f, 0)),
        new(FigureRig.UpperArmR, FigureRig.ShoulderR, new(0.2f, 0, 0)),
        new(FigureRig.LowerArmR, FigureRig.UpperArmR, new(0, -0.5f, 0)),
        new(FigureRig.HandR, FigureRig.LowerArmR, new(0, -0.48f, 0)),
        new(FigureRig.UpperLegL, FigureRig.Hips, new(-0.16f, -0.06f, 0)),
        new(FigureRig.LowerLegL, FigureRig.UpperLegL, new(0, -0.62f, 0)),
        new(FigureRig.FootL, FigureRig.LowerLegL, new(0, -0.62f, 0)),
        new(FigureRig.UpperLegR, FigureRig.Hips, new(0.16f, -0.06f, 0)),
        new(FigureRig.LowerLegR, FigureRig.UpperLegR, new(0, -0.62f, 0)),
        new(FigureRig.FootR, FigureRig.LowerLegR, new(0, -0.62f, 0)),
    ];

    public static FigurePart[] Parts() =>
    [
        new(FigureRig.Hips, FigureShape.Box, new(0.5f, 0.24f, 0.32f), new(0, 0.02f, 0), Sinew),
        new(FigureRig.Spine, FigureShape.Box, new(0.56f, 0.36f, 0.42f), new(0, 0.16f, 0), Hide),
        new(FigureRig.Chest, FigureShape.Box, new(0.86f, 0.5f, 0.56f), new(0, 0.2f, 0.02f), Hide),
        new(FigureRig.Chest, FigureShape.Box, new(0.5f, 0.1f, 0.46f), new(0, 0.05f, 0.02f), Bone),
        new(FigureRig.Neck, FigureShape.Capsule, new(0.09f, 0.22f, 0), new(0, 0.08f, 0), Sinew),
        new(FigureRig.Head, FigureShape.Box, new(0.3f, 0.32f, 0.4f), new(0, 0.14f, 0.06f), Bone),
        new(FigureRig.Head, FigureShape.Box, new(0.24f, 0.1f, 0.22f), new(0, 0.0f, 0.22f), Bone),
        new(FigureRig.UpperArmL, FigureShape.Capsule, new(0.09f, 0.54f, 0), new(0, -0.25f, 0), Hide),
        new(FigureRig.LowerArmL, FigureShape.Capsule, new(0.075f, 0.52f, 0), new(0, -0.24f, 0), Sinew),
        new(FigureRig.HandL, FigureShape.Box, new(0.16f, 0.24f, 0.1f), new(0, -0.1f, 0), Claw),
        new(FigureRig.UpperArmR, FigureShape.Capsule, new(0.09f, 0.54f, 0), new(0, -0.25f, 0), Hide),
        new(FigureRig.LowerArmR, FigureShape.Capsule, new(0.075f, 0.52f, 0), new(0, -0.24f, 0), Sinew),
        new(FigureRig.HandR, FigureShape.Box, new(0.16f, 0.24f, 0.1f), new(0, -0.1f, 0), Claw),
        new(FigureRig.UpperLegL, FigureShape.Capsule, new(0.11f, 0.66f, 0), new(0, -0.31f, 0), Hide),
        new(FigureRig.LowerLegL, FigureShape.Capsule, new(0.085f, 0.64f, 0), new(0, -0.3f, 0), Sinew),
        new(FigureRig.FootL, FigureShape.Box, new(0.16f, 0.1f, 0.34f), new(0, -0.02f, 0.08f), Claw),
        new(FigureRig.UpperLegR, FigureShape.Capsule, new(0.11f, 0.66f, 0), new(0, -0.31f, 0), Hide),
        new(FigureRig.LowerLegR, FigureShape.Capsule, new(0.085f, 0.64f, 0), new(0, -0.3f, 0), Sinew),
        new(FigureRig.FootR, FigureShape.Box, new(0.16f, 0.1f, 0.34f), new(0, -0.02f, 0.08f), Claw),
    ];

    /// <summary>The figure with its animator, eyes and agent; the brain is added by whoever places it.</summary>
    public static GameObject Body(string name)
    {
        var root = Figure(name, Parts());
        // Players bump into it instead of walking through; the navigation grid never counts it (its layer is not baked).
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = 0.45f;
            c.height = 2.6f;
            c.center = new Vector3(0, 1.3f, 0);
        });
        // Turret shots that strike the body count once each.
        root.AddComponent<DamageEnemy>();
        root.AddComponent<NavAgent>(a =>
        {
            a.speed = 0f;
            a.acceleration = 12f;
            a.updateRotation = false;
        });
        return root;
    }

    /// <summary>The figure alone, drawn in <paramref name="parts"/>, with its animator and glowing eyes (a menu shows it too).</summary>
    public static GameObject Figure(string name, FigurePart[] parts)
    {
        var root = CreatureBody.Build(name, Bones, parts, MonsterClips.Controller(), out var byName);
        Eyes(byName[FigureRig.Head]);
        return root;
    }

    private static void Eyes(Transform head)
    {
        var glow = CreatureBody.Glow("monster eyes", new Color(1f, 0.35f, 0.1f), new Color(3f, 1f, 0.3f));
        var size = new Vector3(0.11f, 0.08f, 0.05f);
        CreatureBody.Eyes(head, glow, [("eye.L", new(-0.085f, 0.2f, 0.26f), size), ("eye.R", new(0.085f, 0.2f, 0.26f), size)]);
    }
}

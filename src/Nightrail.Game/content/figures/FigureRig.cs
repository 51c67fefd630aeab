namespace Nightrail.Game;

public enum FigureShape { Box, Capsule }

/// <summary>A bone of the figure: its name, its parent's name (null for the root) and its offset from the parent.</summary>
public readonly record struct FigureBone(string name, string? parent, Vector3 localPosition);

/// <summary>
/// One drawn part of the figure, carried by a bone: a box (<see cref="size"/> is its size) or an upright
/// capsule (<see cref="size"/>.X is the radius, .Y the height end to end), centred at <see cref="offset"/>
/// in the bone's frame. The renderer draws these; clips move the bones.
/// </summary>
public readonly record struct FigurePart(string bone, FigureShape shape, Vector3 size, Vector3 offset, Color color);

/// <summary>
/// The low-poly figure of the players: twenty named bones from the hips up and down, with box and
/// capsule parts. Facing +z, feet at the origin, about 1.8 m tall.
/// </summary>
public static class FigureRig
{
    public const string Root = "root", Hips = "hips", Spine = "spine", Chest = "chest", Neck = "neck", Head = "head";
    public const string ShoulderL = "shoulder.L", UpperArmL = "upperArm.L", LowerArmL = "lowerArm.L", HandL = "hand.L";
    public const string ShoulderR = "shoulder.R", UpperArmR = "upperArm.R", LowerArmR = "lowerArm.R", HandR = "hand.R";
    public const string UpperLegL = "upperLeg.L", LowerLegL = "lowerLeg.L", FootL = "foot.L";
    public const string UpperLegR = "upperLeg.R", LowerLegR = "lowerLeg.R", FootR = "foot.R";

    public static readonly FigureBone[] Bones =
    [
        new(Root, null, Vector3.Zero),
        new(Hips, Root, new(0, 0.95f, 0)),
        new(Spine, Hips, new(0, 0.12f, 0)),
        new(Chest, Spine, new(0, 0.2f, 0)),
        new(Neck, Chest, new(0, 0.25f, 0)),
        new(Head, Neck, new(0, 0.1f, 0)),
        new(ShoulderL, Chest, new(-0.08f, 0.2f, 0)),
        new(UpperArmL, ShoulderL, new(-0.12f, 0, 0)),
        new(LowerArmL, UpperArmL, new(0, -0.28f, 0)),
        new(HandL, LowerArmL, new(0, -0.26f, 0)),
        new(ShoulderR, Chest, new(0.08f, 0.2f, 0)),
        new(UpperArmR, ShoulderR, new(0.12f, 0, 0)),
        new(LowerArmR, UpperArmR, new(0, -0.28f, 0)),
        new(HandR, LowerArmR, new(0, -0.26f, 0)),
        new(UpperLegL, Hips, new(-0.1f, -0.05f, 0)),
        new(LowerLegL, UpperLegL, new(0, -0.42f, 0)),
        new(FootL, LowerLegL, new(0, -0.42f, 0)),
        new(UpperLegR, Hips, new(0.1f, -0.05f, 0)),
        new(LowerLegR, UpperLegR, new(0, -0.42f, 0)),
        new(FootR, LowerLegR, new(0, -0.42f, 0)),
    ];

    /// <summary>The parts of a figure in two colours: its clothes and its skin.</summary>
    public static FigurePart[] Parts(Color clothes, Color skin)
    {
        var dark = Color.Lerp(clothes, Color.black, 0.35f);
        return
        [
            new(Hips, FigureShape.Box, new(0.32f, 0.16f, 0.2f), new(0, 0.02f, 0), dark),
            new(Spine, FigureShape.Box, new(0.3f, 0.2f, 0.18f), new(0, 0.1f, 0), clothes),
            new(Chest, FigureShape.Box, new(0.38f, 0.26f, 0.22f), new(0, 0.12f, 0), clothes),
            new(Neck, FigureShape.Capsule, new(0.05f, 0.12f, 0), new(0, 0.05f, 0), skin),
            new(Head, FigureShape.Box, new(0.2f, 0.24f, 0.22f), new(0, 0.12f, 0.01f), skin),
            new(UpperArmL, FigureShape.Capsule, new(0.055f, 0.3f, 0), new(0, -0.14f, 0), clothes),
            new(LowerArmL, FigureShape.Capsule, new(0.045f, 0.28f, 0), new(0, -0.13f, 0), clothes),
            new(HandL, FigureShape.Box, new(0.07f, 0.1f, 0.04f), new(0, -0.05f, 0), skin),
            new(UpperArmR, FigureShape.Capsule, new(0.055f, 0.3f, 0), new(0, -0.14f, 0), clothes),
            new(LowerArmR, FigureShape.Capsule, new(0.045f, 0.28f, 0), new(0, -0.13f, 0), clothes),
            new(HandR, FigureShape.Box, new(0.07f, 0.1f, 0.04f), new(0, -0.05f, 0), skin),
            new(UpperLegL, FigureShape.Capsule, new(0.07f, 0.44f, 0), new(0, -0.21f, 0), dark),
            new(LowerLegL, FigureShape.Capsule, new(0.06f, 0.42f, 0), new(0, -0.2f, 0), dark),
            new(FootL, FigureShape.Box, new(0.1f, 0.07f, 0.22f), new(0, -0.02f, 0.05f), Color.black),
            new(UpperLegR, FigureShape.Capsule, new(0.07f, 0.44f, 0), new(0, -0.21f, 0), dark),
            new(LowerLegR, FigureShape.Capsule, new(0.06f, 0.42f, 0), new(0, -0.2f, 0), dark),
            new(FootR, FigureShape.Box, new(0.1f, 0.07f, 0.22f), new(0, -0.02f, 0.05f), Color.black),
        ];
    }

    /// <summary>
    /// Builds the bone hierarchy under a new object, with the figure's parts, an animator for
    /// <paramref name="controller"/>, arm solvers for both hands under one whole-body switch and a head look-at (all weighted 0).
    /// </summary>
    public static GameObject Build(string name, AnimatorController controller, Color clothes, Color skin)
    {
        var root = new GameObject(name);
        var byName = new Dictionary<string, Transform> { [Root] = root.transform };
        foreach (var b in Bones)
        {
            if (b.parent is null) continue;
            var t = new GameObject(b.name).transform;
            t.SetParent(byName[b.parent], false);
            t.localPosition = b.localPosition;
            byName[b.name] = t;
        }
        root.AddComponent<FigureBody>(f => f.Set(byName, Parts(clothes, skin)));
        root.AddComponent<Animator>(a => a.controller = controller);
        var left = root.AddComponent<LimbIK>(ik => { ik.upper = byName[UpperArmL]; ik.lower = byName[LowerArmL]; ik.end = byName[HandL]; });
        var right = root.AddComponent<LimbIK>(ik => { ik.upper = byName[UpperArmR]; ik.lower = byName[LowerArmR]; ik.end = byName[HandR]; });
        root.AddComponent<FullBodyIK>(ik => { ik.leftHand = left; ik.rightHand = right; });
        root.AddComponent<LookAtIK>(l => l.head = byName[Head]);
        return root;
    }
}

/// <summary>The figure's bones by name and the parts they carry; what the renderer reads to draw it.</summary>
public sealed class FigureBody : Component
{
    private readonly Dictionary<string, Transform> bones = new(StringComparer.Ordinal);

    public IReadOnlyList<FigurePart> parts { get; private set; } = [];

    internal void Set(Dictionary<string, Transform> byName, FigurePart[] figureParts)
    {
        foreach (var (k, v) in byName) bones[k] = v;
        parts = figureParts;
    }

    public Transform Bone(string name) => bones[name];

    /// <summary>Where a part is drawn: the world matrix of its bone, shifted by the part's offset.</summary>
    public Matrix4x4 PartMatrix(in FigurePart part) => Matrix4x4.CreateTranslation(part.offset) * bones[part.bone].localToWorldMatrix;
}

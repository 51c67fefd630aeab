namespace Nightrail.Game;

/// <summary>
/// Builds a player avatar: the low-poly figure with its animator, the capsule mover and the motor, the
/// controller with its feet point, camera pivots (head bob and look-back rig) and name tag, the
/// footstep hook, the replication and the network view.
/// </summary>
public static class PlayerRig
{
    public const string EyeNode = "eye";
    public const string BobNode = "cameraRig";
    public const string LookBackNode = "lookBack";
    public const string ShakeNode = "shake";
    public const float EyeHeight = 1.62f;

    /// <summary>The look-back node under a body pivot (pivot, head bob, look-back), where the camera hangs.</summary>
    public static Transform? LookBackOf(Transform pivot) => pivot.Find(BobNode)?.Find(LookBackNode);

    /// <summary>Where the camera hangs: the shake node under the look-back node, so shakes add to the swing and the bob.</summary>
    public static Transform? CameraHolderOf(Transform pivot) => LookBackOf(pivot) is { } back ? back.Find(ShakeNode) ?? back : null;

    /// <summary>
    /// The parts its own player sees of the body: the hips and legs, so nothing near the eye covers the
    /// camera, looking back over a shoulder included; looking down still shows the legs and feet.
    /// </summary>
    public static FigurePart[] FirstPerson(FigurePart[] all) =>
        Array.FindAll(all, p => p.bone is FigureRig.Hips or FigureRig.Spine or FigureRig.UpperLegL or FigureRig.LowerLegL or FigureRig.FootL
            or FigureRig.UpperLegR or FigureRig.LowerLegR or FigureRig.FootR);

    public static GameObject Build(string id, Genero genero, Color clothes, Color skin)
    {
        var root = FigureRig.Build(id, PlayerClips.Avatar(), clothes, skin);
        root.tag = "Player";
        root.layer = Layers.Player;
        var animator = root.GetComponent<Animator>()!;
        animator.applyRootMotion = false;

        root.AddComponent<CharacterController>(c =>
        {
            c.radius = 0.3f;
            c.height = 1.8f;
            c.crouchHeight = 1.1f;
            c.stepOffset = 0.35f;
            c.jumpSpeed = 6f;
            c.gravity = 20f;
            c.collisionMask = ~((1 << Layers.Player) | (1 << Layers.UI));
        });
        root.AddComponent<NetworkView>(v => v.Observed = true);
        // A hit's push: strong enough to feel, over a third of a second.
        root.AddComponent<motor>(m => m.modifierCurve = 6f);

        var foot = Child(root.transform, "posFoot", new Vector3(0, 0.15f, 0));
        var head = Child(root.transform, "posHead", new Vector3(0, 1.75f, 0));
        var eye = Child(root.transform, EyeNode, new Vector3(0, EyeHeight, 0.08f));
        var bob = Child(eye, BobNode, Vector3.Zero);
        bob.gameObject.AddComponent<Animator>(a => a.controller = PlayerClips.HeadBob());
        var shake = Child(Child(bob, LookBackNode, Vector3.Zero), ShakeNode, Vector3.Zero);
        shake.gameObject.AddComponent<ShakeCamera>(s => s.id = ShakePresets.PlayerCamera);
        var cinematic = Child(root.transform, "cinematic", new Vector3(0, EyeHeight, 0.08f));
        var exit = Child(root.transform, "cinematicExit", new Vector3(0, EyeHeight, 0.08f));
        var tag = Child(root.transform, "nameTag", new Vector3(0, 2.1f, 0));
        Child(tag, "label", Vector3.Zero).gameObject.AddComponent<Text>();

        var parts = FigureRig.Parts(clothes, skin);
        var meshes = root.AddComponent<FigureMeshes>(m => m.layer = Layers.Player);
        root.AddComponent<controlador>(c =>
        {
            c.genero = genero;
            c.cuerpo = meshes;
            c.malla = [FirstPerson(parts), parts];
            c.posFoot = foot;
            c.posHead = head;
            c.posCamara = [eye, cinematic, exit];
            c.canvasName = tag;
            c.anim = animator;
            c.layerGround = 1 << Layers.Ground | 1 << Layers.Default | 1 << Layers.Train;
            c.layerObstaculo = 1 << Layers.Obstacle;
            c.layerPickUp = (1 << Layers.Interactable) | (1 << Layers.Door);
        });
        var feet = Child(root.transform, "footsteps", new Vector3(0, 0.1f, 0)).gameObject.AddComponent<AudioSource>(a =>
        {
            a.spatialBlend = 1f;
            a.minDistance = 1.5f;
            a.maxDistance = 18f;
        });
        root.AddComponent<step>(s =>
        {
            s.StepSounds = FootstepSounds.Sets();
            s.source = feet;
        });
        root.AddComponent<ShakeSetting>(s => s.shakeMod = ShakePresets.Player());
        root.AddComponent<DataMultiplayer>();
        // What the avatar shows in its hands (the turret's weapons and carried objects fill its slots later).
        root.AddComponent<myObject>();
        // Another player's copy grips the turret's handles through this.
        root.AddComponent<handleIk>();
        return root;
    }

    private static Transform Child(Transform parent, string name, Vector3 at)
    {
        var t = new GameObject(name) { layer = Layers.Player }.transform;
        t.SetParent(parent, false);
        t.localPosition = at;
        return t;
    }
}

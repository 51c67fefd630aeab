namespace Nightrail.Game;

/// <summary>
/// Builds the machine gun on the locomotive's turret place: a post through the boiler's back end, the
/// pivot with the gun (receiver, barrel, shield, spade grips, sights), the sight's camera rig with its
/// shaker, the gunner's stand behind it, the muzzle's flash and smoke, and the gun's interaction box.
/// </summary>
public static class TurretFitting
{
    /// <summary>The gun's scene view id, the same on every client.</summary>
    public const int ViewId = 25;

    /// <summary>Height of the gun's pivot above the deck: the barrel clears the boiler's top.</summary>
    public const float PivotHeight = 1.95f;

    /// <summary>Height of the step the gunner stands on: within the character's stride.</summary>
    public const float GunnerStep = 0.33f;

    public static readonly Vector3 DefaultPlace = new(0, TrainBuilder.DeckHeight, -1.2f);

    /// <summary>What a shot strikes: the ground, buildings, props, doors, the train and the monster.</summary>
    public const int HitLayers = (1 << Layers.Default) | (1 << Layers.Ground) | (1 << Layers.Obstacle) | (1 << Layers.Monster)
        | (1 << Layers.Train) | (1 << Layers.Door);

    public static ManageTurret Build(SceneBuilder b, Transform train, Transform engine, MapKit kit)
    {
        var place = engine.Find("turret");
        var root = b.Create("Turret", engine);
        root.transform.localPosition = place?.localPosition ?? DefaultPlace;
        root.layer = Layers.Interactable;
        root.tag = controlador.TagPickup;
        var box = root.AddComponent<BoxCollider>(c =>
        {
            // A trigger, so that it never shoves a player; the interaction ray still finds it.
            c.isTrigger = true;
            c.center = new Vector3(0, PivotHeight - 0.15f, -0.1f);
            c.size = new Vector3(0.9f, 0.8f, 1.5f);
        });
        Part(b, root.transform, "Turret Post", kit.Post, kit.Iron, new Vector3(0, PivotHeight * 0.5f, 0), new Vector3(0.16f, PivotHeight, 0.16f));

        var pivot = b.Create("Pivot", root.transform).transform;
        pivot.localPosition = new Vector3(0, PivotHeight, 0);
        var sway = b.Create("Gun", pivot).transform;
        Gun(b, sway, kit, out var muzzle, out var gripL, out var gripR);
        var rig = b.Create("Sight Rig", pivot);
        // Just behind the grips: far enough forward that the view never starts inside the cab behind the gun.
        rig.transform.localPosition = new Vector3(0, 0.2f, -0.36f);
        rig.AddComponent<ShakeCamera>(s => s.id = ShakePresets.TurretCamera);
        var posCam = b.Create("posCam", rig.transform).transform;
        var aimPoint = b.Create("Aim Point", pivot).transform;
        aimPoint.localPosition = new Vector3(0, 0, 20f);
        // The gunner stands on a step in the gap between the cab and the boiler: his eye clears the boiler's top
        // and his hands reach the grips. It is no higher than a stride, so players walk up onto it.
        var step = Part(b, root.transform, "Gunner Step", kit.Cube, kit.Iron, new Vector3(0, GunnerStep * 0.5f, -0.55f), new Vector3(0.7f, GunnerStep, 0.5f));
        step.AddComponent<BoxCollider>();
        var stand = b.Create("Gunner Stand", root.transform).transform;
        stand.localPosition = new Vector3(0, GunnerStep, -0.55f);

        var smokeMat = MapKit.Mat("gun smoke", new Color(0.45f, 0.45f, 0.48f), Shading.Smooth);
        var puffs = new Transform[10];
        for (int i = 0; i < puffs.Length; i++) puffs[i] = MapBuilder.Solid(b, train, "Gun Smoke Puff", kit.Ball, smokeMat, Vector3.Zero, Vector3.One).transform;
        var smoke = muzzle.gameObject.AddComponent<GunSmoke>(s => s.puffs = puffs);

        var view = root.AddComponent<NetworkView>(v =>
        {
            v.ViewId = ViewId;
            v.Observed = true;
        });
        root.AddComponent<ShakeSetting>(s => s.shakeMod = ShakePresets.Turret());
        var aim = root.AddComponent<camTurret>(c => c.pivot = pivot);
        aim.enabled = false;
        root.AddComponent<TurretAimStream>(s =>
        {
            s.pv = view;
            s.aim = aim;
        });
        var gun = root.AddComponent<shootTurret>(s =>
        {
            s.pv = view;
            s.typeShoot = TypeShoot.Automatic;
            // A burst of about eight seconds overheats it; it is ready again some four seconds later.
            s.speedHot = 12f;
            s.speedCold = 15f;
            s.AmountHot = 40f;
            s.fireRate = 0.1f;
            s.fireRange = 80f;
            s.WeaponDamage = 10f;
            s.camTurret = aim;
            s.boquilla = muzzle;
            s.objToSway = sway;
            s.smoke = smoke;
            s.muzzleFlash = TurretEffects.Flash;
            s.HitBulletLayer = HitLayers;
            s.bulletHole = TurretEffects.Holes();
            s.fireSound = SoundBank.List(TurretEffects.FireSound);
        });
        var turret = root.AddComponent<ManageTurret>(t =>
        {
            t.idPool = TrainInteractables.PoolId;
            t.idView = TrainInteractables.TurretView;
            t.forceToBeActive = true;
            t.posCam = posCam;
            t.posPlayer = stand;
            t.obj = [box];
            t.msm = ["is using the turret", "está usando la torreta", "использует турель", "está usando a torreta"];
            t.camTurret = aim;
            t.shootTurret = gun;
            t.ikControl = new EffectorsIk { HandL = gripL, HandR = gripR, lookAt = aimPoint };
        });
        gun.manageTurret = turret;
        turret.StartUse = Sequence(root, turret, nameof(ManageTurret.StartUseTorret), 0.25f);
        turret.LeaveTurret = Sequence(root, turret, nameof(ManageTurret.BackToBody), 0.2f);
        return turret;
    }

    /// <summary>A take or leave sequence: one step, after a short pause, at the point of mounting or dismounting.</summary>
    private static Eventos Sequence(GameObject root, ManageTurret turret, string operation, float delay)
    {
        var step = new Evento { tiempo = delay };
        step.evento.Add(new SceneAction(turret, operation));
        return root.AddComponent<Eventos>(e => e.eventos = [step]);
    }

    private static void Gun(SceneBuilder b, Transform gun, MapKit kit, out Transform muzzle, out Transform gripL, out Transform gripR)
    {
        Part(b, gun, "Receiver", kit.Cube, kit.Iron, new Vector3(0, 0, 0.05f), new Vector3(0.22f, 0.2f, 0.55f));
        Part(b, gun, "Barrel Jacket", kit.Post, kit.Iron, new Vector3(0, 0.02f, 0.5f), new Vector3(0.12f, 0.45f, 0.12f), pitch: 90f);
        Part(b, gun, "Barrel", kit.Post, kit.Steel, new Vector3(0, 0.02f, 0.75f), new Vector3(0.06f, 0.85f, 0.06f), pitch: 90f);
        Part(b, gun, "Ammo Box", kit.Cube, kit.Rust, new Vector3(0.18f, -0.04f, 0.05f), new Vector3(0.13f, 0.16f, 0.22f));
        Part(b, gun, "Shield", kit.Cube, kit.Iron, new Vector3(0, -0.12f, 0.32f), new Vector3(0.7f, 0.2f, 0.03f));
        Part(b, gun, "Front Sight", kit.Cube, kit.Steel, new Vector3(0, 0.1f, 1.0f), new Vector3(0.015f, 0.09f, 0.015f));
        Part(b, gun, "Rear Sight", kit.Cube, kit.Steel, new Vector3(0, 0.13f, -0.12f), new Vector3(0.08f, 0.06f, 0.015f));
        Part(b, gun, "Grip Bar", kit.Cube, kit.Iron, new Vector3(0, -0.03f, -0.24f), new Vector3(0.3f, 0.03f, 0.03f));
        gripL = Part(b, gun, "Grip L", kit.Post, kit.Timber, new Vector3(-0.13f, -0.08f, -0.26f), new Vector3(0.045f, 0.13f, 0.045f)).transform;
        gripR = Part(b, gun, "Grip R", kit.Post, kit.Timber, new Vector3(0.13f, -0.08f, -0.26f), new Vector3(0.045f, 0.13f, 0.045f)).transform;
        muzzle = b.Create("Muzzle", gun).transform;
        muzzle.localPosition = new Vector3(0, 0.02f, 1.2f);
    }

    private static GameObject Part(SceneBuilder b, Transform parent, string name, Mesh mesh, Material m, Vector3 at, Vector3 size, float pitch = 0f)
    {
        var go = MapBuilder.Solid(b, parent, name, mesh, m, at, size);
        go.layer = Layers.Train;
        if (pitch != 0f) go.transform.localEulerAngles = new Vector3(pitch, 0, 0);
        return go;
    }
}

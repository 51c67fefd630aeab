namespace Nightrail.Game;

/// <summary>
/// Doors, levers and bells with their models, each listed in the registry's pool of its kind. A door
/// leaf turns on a hinge at its edge; a lever stands on a post with a hint icon above; a bell hangs in
/// a small tower. A map places them at its named places; the defaults stand near the start.
/// </summary>
public static class WorldProps
{
    public const int DoorPool = 41;
    public const int LeverPool = 42;
    public const int BellPool = 43;

    /// <summary>
    /// A door of <paramref name="width"/> by <paramref name="height"/> metres, hinged at <paramref name="position"/>
    /// with the leaf running along its local +x. The leaf is on the door layer, which the navigation grid leaves
    /// out: a door is a way through, open or shut.
    /// </summary>
    public static Door PlaceDoor(Transform parent, ManageObjects registry, PropKit kit, int view, Vector3 position, float yaw, TypeDoor type = TypeDoor.TwoSide,
        float width = 1f, float height = 2.1f)
    {
        var frame = Child(parent, $"Door {view}", position, yaw);
        PropKit.Part(frame, "Post L", kit.Cube, kit.Timber, new Vector3(-0.05f, height * 0.5f, 0), new Vector3(0.1f, height, 0.14f));
        PropKit.Part(frame, "Post R", kit.Cube, kit.Timber, new Vector3(width + 0.05f, height * 0.5f, 0), new Vector3(0.1f, height, 0.14f));
        PropKit.Part(frame, "Lintel", kit.Cube, kit.Timber, new Vector3(width * 0.5f, height + 0.05f, 0), new Vector3(width + 0.2f, 0.1f, 0.14f));
        // The door works out the opener's side from the hinge's own x axis, so the hinge is turned a quarter
        // to make that axis the way through, and the leaf runs along its −z, across the frame.
        var swing = Child(frame.transform, "Swing", Vector3.Zero, -90f);
        var hinge = Child(swing.transform, "Hinge", Vector3.Zero, 0f);
        hinge.layer = Layers.Door;
        hinge.tag = "pickup";
        float leafHeight = height - 0.1f;
        PropKit.Part(hinge, "Leaf", kit.Cube, kit.Plank, new Vector3(0, leafHeight * 0.5f, -width * 0.5f), new Vector3(0.06f, leafHeight, width - 0.04f));
        PropKit.Part(hinge, "Knob", kit.Post, kit.Brass, new Vector3(0.06f, leafHeight * 0.5f, 0.15f - width), new Vector3(0.07f, 0.05f, 0.07f), 0f).transform.localEulerAngles = new Vector3(0, 0, 90);
        hinge.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, leafHeight * 0.5f, -width * 0.5f); c.size = new Vector3(0.12f, leafHeight, width); });
        var door = hinge.AddComponent<Door>(d =>
        {
            d.idPool = DoorPool;
            d.idView = view;
            d.door = hinge.transform;
            d.typeDoor = type;
            d.openCurve = new Curve(new Keyframe(0, 0, 0, 2f), new Keyframe(1, 1, 0, 0));
            d.closeCurve = new Curve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2f, 0));
        });
        door.Open.Add(new SceneAction(door, nameof(Door.OpenSound), 1f));
        door.Close.Add(new SceneAction(door, nameof(Door.CloseSound), 1f));
        Pool(registry, DoorPool).objetos.Add(door);
        return door;
    }

    public static palanca PlaceLever(Transform parent, ManageObjects registry, PropKit kit, int view, Vector3 position, float yaw, string mision, string step, bool needsPower)
    {
        var root = Child(parent, $"Lever {view}", position, yaw);
        root.layer = Layers.Interactable;
        root.tag = "pickup";
        PropKit.Part(root, "Post", kit.Post, kit.Dark, new Vector3(0, 0.55f, 0), new Vector3(0.16f, 1.1f, 0.16f));
        PropKit.Part(root, "Box", kit.Cube, kit.Hazard, new Vector3(0, 1.15f, 0), new Vector3(0.34f, 0.3f, 0.2f));
        var handle = Child(root.transform, "Handle", new Vector3(0, 1.15f, 0.12f), 0f);
        handle.transform.localEulerAngles = new Vector3(-35, 0, 0);
        var tilt = handle.AddComponent<LeverHandle>();
        PropKit.Part(handle, "Arm", kit.Cube, kit.Scrap, new Vector3(0, 0.2f, 0), new Vector3(0.05f, 0.4f, 0.05f));
        PropKit.Part(handle, "Grip", kit.Post, kit.Fuel, new Vector3(0, 0.42f, 0), new Vector3(0.08f, 0.12f, 0.08f));
        var icon = PropKit.Part(root, "Icon", kit.Cube, kit.Glow, new Vector3(0, 1.75f, 0), new Vector3(0.14f, 0.14f, 0.14f), 45f);
        root.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, 0.9f, 0); c.size = new Vector3(0.5f, 1.8f, 0.5f); });
        root.AddComponent<Location>(l => l.idLocation = $"lever {view}");
        var lever = root.AddComponent<palanca>(p =>
        {
            p.idPool = LeverPool;
            p.idView = view;
            p.icon = icon;
            p.NoEnergy = needsPower;
            p.MisionId = mision;
            p.SubMisionId = step;
            p.location = root.transform;
            p.msmNoEnergy = ["The lever has no power", "La palanca no tiene energía", "У рычага нет питания", "A alavanca está sem energia"];
            p.msmOn = ["The lever is down", "La palanca está bajada", "Рычаг опущен", "A alavanca foi puxada"];
            p.clips = SoundBank.List("door close");
        });
        // The pull shows on every client: the handle swings down and clanks.
        lever.On.Add(new SceneAction(tilt, nameof(LeverHandle.Tilt), 35f));
        lever.On.Add(new SceneAction(lever, nameof(palanca.PlaySound), 1f));
        Pool(registry, LeverPool).objetos.Add(lever);
        return lever;
    }

    public static Timbre PlaceBell(Transform parent, ManageObjects registry, PropKit kit, int view, Vector3 position, AudioClip sound)
    {
        var tower = Child(parent, $"Bell Tower {view}", position, 0f);
        foreach (var (x, z) in new[] { (-0.6f, -0.6f), (0.6f, -0.6f), (-0.6f, 0.6f), (0.6f, 0.6f) })
            PropKit.Part(tower, "Leg", kit.Cube, kit.Timber, new Vector3(x, 1.6f, z), new Vector3(0.14f, 3.2f, 0.14f));
        PropKit.Part(tower, "Roof", kit.Cube, kit.Timber, new Vector3(0, 3.3f, 0), new Vector3(1.6f, 0.16f, 1.6f));
        var bell = Child(tower.transform, "Bell", new Vector3(0, 2.6f, 0), 0f);
        bell.layer = Layers.Interactable;
        bell.tag = "pickup";
        PropKit.Part(bell, "Cup", kit.Post, kit.Brass, Vector3.Zero, new Vector3(0.7f, 0.6f, 0.7f));
        PropKit.Part(bell, "Crown", kit.Post, kit.Brass, new Vector3(0, 0.36f, 0), new Vector3(0.3f, 0.14f, 0.3f));
        PropKit.Part(bell, "Rope", kit.Post, kit.Plank, new Vector3(0, -1.3f, 0), new Vector3(0.03f, 2f, 0.03f));
        bell.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, -1f, 0); c.size = new Vector3(0.8f, 2.8f, 0.8f); });
        var timbre = bell.AddComponent<Timbre>(t => { t.idPool = BellPool; t.idView = view; t.sound = sound; });
        Pool(registry, BellPool).objetos.Add(timbre);
        return timbre;
    }

    /// <summary>The registry's pool of that id, made (with no zones: its objects stay as placed) when missing.</summary>
    public static TypeObjectPool Pool(ManageObjects registry, int idPool, TypeObject type = TypeObject.NotImportant)
    {
        foreach (var pool in registry.objetos)
            if (pool.idPool == idPool) return pool;
        var made = new TypeObjectPool { name = $"world {idPool}", idPool = idPool, zonas = [], type = type };
        registry.objetos = [.. registry.objetos, made];
        return made;
    }

    private static GameObject Child(Transform parent, string name, Vector3 position, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        if (yaw != 0f) go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        return go;
    }
}

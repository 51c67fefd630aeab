namespace Nightrail.Game;

/// <summary>
/// The game scene: the hub, the session manager, the player slots with their start and revival
/// points, the shared helpers, the interactables' registry, the sound manager and the message panel.
/// </summary>
public static class GameScene
{
    public const int SlotCount = 4;

    // Where the four players start and where copies of revived players reappear, until maps come from files.
    private static readonly Vector3[] StartPositions = [new(0, 0, 0), new(2, 0, 0), new(-2, 0, 0), new(0, 0, -2)];
    private static readonly Vector3[] RisingPositions = [new(0, 0, 10), new(2, 0, 10), new(-2, 0, 10), new(0, 0, 8)];

    public static void Build(SceneBuilder b, Template[] avatars, Template messageLine)
    {
        b.Create("ManageEvent", rank: StartRank.Hub).AddComponent<ManageEvent>();

        var rising = BuildSlots(b);
        var metodos = b.Create("Metodos").AddComponent<Metodos>(m => m.AvoidName = ["Joystick", "Fondo"]);
        var papel = BuildMessagePanel(b);
        var camera = b.Create("MainCamera");
        PlaceholderNightSet.DressCamera(camera);
        PlaceholderNightSet.Build(b);
        var controls = PlayerHud.Build(b, camera);
        var objects = b.Create("ManageObjects").AddComponent<ManageObjects>();
        var work = WorkLoopProps.Build(b, objects);
        var sounds = SoundManagerContent.Build(b, camera.transform);

        b.Create("ManageGame", rank: StartRank.SessionManager).AddComponent<ManageGame>(m =>
        {
            m.cr = rising;
            m.mt = metodos;
            m.MainCamara = camera.transform;
            m.jugadoresClone = avatars;
            m.papel = papel;
            m.textClone = messageLine;
            m.joystick = controls.Joystick;
            m.inputMobile = controls.Buttons;
            m.mobj = objects;
            m.sm = sounds;
            (m.dataBaseIv, m.iv, m.pointerM) = (work.Items, work.Inventory, work.Names);
        });
    }

    private static ControlRising BuildSlots(SceneBuilder b)
    {
        var root = b.Create("ControlRising");
        var start = new PackPoints { idPack = "start" };
        var rise = new PackPoints { idPack = "rising" };
        var slots = new Points[SlotCount];
        for (int i = 0; i < SlotCount; i++)
        {
            slots[i] = new Points { idPoint = i + 1 };
            start.points.Add(Point(b, root.transform, $"start{i + 1}", i + 1, StartPositions[i]));
            rise.points.Add(Point(b, root.transform, $"rising{i + 1}", i + 1, RisingPositions[i]));
        }
        return root.AddComponent<ControlRising>(c =>
        {
            c.points = slots;
            c.packPoints = [start, rise];
        });
    }

    private static RisingPoint Point(SceneBuilder b, Transform parent, string name, int id, Vector3 position)
    {
        var go = b.Create(name, parent);
        go.transform.localPosition = position;
        return go.AddComponent<RisingPoint>(p => p.idPoint = id);
    }

    private static Transform BuildMessagePanel(SceneBuilder b)
    {
        var canvas = b.Create("Canvas");
        canvas.layer = Layers.UI;
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        canvas.AddComponent<Canvas>();
        var papel = b.Create("papel", canvas.transform);
        papel.layer = Layers.UI;
        papel.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = new Vector2(0.05f, 0.55f);
            r.anchorMax = new Vector2(0.6f, 0.95f);
            r.sizeDelta = Vector2.Zero;
        });
        // Message lines stack from the top of the panel in the order they were shown.
        papel.AddComponent<VerticalLayoutGroup>(v => v.spacing = 6f);
        return papel.transform;
    }
}

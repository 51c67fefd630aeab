namespace Nightrail.Game;

/// <summary>
/// The game scene: the hub, the session manager, the player slots with their start and revival
/// points, the shared helpers, the interactables' registry, the sound manager and the message panel.
/// </summary>
public static class GameScene
{
    public const int SlotCount = MapScene.SlotCount;

    public static void Build(SceneBuilder b, Template[] avatars, Template messageLine)
    {
        b.Create("ManageEvent", rank: StartRank.Hub).AddComponent<ManageEvent>();

        var world = MapScene.Build(b);
        var rising = BuildSlots(b, world);
        var metodos = b.Create("Metodos").AddComponent<Metodos>(m => m.AvoidName = ["Joystick", "Fondo"]);
        var papel = BuildMessagePanel(b);
        var camera = b.Create("MainCamera");
        PlaceholderNightSet.DressCamera(camera);
        var monster = MonsterPlacement.Build(b, MapMonster.SiteOf(world.map) ?? MonsterPlacement.PlaceholderSite());
        EnemyPlacement.Build(b, world.map, monster.gameObject);
        MonsterRaids.Build(b, monster, world.map.locomotive);
        var controls = PlayerHud.Build(b, camera);
        var posicionar = b.Create("Posicionar").AddComponent<Posicionar>();
        var objects = b.Create("ManageObjects").AddComponent<ManageObjects>();
        var work = WorkLoopProps.Build(b, objects, MapWorkLoop.SiteOf(world.map, world.starts[0].position) ?? WorkLoopProps.DefaultSite,
            PlayerHud.OnFootButtons(controls.Buttons));
        // The upgrade panel hides the same on-foot buttons while it is open.
        if (world.map.locomotive.Exists() && world.map.locomotive.GetComponentInChildren<LocomotoraUpgrade>() is { } upgrades)
            upgrades.botones = PlayerHud.OnFootButtons(controls.Buttons);
        var hud = work.Inventory.InvPivot!.transform.parent!;
        AdsHud.TrainLocator(hud, hud.GetComponent<Canvas>()!, world.map.locomotive.Exists() ? world.map.locomotive.transform : null);
        var sounds = SoundManagerContent.Build(b, camera.transform);
        NightCues.Build(b, world.starts[0].position);
        MatchContent.Build(b);
        CaptionsHud.Build(b);
        // The voices come from the other players' avatars, which their name pointers follow.
        VoiceHud.Build(b, nick => ManageGame.mg?.pointerM?.GetPointerByOnwer(nick)?.target);
        var pauseMenu = PauseMenu.Build(b);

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
            m.posicionar = posicionar;
            m.ps = pauseMenu;
            m.lb = camera.GetComponent<LookBack>();
            (m.dataBaseIv, m.iv, m.pointerM) = (work.Items, work.Inventory, work.Names);
        });
        // Every fixed label of the interface follows the language.
        Translations.CollectScene(b);
    }

    private static ControlRising BuildSlots(SceneBuilder b, MapSlots places)
    {
        var root = b.Create("ControlRising");
        var start = new PackPoints { idPack = "start" };
        var rise = new PackPoints { idPack = "rising" };
        var slots = new Points[SlotCount];
        for (int i = 0; i < SlotCount; i++)
        {
            slots[i] = new Points { idPoint = i + 1 };
            start.points.Add(Point(b, root.transform, $"start{i + 1}", i + 1, places.starts[i]));
            rise.points.Add(Point(b, root.transform, $"rising{i + 1}", i + 1, places.risings[i]));
        }
        return root.AddComponent<ControlRising>(c =>
        {
            c.points = slots;
            c.packPoints = [start, rise];
        });
    }

    private static RisingPoint Point(SceneBuilder b, Transform parent, string name, int id, SlotPlace place)
    {
        var go = b.Create(name, parent);
        go.transform.localPosition = place.position;
        go.transform.localEulerAngles = new Vector3(0, place.yaw, 0);
        return go.AddComponent<RisingPoint>(p => p.idPoint = id);
    }

    private static Transform BuildMessagePanel(SceneBuilder b)
    {
        var canvas = b.Create("Canvas");
        canvas.layer = Layers.UI;
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        // Grows with the rest of the HUD, so the lines keep their place beside the life bar.
        canvas.AddComponent<Canvas>(PlayerHud.Fit);
        var papel = b.Create("papel", canvas.transform);
        papel.layer = Layers.UI;
        papel.AddComponent<RectTransform>(r =>
        {
            // Below the life bar, in canvas units from the top left (its place in the 1920×1080 layout), so
            // that at any interface scale it keeps its width for the lines and its distance from the bar.
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0f, 1f);
            r.anchoredPosition = new Vector2(96f, -86f);
            r.sizeDelta = new Vector2(1056f, 400f);
        });
        // Message lines stack from the top of the panel in the order they were shown.
        papel.AddComponent<VerticalLayoutGroup>(v => v.spacing = 6f);
        return papel.transform;
    }
}

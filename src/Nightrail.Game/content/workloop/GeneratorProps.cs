/*
 * Builds a generator in code and shows its fuel in two places. BuildReadout runs first, because
 * the text and bar it returns are handed to Place, which gives them to the tank. Place makes the
 * tank before the start panel, since the panel keeps a reference to it, then lists both in the
 * registry's pools. From then on TankGauge reads the tank's amounts on each update and resizes the
 * strip on the model, independently of the screen bar.
 */
namespace Nightrail.Game;

/// <summary>
/// A generator: the engine block with its fuel tank and a glowing gauge strip, the start panel beside it,
/// and the fuel read-out on the screen. Filling the tank opens the panel; starting it powers the levers
/// it is wired to and completes its mission step.
/// </summary>
public static class GeneratorProps
{
    /// <summary>
    /// Pools are looked up by id alone, so these two must differ from each other and from the item,
    /// door, lever and bell pools (40 to 43). A repeated id would put the object in the other
    /// kind's pool.
    /// </summary>
    public const int TankPool = 44;
    public const int PanelPool = 45;

    public sealed record Placed(Generator Tank, GeneratorOn Panel);

    /// <summary>
    /// The view number identifies this generator in both pools and in its location id, so a second
    /// generator needs another number; tank and panel can share one because their pools differ. The
    /// levers in powers must already be placed.
    /// </summary>
    public static Placed Place(Transform parent, ManageObjects registry, PropKit kit, int view, Vector3 position, float yaw,
        puzzleGenerator puzzle, Text info, Image bar, GameObject[] hudButtons, string mision, string step, params palanca[] powers)
    {
        var root = new GameObject($"Generator {view}");
        root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        root.transform.localEulerAngles = new Vector3(0, yaw, 0);

        // The layer is set before any part is added, because Part copies it from the parent at
        // that moment.
        var tankGo = new GameObject("Tank") { layer = Layers.Interactable, tag = "pickup" };
        tankGo.transform.SetParent(root.transform, false);
        PropKit.Part(tankGo, "Block", kit.Cube, kit.Engine, new Vector3(0, 0.45f, 0), new Vector3(1.4f, 0.9f, 0.9f));
        // The post mesh stands upright; the quarter turn about z lays it along x, so the y scale
        // of 0.5 becomes the tank's length.
        PropKit.Part(tankGo, "Fuel Tank", kit.Post, kit.Fuel, new Vector3(0, 1.1f, 0), new Vector3(0.7f, 0.5f, 0.7f)).transform.localEulerAngles = new Vector3(0, 0, 90);
        PropKit.Part(tankGo, "Exhaust", kit.Post, kit.Dark, new Vector3(-0.55f, 1.2f, -0.3f), new Vector3(0.12f, 0.8f, 0.12f));
        PropKit.Part(tankGo, "Gauge Back", kit.Cube, kit.Dark, new Vector3(0, 0.6f, 0.46f), new Vector3(1f, 0.14f, 0.02f));
        // Set 0.015 further out than the dark back plate, so the strip shows in front of it, and
        // 0.04 lower in height, which leaves a dark rim.
        var gaugeFill = PropKit.Part(tankGo, "Gauge Fill", kit.Cube, kit.Glow, new Vector3(0, 0.6f, 0.475f), new Vector3(1f, 0.1f, 0.02f));
        tankGo.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, 0.7f, 0); c.size = new Vector3(1.5f, 1.4f, 1f); });
        var tank = tankGo.AddComponent<Generator>(g =>
        {
            g.idPool = TankPool;
            g.idView = view;
            g.info = info;
            g.bar = bar;
            g.actualAmount = 20; // some fuel is left: two cans fill it
            // Texts run English, Spanish, Russian, Portuguese, as in the panel's arrays below;
            // keep the order the same in all of them.
            g.msm = ["You need a fuel can", "Necesitas un bidón de combustible", "Нужна канистра с топливом", "Você precisa de um galão de combustível"];
        });
        tankGo.AddComponent<TankGauge>(t => { t.tank = tank; t.fill = gaugeFill.transform; });

        var panelGo = new GameObject("Start Panel") { layer = Layers.Interactable, tag = "pickup" };
        panelGo.transform.SetParent(root.transform, false);
        panelGo.transform.localPosition = new Vector3(1.1f, 0, 0);
        PropKit.Part(panelGo, "Stand", kit.Post, kit.Dark, new Vector3(0, 0.5f, 0), new Vector3(0.1f, 1f, 0.1f));
        PropKit.Part(panelGo, "Box", kit.Cube, kit.Hazard, new Vector3(0, 1.1f, 0), new Vector3(0.4f, 0.36f, 0.16f));
        PropKit.Part(panelGo, "Button", kit.Post, kit.Fuel, new Vector3(0, 1.1f, 0.09f), new Vector3(0.12f, 0.04f, 0.12f)).transform.localEulerAngles = new Vector3(90, 0, 0);
        panelGo.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, 0.8f, 0); c.size = new Vector3(0.5f, 1.6f, 0.4f); });
        panelGo.AddComponent<Location>(l => l.idLocation = $"generator {view}");
        var panel = panelGo.AddComponent<GeneratorOn>(p =>
        {
            p.idPool = PanelPool;
            p.idView = view;
            p.puzzle = puzzle;
            p.tank = tank;
            p.location = panelGo.transform;
            p.botones = hudButtons;
            // WorkLoopProps passes "power" and "generator" here, the same ids MissionHud.Build
            // puts in its mission table.
            p.MisionId = mision;
            p.SubMisionId = step;
            p.msm = ["is starting the generator", "está arrancando el generador", "запускает генератор", "está ligando o gerador"];
            p.msmCompleteOnline = ["started the generator", "arrancó el generador", "запустил генератор", "ligou o gerador"];
            p.msmCompleteOffline = ["The generator is running", "El generador está en marcha", "Генератор работает", "O gerador está funcionando"];
            p.msmNeedsFuel = ["Fill the tank first", "Primero llena el depósito", "Сначала заправь бак", "Primeiro encha o tanque"];
        });
        // With no levers passed, the loop adds nothing and the generator still works as a mission
        // step.
        foreach (var lever in powers) panel.Complete.Add(new SceneAction(lever, nameof(palanca.SetEnergy)));

        // Important: a player who leaves while pouring or at the panel frees it for the others.
        WorldProps.Pool(registry, TankPool, TypeObject.Important).objetos.Add(tank);
        // The type counts only when Pool has to make the pool; one already registered under this
        // id keeps its own type.
        WorldProps.Pool(registry, PanelPool, TypeObject.Important).objetos.Add(panel);
        return new Placed(tank, panel);
    }

    /// <summary>The fuel read-out at the top right of the screen.</summary>
    public static (Text info, Image bar) BuildReadout(Transform hud)
    {
        var box = new GameObject("Fuel Readout") { layer = Layers.UI };
        box.transform.SetParent(hud, false);
        box.AddComponent<RectTransform>(r => { r.anchorMin = r.anchorMax = new Vector2(1, 1); r.anchoredPosition = new Vector2(-190, -70); r.sizeDelta = new Vector2(300, 80); });
        // Raycasts are off here and on the label and bar, so the read-out doesn't catch clicks or
        // touches.
        box.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = new Color(0.05f, 0.06f, 0.09f, 0.7f); i.raycastTarget = false; });
        var label = new GameObject("Info") { layer = Layers.UI };
        label.transform.SetParent(box.transform, false);
        label.AddComponent<RectTransform>(r => { r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f); r.anchoredPosition = new Vector2(0, 12); r.sizeDelta = new Vector2(280, 40); });
        var info = label.AddComponent<Text>(t => { t.fontSize = 30; t.raycastTarget = false; });
        var fill = new GameObject("Bar") { layer = Layers.UI };
        fill.transform.SetParent(box.transform, false);
        fill.AddComponent<RectTransform>(r => { r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f); r.anchoredPosition = new Vector2(0, -22); r.sizeDelta = new Vector2(260, 14); });
        // A filled image draws a share of its rect, so the level can change without altering the
        // 260 by 14 layout.
        var bar = fill.AddComponent<Image>(i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Horizontal; i.color = PropKit.FuelRed; i.raycastTarget = false; });
        return (info, bar);
    }
}

/// <summary>The glowing strip on the tank that grows with the fuel in it.</summary>
public sealed class TankGauge : Behaviour
{
    /// <summary>
    /// Place sets both fields; while either is null, Update leaves the strip alone.
    /// </summary>
    public Generator? tank;
    public Transform? fill;

    protected override void Update()
    {
        if (tank is null || fill is null) return;
        // The cast avoids whole-number division, and the clamp keeps an overfull tank inside the
        // strip. A maximum of zero or less counts as full, which also avoids dividing by zero.
        float f = tank.maxAmount > 0 ? Math.Clamp((float)tank.actualAmount / tank.maxAmount, 0f, 1f) : 1f;
        // The small minimum keeps the scale from reaching zero, which would flatten the strip's
        // transform.
        fill.localScale = fill.localScale with { X = Math.Max(0.001f, f) };
        // Scaling works from the strip's centre, so the centre is moved to hold the left end at
        // -0.5. At f = 0.2 it sits at -0.4 and the strip spans -0.5 to -0.3; at f = 1 it is back
        // at 0.
        fill.localPosition = fill.localPosition with { X = -0.5f + f / 2f };
    }
}

namespace Nightrail.Game;

/// <summary>
/// The night's mission and the screen markers that lead to it: the objective arrow with its distance,
/// the other players' floating names, and the hint button. The power mission has two steps: start the
/// generator, then pull the lever; its object is fuel.
/// </summary>
public static class MissionHud
{
    public const string PowerMission = "power";

    public static ManageMision Build(SceneBuilder b, Transform hud, Canvas canvas, Transform generatorStep, Transform leverStep, Transform[] fuel)
    {
        var arrow = BuildPointer<pointer>(hud, canvas, new Color(0.35f, 0.95f, 1f, 0.95f));
        var missions = b.Create("ManageMision").AddComponent<ManageMision>(m =>
        {
            m.pointer = arrow;
            m.typeMision =
            [
                new TypeMision
                {
                    MisionID = PowerMission,
                    subMisiones = [new SubMision { idSubMision = "generator", pos = generatorStep }, new SubMision { idSubMision = "lever", pos = leverStep }],
                    objForMision = fuel,
                    msm = ["The power is back on", "Ha vuelto la luz", "Электричество восстановлено", "A energia voltou"],
                },
            ];
        });
        // Each finished step leads on to the next; the first shows from the start.
        var next = new SceneAction(missions, nameof(ManageMision.PointAtNextStep), PowerMission);
        missions.gameObject.AddComponent<Eventos>(e => { e.ExecuteInStart = true; e.eventos = [new Evento { tiempo = 0.5f, evento = new SceneActionList().Add(next) }]; });
        missions.gameObject.AddComponent<MissionFollower>(f => { f.mision = missions; f.misionId = PowerMission; });

        var hints = b.Create("Pistas").AddComponent<Pistas>(p => { p.mision = missions; p.SetMision(PowerMission); p.rewardAd = AdsHud.RewardPanel(hud, "Hint"); });
        HintButton(hud, hints);
        return missions;
    }

    public static PointerManage BuildNamePointers(SceneBuilder b, Transform hud, Canvas canvas, Camera? camera)
    {
        var holder = b.Create("Name Pointers", hud);
        holder.AddComponent<RectTransform>(r => r.Stretch());
        return holder.AddComponent<PointerManage>(m =>
        {
            m.rootCanvas = canvas;
            m.camara = camera;
            m.pointerName = new Template("Name Pointer", NamePointer);
        });
    }

    private static GameObject NamePointer()
    {
        var go = Ui("Name Pointer", null, Vector2.Zero, Vector2.Zero);
        go.GetComponent<RectTransform>()!.Stretch();
        var marker = Ui("Marker", go.transform, Vector2.Zero, new Vector2(300, 44));
        var text = marker.AddComponent<Text>(t => { t.fontSize = 28; t.raycastTarget = false; });
        var name = go.AddComponent<PointerName>(p => p.texto = text);
        VoiceHud.SpeakingMark(marker.transform, name);
        return go;
    }

    /// <summary>An objective arrow in <paramref name="colour"/> with its distance label.</summary>
    public static T BuildPointer<T>(Transform hud, Canvas canvas, Color colour) where T : pointer, new()
    {
        var root = Ui("Objective Pointer", hud, Vector2.Zero, Vector2.Zero);
        root.GetComponent<RectTransform>()!.Stretch();
        var arrow = Ui("Arrow", root.transform, Vector2.Zero, new Vector2(24, 36));
        // Pointing along +x at rotation 0: a wedge drawn as a box with a tip.
        arrow.AddComponent<Image>(i => { i.sprite = Sprites.Square; i.color = colour; i.raycastTarget = false; });
        var tip = Ui("Tip", arrow.transform, Vector2.Zero, new Vector2(20, 20));
        var tipRect = tip.GetComponent<RectTransform>()!;
        tipRect.anchorMin = tipRect.anchorMax = new Vector2(1f, 0.5f);
        tip.transform.localEulerAngles = new Vector3(0, 0, 45);
        tip.AddComponent<Image>(i => { i.sprite = Sprites.Square; i.color = colour; i.raycastTarget = false; });
        var label = Ui("Distance", root.transform, Vector2.Zero, new Vector2(160, 40));
        var text = label.AddComponent<Text>(t => { t.fontSize = 28; t.raycastTarget = false; });
        return root.AddComponent<T>(p => { p.canvas = canvas; p.texto = text; p.label = label.GetComponent<RectTransform>(); });
    }

    private static void HintButton(Transform hud, Pistas hints)
    {
        var go = Ui("Hint Button", hud, new Vector2(-110, -170), new Vector2(150, 64));
        go.tag = PlayerHud.ButtonTag;
        var rect = go.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(1, 1); // under the fuel read-out
        var image = go.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = new Color(0.1f, 0.3f, 0.35f, 0.85f); });
        var label = Ui("Label", go.transform, Vector2.Zero, Vector2.Zero);
        label.GetComponent<RectTransform>()!.Stretch();
        label.AddComponent<Text>(t => { t.text = "HINT"; t.fontSize = 30; t.raycastTarget = false; });
        go.AddComponent<Button>(bt =>
        {
            bt.targetGraphic = image;
            // The hint finds the fuel the mission needs, or its next step when no fuel is left.
            bt.onClick.AddListener(() => { hints.SetStatusMision(false); hints.PlayVideo(); });
        });
    }

    private static GameObject Ui(string name, Transform? parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name) { layer = Layers.UI };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = Vector2.Zero;
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
        return go;
    }
}

/// <summary>Moves the objective pointer on to the mission's next step each time one of its steps is done.</summary>
public sealed class MissionFollower : Behaviour
{
    public ManageMision? mision;
    public string misionId = "";
    private ManageEvent? hub;

    protected override void Start()
    {
        hub = ManageEvent.eventos;
        hub?.MisionComplete.AddListener(Follow);
    }

    protected override void OnDestroy() => hub?.MisionComplete.RemoveListener(Follow);

    private void Follow(string idMision, string idSubMision)
    {
        if (idMision == misionId) mision?.PointAtNextStep(misionId);
    }
}

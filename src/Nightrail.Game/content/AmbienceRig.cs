namespace Nightrail.Game;

/// <summary>
/// The map's far-off sounds, one kind per ambience place: how often each comes back and how far it
/// carries. A creature's call is answered a moment later from further off, through its sound packs.
/// </summary>
public static class AmbienceRig
{
    public const string TreeWind = "wind";
    public const string Dogs = "dogs";
    public const string Owls = "owls";
    public const string Crickets = "crickets";
    public const string Creaking = "creaking";
    public const string Whistle = "whistle";
    public const string Creature = "creature";
    public const string AnswerPack = "answer";

    public static string ListName(string kind) => "distant " + kind;

    private sealed record Kind(float interval, float volume, float min, float max);

    private static readonly Dictionary<string, Kind> Kinds = new(StringComparer.Ordinal)
    {
        [TreeWind] = new(14f, 0.55f, 20f, 140f),
        [Dogs] = new(25f, 0.5f, 15f, 160f),
        [Owls] = new(20f, 0.45f, 10f, 110f),
        [Crickets] = new(6f, 0.3f, 6f, 45f),
        [Creaking] = new(16f, 0.5f, 6f, 60f),
        [Whistle] = new(70f, 0.45f, 40f, 420f),
        [Creature] = new(45f, 0.6f, 30f, 260f),
    };

    public static bool Knows(string kind) => Kinds.ContainsKey(kind);

    public static RandomSound? Build(SceneBuilder b, Transform at, string kind, float radius)
    {
        if (!Kinds.TryGetValue(kind, out var k))
        {
            Log.Warn($"map: no ambience named \"{kind}\" at {at.gameObject.name}; the place stays silent");
            return null;
        }
        var go = b.Create("Ambience " + kind, at);
        float reach = MathF.Max(k.max, radius * 2f);
        Eventos? answer = kind == Creature ? Answer(b, go.transform, k, reach) : null;
        return go.AddComponent<RandomSound>(r =>
        {
            r.typesound = 2; // its own distances and spread, not a template's
            r.sound3D = 1f;
            r.minDis = k.min;
            r.maxDis = reach;
            r.volume = k.volume;
            r.timeInterval = k.interval;
            r.sonido = SoundBank.List(ListName(kind));
            r.evento = answer;
        });
    }

    /// <summary>A second voice somewhere behind the first, answering a few seconds after each call.</summary>
    private static Eventos Answer(SceneBuilder b, Transform parent, Kind k, float reach)
    {
        var far = b.Create("Answering Voice", parent);
        far.transform.localPosition = new Vector3(70f, 0f, -50f);
        var npc = parent.gameObject.AddComponent<SoundNpc>(n => n.randomSound =
        [
            new RandomSoundNpc
            {
                idPackSound = AnswerPack,
                sounds = SoundBank.List(ListName(Creature)),
                volumen = k.volume * 0.7f,
                minDistance = k.min,
                maxDistance = reach,
                pos = far.transform,
            },
        ]);
        return parent.gameObject.AddComponent<Eventos>(e => e.eventos =
        [
            new Evento { tiempo = 3.5f, evento = new SceneActionList().Add(new SceneAction(npc, nameof(SoundNpc.PlaySoundNpc), AnswerPack)) },
        ]);
    }
}

namespace Nightrail.Game;

/// <summary>
/// Plays every one-shot sound of the game: a short-lived object at a point, set up from a named template
/// source ("local", "global", "jugador": the sources on the children of this object's first child), with
/// a clip drawn from a list so that the same one does not play twice running. The object goes when its
/// clip ends. Sounds are local to each client; nothing here is shared online.
/// </summary>
public sealed class SoundManager : Behaviour, ISessionReportSource
{
    public AudioClip[] hurtMale = [], hutrFemale = [], jumpMale = [], jumpFemale = [], breathMale = [], breathFemale = [];
    public AudioClip[] crouchSound = [], pickupSound = [], aimSound = [], pistol = [], shotgun = [];
    public AudioClip[] concreteImpactSound = [], waterImpactSound = [], metalImpactSound = [], bodyImpactSound = [];
    public float volImpact = 0.5f;
    public AudioClip[] OpenDoorSoundWood = [], CloseDoorSoundWood = [], BlockDoorSoundWood = [], OpenDrawerSound = [], CloseDrawerSound = [];
    public AudioClip? chain, failChain, hecharGas;

    /// <summary>Impact clips by surface name ("concreto", "metal", "agua", "body").</summary>
    public readonly Dictionary<string, AudioClip[]> ImpactSound = new(StringComparer.Ordinal);

    /// <summary>The listening point: sounds played at the zero position play here.</summary>
    public Transform? camara;

    /// <summary>The index last drawn from any list.</summary>
    public int numeroAnterior = -1;

    public readonly Dictionary<string, AudioSource> sourcesDic = new(StringComparer.Ordinal);

    private readonly List<AudioSource> alive = new();

    /// <summary>A sound a player must not miss happened, at a point (what the captions listen to).</summary>
    public readonly SoundCaptionEvent Captioned = new();

    /// <summary>The last one-shots started, oldest first, for the session report: which clip, through which template, when.</summary>
    private readonly Queue<(string template, string clip, float time, float unscaledTime, float realTime)> played = new();
    private const int PlayedKept = 32;
    private readonly HashSet<string> unknownTemplates = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        ImpactSound["concreto"] = concreteImpactSound;
        ImpactSound["metal"] = metalImpactSound;
        ImpactSound["agua"] = waterImpactSound;
        ImpactSound["body"] = bodyImpactSound;
        if (transform.childCount == 0) return;
        var templates = transform.GetChild(0);
        for (int i = 0; i < templates.childCount; i++)
        {
            var child = templates.GetChild(i);
            if (child.GetComponent<AudioSource>() is { } source) sourcesDic[child.gameObject.name] = source;
        }
    }

    /// <summary>Plays one clip once at a point: from <paramref name="clips"/> when there are any, else <paramref name="clip"/>.</summary>
    public void PlayClipAtPoint(Vector3 position, float volume, float minDistance, float maxDistance, AudioClip[]? clips, string effectName, AudioClip? clip, float spatialBlend)
        => PlayClipAtPointOut(out _, position, volume, minDistance, maxDistance, clips, effectName, clip, spatialBlend, playAudio: true);

    /// <summary>
    /// As <see cref="PlayClipAtPoint"/>, handing back the sound object. With <paramref name="playAudio"/>
    /// false nothing plays and the object stays: a single clip is only loaded, for the caller to play.
    /// </summary>
    public void PlayClipAtPointOut(out Transform? sound, Vector3 position, float volume, float minDistance, float maxDistance,
        AudioClip[]? clips, string effectName, AudioClip? clip, float spatialBlend, bool playAudio)
    {
        var go = new GameObject(effectName);
        go.transform.position = position == Vector3.Zero && camara.Exists() ? camara.position : position;
        var source = go.AddComponent<AudioSource>();
        Configure(source, volume, minDistance, maxDistance, effectName, spatialBlend);
        sound = go.transform;
        // Finished ones leave as new ones come, so a long night of steps and shots holds only what still plays.
        alive.RemoveAll(Gone);
        alive.Add(source);
        if (!playAudio)
        {
            if (clip is not null) source.clip = clip;
            return;
        }
        var chosen = clips is { Length: > 0 } ? clips[Pick(clips.Length)] : clip;
        if (chosen is null)
        {
            Log.Warn($"sound: nothing to play for \"{effectName}\" (no clips and no clip)");
            Destroy(go);
            return;
        }
        source.clip = chosen;
        source.Play();
        Destroy(go, chosen.length);
        if (played.Count == PlayedKept) played.Dequeue();
        played.Enqueue((effectName, chosen.name, Time.time, Time.unscaledTime, Time.realtimeSinceStartup));
    }

    /// <summary>A random index of a list of <paramref name="count"/>, never the last one drawn from any list when there is a choice.</summary>
    public int Pick(int count)
    {
        int index = 0;
        if (count > 1)
            do index = Random.Range(0, count); while (index == numeroAnterior);
        numeroAnterior = index;
        return index;
    }

    private void Configure(AudioSource source, float volume, float minDistance, float maxDistance, string effectName, float spatialBlend)
    {
        if (effectName.Length > 0 && !sourcesDic.ContainsKey(effectName) && unknownTemplates.Add(effectName))
            Log.Warn($"sound: no template source named \"{effectName}\"; playing with the given settings");
        if (sourcesDic.TryGetValue(effectName, out var template) && template.Exists())
        {
            source.outputAudioMixerGroup = template.outputAudioMixerGroup;
            source.volume = volume != 0f ? volume : template.volume;
            source.minDistance = minDistance != 0f ? minDistance : template.minDistance;
            source.maxDistance = maxDistance != 0f ? maxDistance : template.maxDistance;
            source.rolloffMode = template.rolloffMode;
            source.spread = template.spread;
            source.spatialBlend = template.spatialBlend;
            source.customRolloffCurve = template.customRolloffCurve;
            return;
        }
        source.volume = volume;
        source.minDistance = minDistance;
        source.maxDistance = maxDistance;
        source.spatialBlend = spatialBlend;
        source.spread = 180f;
    }

    private static readonly Predicate<AudioSource> Gone = s => !s.Exists();

    /// <summary>How many sound objects the manager keeps track of, for tests.</summary>
    internal int HeldSounds => alive.Count;

    /// <summary>The sound objects still alive.</summary>
    public IReadOnlyList<AudioSource> Alive
    {
        get
        {
            alive.RemoveAll(Gone);
            return alive;
        }
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var section = report.Section("sounds");
        var list = new List<object?>();
        foreach (var s in Alive)
        {
            var p = s.transform.position;
            list.Add(new Dictionary<string, object?>
            {
                ["name"] = s.gameObject.name,
                ["clip"] = s.clip?.name,
                ["playing"] = s.isPlaying,
                ["time"] = s.time,
                ["volume"] = s.volume,
                ["position"] = new[] { p.X, p.Y, p.Z },
            });
        }
        section["alive"] = list.Count;
        section["objects"] = list;
        section["played"] = played.Select(p => new Dictionary<string, object?>
        {
            ["template"] = p.template,
            ["clip"] = p.clip,
            ["time"] = p.time,
            ["unscaledTime"] = p.unscaledTime,
            ["realTime"] = p.realTime,
        }).ToList();
    }
}

namespace Nightrail.Game;

/// <summary>
/// Footsteps that match the ground under an avatar's feet. The walk and run clips call
/// <see cref="PlayStep"/> at each footfall; crouch transitions and scripted moves force single steps
/// with <see cref="ForceStep"/>. Each frame a short line down from the feet finds the ground's collider,
/// and its tag picks the clip set; crouching plays them quieter.
/// Authority: none shared. Every client plays the steps of every avatar it shows: its own player's from
/// its own input and ground test, other players' copies from the copy's own ground sphere and its own
/// replicated crouch, so a copy never sounds with the local player's crouch.
/// </summary>
public sealed class step : Behaviour, ISessionReportSource
{
    public const float StandingVolume = 0.8f;
    public const float CrouchedVolume = 0.35f;
    public const float ForcedVolume = 0.7f;

    public StepSettings?[] StepSounds = [];
    public AudioSource? source;
    public float delayWalk = 0.3f;
    public float delayRun = 0.2f;
    public float volumen = StandingVolume;
    public bool forzarPasos;
    public Vector3 startPos;
    public AudioClip[] sonido = [];
    public controlador? control;
    public NetworkView? pv;
    public bool onGround;
    public float duracion;

    /// <summary>Footfalls and forced steps that sounded since the avatar was made.</summary>
    public int stepsPlayed;

    /// <summary>The tag of the ground whose sounds are in <see cref="sonido"/> (for the report and checks).</summary>
    public string groundTag = "";

    protected override void Start()
    {
        pv = GetComponent<NetworkView>();
        control = GetComponent<controlador>();
    }

    private bool IsCopy => control is { IsLocal: false };
    private bool Grounded => control?.motor?.baseCharacterController is { isGrounded: true };

    /// <summary>The first set that lists <paramref name="tag"/>, skipping empty entries; none if no set does.</summary>
    public StepSettings? GetPackSound(string tag)
    {
        foreach (var set in StepSounds)
            if (set is not null && Array.IndexOf(set.tags, tag) >= 0) return set;
        return null;
    }

    protected override void Update()
    {
        control ??= GetComponent<controlador>();
        if (control is null || !control.posFoot.Exists()) return;
        var foot = control.posFoot.position;
        if (IsCopy) onGround = Physics.CheckSphere(foot, 0.15f, control.layerGround, QueryTriggerInteraction.Ignore);
        else if (!Grounded && !forzarPasos) return;
        startPos = foot;
        if (!Physics.Linecast(startPos, startPos - Vector3.UnitY, out var hit, control.layerGround, QueryTriggerInteraction.Ignore)) return;
        var tag = hit.collider.gameObject.tag;
        var set = GetPackSound(tag);
        if (set is null) return; // an unknown surface keeps the last one's sounds
        sonido = set.audios;
        groundTag = tag;
        volumen = Crouched ? CrouchedVolume : StandingVolume;
    }

    // A copy crouches when its own replicated animator does; the local player when its crouch button is on.
    private bool Crouched => IsCopy
        ? control?.anim is { } a && a.GetBool(control.agachado)
        : ManageGame.mg?.inputMobile is { crouch: true };

    /// <summary>A footfall of the walk (0) or run (anything else) clip.</summary>
    public void PlayStep(int value)
    {
        control ??= GetComponent<controlador>();
        if (control is null) return;
        float r = control.RotarCaminarValue;
        bool walkBlend = r > 0.9f && r < 1.1f, runBlend = r > 1.8f;
        if (IsCopy)
        {
            if (!onGround || !(walkBlend || runBlend)) return;
        }
        else
        {
            var stick = ManageGame.mg?.joystick?.position ?? Vector2.Zero;
            bool pushed = MathF.Abs(stick.X) > 0.3f || MathF.Abs(stick.Y) > 0.3f;
            if (!Grounded || !(walkBlend && pushed || runBlend)) return;
        }
        ReproducirSonido(volumen, startPos, isWalk: value == 0, forcePlay: false);
    }

    /// <summary>One step at once (a crouch transition, a scripted move); the next ordinary step waits a little.</summary>
    public void ForceStep(float volume)
    {
        control ??= GetComponent<controlador>();
        if (IsCopy) return;
        if (Grounded || forzarPasos) ReproducirSonido(volume, startPos, isWalk: true, forcePlay: true);
        duracion = Time.time + delayRun / 1.5f;
    }

    public void ReproducirSonido(float volume, Vector3 pos, bool isWalk, bool forcePlay)
    {
        if (!forcePlay)
        {
            if (Time.time <= duracion) return;
            PlayThroughSource(volume, pos);
            duracion = Time.time + (isWalk ? delayWalk : delayRun);
            return;
        }
        if (sonido.Length == 0) return;
        if (!IsCopy && ManageGame.mg?.sm is { } sm)
        {
            // Distances 0: the "global" template's own.
            sm.PlayClipAtPoint(startPos, volume, 0f, 0f, sonido, "global", null, 1f);
            stepsPlayed++;
            Remember(volume);
        }
        else PlayThroughSource(volume, pos);
    }

    private void PlayThroughSource(float volume, Vector3 pos)
    {
        stepsPlayed++;
        Remember(volume);
        if (sonido.Length == 0 || !source.Exists()) return;
        source.transform.position = pos;
        source.volume = volume;
        source.clip = sonido[Random.Range(0, sonido.Length)];
        source.Play();
    }

    // The last steps, for the session report: when, on what, how loud. A ring, so walking allocates nothing.
    private const int Kept = 64;
    private readonly (float time, float realTime, string ground, float volume)[] recent = new (float, float, string, float)[Kept];
    private int recentCount;

    private void Remember(float volume)
    {
        recent[recentCount % Kept] = (Time.time, Time.realtimeSinceStartup, groundTag, volume);
        recentCount++;
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        if (control is { IsLocal: false }) return;
        var section = report.Section("footsteps");
        section["ground"] = groundTag;
        section["played"] = stepsPlayed;
        section["volume"] = volumen;
        var list = new List<object?>();
        for (int i = Math.Max(0, recentCount - Kept); i < recentCount; i++)
        {
            var r = recent[i % Kept];
            list.Add(new Dictionary<string, object?> { ["time"] = r.time, ["realTime"] = r.realTime, ["ground"] = r.ground, ["volume"] = r.volume });
        }
        section["recent"] = list;
    }
}

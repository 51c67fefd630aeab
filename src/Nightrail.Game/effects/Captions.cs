namespace Nightrail.Game;

/// <summary>
/// Sound captions: when the option is on, a short line in the chosen language names a sound a player
/// must not miss, with an arrow towards its source as the camera sees it, for <see cref="ShowSeconds"/>.
/// The features raise the sound manager's <see cref="SoundManager.Captioned"/> where the sound happens;
/// captions are local to each client and nothing here is shared online.
/// </summary>
public sealed class Captions : Behaviour, ISessionReportSource
{
    public const float ShowSeconds = 3f;

    /// <summary>The point of a sound that comes from nowhere in particular (the end of the match).</summary>
    public static readonly Vector3 NoSource = new(float.NaN);

    /// <summary>The panel shown while a caption lasts, and its line.</summary>
    public GameObject? panel;
    public Text? line;

    /// <summary>The listener: the main camera when unset.</summary>
    public Transform? listener;

    private float hideAt = float.NegativeInfinity;
    private Action<CaptionSound, Vector3>? onCaption;

    /// <summary>The caption on screen, if any, and its direction.</summary>
    public CaptionSound? Shown { get; private set; }
    public CaptionDirection ShownDirection { get; private set; }

    /// <summary>Whether the player has turned captions on (they are off until he does).</summary>
    public static bool On => World.Current.Settings.GetInt(AccessSettingKeys.Captions, 0) == 1;

    public static void SetOn(bool on) => World.Current.Settings.SetInt(AccessSettingKeys.Captions, on ? 1 : 0);

    /// <summary>Tells the scene's captions that a captioned sound happened at <paramref name="source"/>.</summary>
    public static void Raise(CaptionSound kind, Vector3 source) => ManageGame.mg?.sm?.Captioned.Invoke(kind, source);

    private SoundManager? heard;

    // The sound manager is the session's, made after this panel: listen from the first frame on.
    protected override void Start() => Listen();

    protected override void OnEnable()
    {
        if (heard is null && ManageGame.mg?.sm is not null) Listen();
    }

    protected override void OnDisable()
    {
        if (heard is not null && onCaption is not null) heard.Captioned.RemoveListener(onCaption);
        heard = null;
    }

    private void Listen()
    {
        if (heard is not null || ManageGame.mg?.sm is not { } sm) return;
        onCaption ??= Show;
        sm.Captioned.AddListener(onCaption);
        heard = sm;
    }

    protected override void Update()
    {
        if (Shown is null || Time.unscaledTime < hideAt) return;
        Shown = null;
        if (panel.Exists()) panel.SetActive(false);
    }

    /// <summary>Lines shown this run (the report's count).</summary>
    public int shownCount;

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("captions");
        s["on"] = On;
        s["shown"] = Shown?.ToString();
        s["direction"] = Shown is null ? null : ShownDirection.ToString();
        s["text"] = Shown is null ? null : line?.text;
        s["count"] = shownCount;
        s["interfaceScale"] = World.UI.UserScale;
    }

    public void Show(CaptionSound kind, Vector3 source)
    {
        if (!On) return;
        var ear = listener.Exists() ? listener : Camera.main?.transform;
        var direction = ear is null ? CaptionDirection.None : DirectionOf(source, ear.position, ear.forward);
        Shown = kind;
        ShownDirection = direction;
        hideAt = Time.unscaledTime + ShowSeconds;
        shownCount++;
        if (line.Exists()) line.text = CaptionTexts.Line(kind, SaveLoad.idioma, direction);
        if (panel.Exists()) panel.SetActive(true);
    }

    /// <summary>
    /// Where <paramref name="source"/> lies for a listener at <paramref name="from"/> looking along
    /// <paramref name="forward"/>, on the ground plane: ahead and behind within 45° of the look, else
    /// right or left. A source with no place, or one at the listener, has no direction.
    /// </summary>
    public static CaptionDirection DirectionOf(Vector3 source, Vector3 from, Vector3 forward)
    {
        float dx = source.X - from.X, dz = source.Z - from.Z;
        if (!float.IsFinite(dx) || !float.IsFinite(dz) || dx * dx + dz * dz < 0.25f) return CaptionDirection.None;
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-6f) forward = Vector3.UnitZ;
        // Bearings are atan2(x, z): 90° is to the right in this left-handed world.
        float bearing = MathF.Atan2(dx, dz) - MathF.Atan2(forward.X, forward.Z);
        bearing = MathF.IEEERemainder(bearing, 2f * MathF.PI) * (180f / MathF.PI);
        float off = MathF.Abs(bearing);
        if (off <= 45f) return CaptionDirection.Ahead;
        if (off >= 135f) return CaptionDirection.Behind;
        return bearing > 0f ? CaptionDirection.Right : CaptionDirection.Left;
    }
}

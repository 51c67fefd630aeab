namespace Nightrail.Game;

/// <summary>
/// The rewarded-video manager, one for the whole run: once the player has answered the consent question
/// and the device is online it keeps one video loaded, and turns a video watched to the end and then closed
/// into the hub's <c>Recompensar</c>. The videos are the game's own (<see cref="LocalRewardedVideo"/>); no ad
/// network is involved.
/// Authority: this client alone; nothing of it goes over the network. The video's notices only set flags;
/// the reward is raised from the frame step, at most once per closed video.
/// </summary>
public sealed class Publicidad : Behaviour, ISessionReportSource
{
    private static readonly WorldStatic<Publicidad?> Registered = new(null);

    public static Publicidad? publicidad { get => Registered.Value; set => Registered.Value = value; }

    public LocalRewardedVideo? video;
    public string IdReward = RewardedVideoSettings.DefaultUnit;
    public bool inicializado;
    public bool failedVideo;
    public bool closeAd;
    public bool rewardUser;
    public int concentimiento;
    public VideoPanel? panel;

    /// <summary>The panel that started the video being watched (or just closed); only it relays the reward.</summary>
    public RewardAd? startedBy { get; private set; }

    public const float ConsentPoll = 0.08f;
    public const float ConnectionPoll = 0.5f;
    public const float ReloadDelay = 0.5f;
    public const float ReloadPoll = 0.1f;

    private static SettingsStore Store => World.Current.Settings;
    private int rewardsGiven;

    /// <summary>Whether the device can reach the videos (the game's own setting stands in for a network check).</summary>
    public static bool Online => Store.GetInt(SettingKeys.AdOffline, 0) == 0;

    protected override void Awake()
    {
        if (publicidad.Exists() && publicidad != this)
        {
            DestroyImmediate(gameObject);
            return;
        }
        publicidad = this;
        DontDestroyOnLoad(gameObject);
        if (Store.KindOf(SettingKeys.AdRewardUnit) == SettingKind.String) IdReward = Store.GetString(SettingKeys.AdRewardUnit);
        panel ??= VideoPanel.Build(transform);
    }

    protected override void OnDestroy()
    {
        if (publicidad == this) publicidad = null;
    }

    protected override void Start()
    {
        if (Online && Store.HasKey(SettingKeys.Npa))
        {
            concentimiento = StoredNpa();
            Inicializar();
        }
        else if (Online) StartTask("consent", ConsentWait());
        else StartTask("connection", ConnectionWait());
    }

    /// <summary>The stored consent, read afresh each time (the menu may have changed it); 1 when unreadable.</summary>
    public static int StoredNpa()
    {
        if (Store.KindOf(SettingKeys.Npa) != SettingKind.Int) return 1;
        int npa = Store.GetInt(SettingKeys.Npa, 1);
        return npa is 0 or 1 ? npa : 1;
    }

    public void Inicializar()
    {
        CreateLoadVideo();
        inicializado = true;
        Log.Info("anuncios inicializados");
    }

    public void CreateLoadVideo()
    {
        concentimiento = StoredNpa();
        var next = new LocalRewardedVideo(IdReward, RewardedVideoSettings.Read(Store), panel);
        next.OnAdFailedToLoad = () => { failedVideo = true; Log.Info("Event fallo al cargar"); };
        next.OnAdFailedToShow = () => failedVideo = true;
        next.OnUserEarnedReward = () => { Log.Info("recompensar"); rewardUser = true; };
        next.OnAdClosed = () =>
        {
            CreateLoadVideo();
            Log.Info("Event video cerrado");
            closeAd = true;
        };
        video = next;
        next.LoadAd(new AdRequest(concentimiento == 0 ? "0" : "1"));
    }

    public bool IsVideoReady() => video?.IsLoaded() == true;

    /// <summary>Shows the loaded video for <paramref name="from"/>; false when none is loaded or it failed to show.</summary>
    public bool ShowVideo(RewardAd from)
    {
        if (video is null || !video.IsLoaded()) return false;
        startedBy = from;
        video.Show();
        if (video.State == VideoState.Showing) return true;
        startedBy = null;
        return false;
    }

    protected override void Update()
    {
        video?.Tick(Time.unscaledDeltaTime);
        if (failedVideo)
        {
            StartTask("reload", ReloadWait());
            failedVideo = false;
        }
        if (!closeAd) return;
        if (rewardUser)
        {
            Log.Info("recompensando usuario");
            ManageEvent.eventos?.Recompensar.Invoke();
            rewardUser = false;
            rewardsGiven++;
        }
        closeAd = false;
        startedBy = null;
    }

    private IEnumerator<Wait> ConsentWait()
    {
        while (!Store.HasKey(SettingKeys.Npa)) yield return Wait.RealSeconds(ConsentPoll);
        concentimiento = StoredNpa();
        if (!Online) StartTask("connection", ConnectionWait());
        else if (!inicializado) Inicializar();
    }

    private IEnumerator<Wait> ConnectionWait()
    {
        while (!Online) yield return Wait.RealSeconds(ConnectionPoll);
        if (Store.HasKey(SettingKeys.Npa))
        {
            concentimiento = StoredNpa();
            if (!inicializado) Inicializar();
        }
        else StartTask("consent", ConsentWait());
    }

    private IEnumerator<Wait> ReloadWait()
    {
        yield return Wait.RealSeconds(ReloadDelay);
        while (!Online) yield return Wait.RealSeconds(ReloadPoll);
        CreateLoadVideo();
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var section = report.Section("ads");
        section["initialised"] = inicializado;
        section["consentStored"] = Store.HasKey(SettingKeys.Npa);
        section["npa"] = concentimiento;
        section["video"] = video?.State.ToString() ?? "none";
        section["rewards"] = rewardsGiven;
    }

    /// <summary>Adds the manager to a scene; a second one (the menu, a return to the first scene) removes itself.</summary>
    public static void AddTo(SceneBuilder b) => b.Create("Publicidad", rank: StartRank.Persistent).AddComponent<Publicidad>();
}

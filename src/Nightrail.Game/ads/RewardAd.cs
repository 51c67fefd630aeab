namespace Nightrail.Game;

/// <summary>
/// The front of one panel that offers a rewarded video (the hint, the train locator): it plays the video for a
/// named reward, or shows why it cannot (still loading, no internet), and passes the reward on as the hub's
/// <c>RewardWithID</c> with that name. Several panels hear the manager's <c>Recompensar</c>; only the one that
/// started the video relays it, and it forgets its id once relayed, so one video pays one reward.
/// </summary>
public sealed class RewardAd : Behaviour
{
    public GameObject? ErrorPanel;
    public GameObject? VideoCargando;
    public GameObject? ErrorInternet;
    public string actualId = "";
    public Publicidad? ads;

    /// <summary>The reward asked for while no video was ready; played when one is (see <see cref="VideoNowReady"/>).</summary>
    public string pendingId = "";

    private ManageEvent? hub;

    protected override void Start() => ads ??= Publicidad.publicidad;

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.Recompensar.AddListener(CatchReward);
    }

    protected override void OnDisable()
    {
        hub?.Recompensar.RemoveListener(CatchReward);
        hub = null;
    }

    public bool IsVideoReady() => Manager()?.IsVideoReady() == true;

    public void PlayVideo(string id)
    {
        Log.Info("buscando recompensa " + id);
        var manager = Manager();
        if (manager is null || !manager.IsVideoReady())
        {
            pendingId = id;
            if (Publicidad.Online) ShowError(VideoCargando);
            else
            {
                Log.Info("mirando video " + id);
                ShowError(ErrorInternet);
            }
            return;
        }
        pendingId = "";
        actualId = id;
        if (manager.ShowVideo(this)) return;
        // It failed to show: a new one is loading; the player asks again once it is ready.
        actualId = "";
        ShowError(VideoCargando);
    }

    public void CatchReward()
    {
        if (actualId.Length == 0 || ads is null || ads.startedBy != this) return;
        string id = actualId;
        actualId = "";
        hub?.RewardWithID.Invoke(id);
    }

    /// <summary>The countdown saw a video become ready: the error panel goes and the video asked for plays.</summary>
    public void VideoNowReady()
    {
        CloseError();
        if (pendingId.Length > 0) PlayVideo(pendingId);
    }

    public void CloseError()
    {
        if (ErrorPanel is not null) ErrorPanel.SetActive(false);
    }

    private void ShowError(GameObject? message)
    {
        // Without the message configured there is nothing to say.
        if (message is null || ErrorPanel is null) return;
        if (VideoCargando is not null) VideoCargando.SetActive(message == VideoCargando);
        if (ErrorInternet is not null) ErrorInternet.SetActive(message == ErrorInternet);
        ErrorPanel.SetActive(true);
    }

    private Publicidad? Manager()
    {
        if (!ads.Exists()) ads = Publicidad.publicidad;
        return ads.Exists() ? ads : null;
    }
}

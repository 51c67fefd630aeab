namespace Nightrail.Game;

/// <summary>
/// The train-location button: each press shows where the train is with an objective pointer for a while.
/// Two presses are free; after that a rewarded video ("trenlocation") buys three more, one of which is
/// spent at once. Authority: this client alone.
/// </summary>
public sealed class LocationTrain : Behaviour, ISessionReportSource
{
    public const int FreeUses = 2;
    public const int UsesPerVideo = 3;
    public const float DefaultShowSeconds = 10f;

    public RewardAd? rewardAd;
    public string rewardId = "trenlocation";
    public pointer? pointer;
    public int AmountShow = FreeUses;
    public Text? textoAmount;
    public Image? img;
    /// <summary>Shown when no free use is left (a video must be watched).</summary>
    public GameObject? TrainAd;
    /// <summary>Shown while free uses are left.</summary>
    public GameObject? TrainNormal;
    /// <summary>How long the pointer shows the train, in game seconds.</summary>
    public float showSeconds = DefaultShowSeconds;

    private ManageEvent? hub;
    private static readonly string[] Counts = Enumerable.Range(0, 10).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    protected override void Awake()
    {
        ShowAmount();
        Picture(ad: false);
    }

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.RewardWithID.AddListener(CatchReward);
    }

    protected override void OnDisable()
    {
        hub?.RewardWithID.RemoveListener(CatchReward);
        hub = null;
    }

    public void ShowLocation()
    {
        if (AmountShow <= 0)
        {
            Label(false);
            Picture(ad: true);
            rewardAd?.PlayVideo(rewardId);
            return;
        }
        AmountShow--;
        ShowAmount();
        Label(true);
        Picture(ad: false);
        if (pointer is not null)
        {
            pointer.StartTargetPointer();
            if (pointer.showPointer) StartTask("showing", HideLater());
        }
        if (AmountShow == 0)
        {
            Label(false);
            Picture(ad: true);
        }
    }

    public void CatchReward(string id)
    {
        if (id != rewardId) return;
        RewardResume.Apply();
        AmountShow = UsesPerVideo;
        ShowLocation();
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var section = report.Section("trainLocator");
        section["uses"] = AmountShow;
        section["showing"] = pointer?.showPointer == true;
    }

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(showSeconds);
        pointer?.StopTargetPointer();
    }

    private void ShowAmount()
    {
        if (textoAmount is not null) textoAmount.text = AmountShow is >= 0 and < 10 ? Counts[AmountShow] : AmountShow.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Label(bool on)
    {
        if (textoAmount is not null) textoAmount.gameObject.SetActive(on);
    }

    private void Picture(bool ad)
    {
        if (TrainAd is not null) TrainAd.SetActive(ad);
        if (TrainNormal is not null) TrainNormal.SetActive(!ad);
    }
}

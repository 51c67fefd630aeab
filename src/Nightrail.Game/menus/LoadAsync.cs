using System.Globalization;

namespace Nightrail.Game;

/// <summary>
/// The loading screen: looks the stored target up in its table, loads that scene in the background with a
/// smoothed bar and a percentage, and once the bar is full waits for a tap (a click, a touch or a key going
/// down in that frame) before the scene wiring lets the new scene in. Nobody waits for a tap in a run with
/// nobody at the screen (<see cref="RunKind.interactive"/> off): it goes on by itself once loaded.
/// Everything here is this client's own; online games load through the room instead.
/// </summary>
public sealed class LoadAsync : Behaviour, ISessionReportSource
{
    /// <summary>A load held back from activation reports at most this much.</summary>
    public const float HeldProgress = 0.9f;

    /// <summary>What the percentage reads before loading has moved.</summary>
    public const string StartText = "0 %";

    // "0%" … "100%", made once so the bar's frames do not allocate.
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    public LevelID[] SceneToLoad = [];
    public GameObject? skipText;
    /// <summary>The skip label's fade, with its "apagar" switch.</summary>
    public LabelFade? skipFade;
    public GameObject? loadingPanel;
    public bool autoLoad = true;
    public Image? loadingBar;
    public Text? porcentage;
    public float suavizarCarga = 3f;
    public readonly SceneActionList StartLoading = new();
    public readonly SceneActionList EndLoading = new();

    public SceneLoadOperation? asy;
    public float progreso;
    public string LevelToLoad = "";

    private int shownPercent = -1;

    /// <summary>True once the bar is full and the invitation to tap is up.</summary>
    public bool Ready { get; private set; }

    /// <summary>True once the player tapped (or the unattended run went on).</summary>
    public bool Continued { get; private set; }

    protected override void Awake()
    {
        // Whatever came before (a paused game) may have stopped the clock or the sound: the waits below are scaled.
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
        AudioListener.pause = false;
        if (loadingBar is not null) loadingBar.fillAmount = 0f;
        if (porcentage is not null) porcentage.text = StartText;
        skipText?.SetActive(false);
    }

    protected override void Start()
    {
        int wanted = SaveLoad.Save.Exists() ? SaveLoad.Save.SceneToLoadIndex : 0;
        LevelToLoad = NameOf(wanted) ?? "";
        if (LevelToLoad.Length == 0)
        {
            LevelToLoad = NameOf(0) ?? "";
            Log.Warn($"loading: no scene has id {wanted}; going to the main menu");
        }
        StartLoading.Invoke();
        if (autoLoad) StartLoadScene();
    }

    private string? NameOf(int id)
    {
        foreach (var level in SceneToLoad)
            if (level is not null && level.id == id && level.LevelName.Length > 0) return level.LevelName;
        return null;
    }

    public void StartLoadScene()
    {
        loadingPanel?.SetActive(true);
        StartTask("load", LoadTask());
    }

    /// <summary>Lets the loaded scene replace this one (the scene wiring calls it after <see cref="EndLoading"/>).</summary>
    public void ActivarEscena()
    {
        if (asy is not null) asy.allowSceneActivation = true;
    }

    private IEnumerator<Wait> LoadTask()
    {
        yield return Wait.NextFrame;
        if (!World.Scenes.IsRegistered(LevelToLoad))
        {
            Log.Error($"loading: there is no scene named \"{LevelToLoad}\" to load");
            yield break;
        }
        asy = World.Scenes.LoadSceneAsync(LevelToLoad);
        asy.allowSceneActivation = false;
        while (true)
        {
            float progress = Mathf.Clamp01(asy.progress / HeldProgress);
            progreso = progress;
            float fill = loadingBar?.fillAmount ?? 0f;
            fill += (progress - fill) * Mathf.Clamp01(Time.deltaTime * suavizarCarga);
            if (loadingBar is not null) loadingBar.fillAmount = fill;
            ShowPercent(fill);
            if (fill > 0.99f && progreso >= 1f)
            {
                if (!Ready)
                {
                    Ready = true;
                    skipText?.SetActive(true);
                }
                if (Tapped() || !RunKind.interactive)
                {
                    Continued = true;
                    EndLoading.Invoke();
                    skipFade?.SetBool(LabelFade.Apagar, true);
                    yield break;
                }
            }
            yield return Wait.NextFrame;
        }
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("loading");
        s["target"] = LevelToLoad;
        s["progress"] = progreso;
        s["fill"] = loadingBar?.fillAmount ?? 0f;
        s["percentage"] = porcentage?.text;
        s["ready"] = Ready;
    }

    private void ShowPercent(float fill)
    {
        int percent = (int)MathF.Round(Mathf.Clamp01(fill) * 100f, MidpointRounding.AwayFromZero);
        if (percent == shownPercent || porcentage is null) return;
        shownPercent = percent;
        porcentage.text = Percents[percent];
    }

    /// <summary>A press that begins in this frame: a held button or finger from before does not count.</summary>
    private static bool Tapped()
    {
        if (Input.GetMouseButtonDown(0) || Input.anyKeyDown) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }
}

namespace Nightrail.Game;

/// <summary>
/// The full-screen player of the game's rewarded videos: a short animated card (the night train crossing a
/// moonlit strip, a progress bar and the seconds left) with a close button that works at any moment; closing
/// before the end forfeits the reward. It runs on real time, since the game under it may stand still.
/// </summary>
public sealed class VideoPanel : Behaviour
{
    public const int SortingOrder = 900;

    public Image? progress;
    public Text? status;
    public RectTransform? train, moon;
    public Image? sky;

    private LocalRewardedVideo? video;
    private float seconds, elapsed;
    private int shownLeft = -1;

    // Built once: the seconds-left lines, so the card's frame step makes no strings.
    private static readonly string[] LeftLines = Enumerable.Range(0, 100).Select(s => $"Reward in {s} s").ToArray();
    private const string EarnedLine = "Reward earned: close the video";

    public bool Playing => video is not null;
    public float Elapsed => elapsed;

    /// <summary>Builds the panel, switched off, under <paramref name="parent"/>.</summary>
    public static VideoPanel Build(Transform parent)
    {
        var root = AdWidgets.Screen(parent, "Rewarded Video", SortingOrder, new Color(0.01f, 0.01f, 0.03f, 0.97f));
        var card = AdWidgets.Element(root.transform, "Card", new Vector2(0, 40), new Vector2(1100, 560));
        var sky = card.AddComponent<Image>(i => { i.color = new Color(0.07f, 0.09f, 0.2f, 1f); i.raycastTarget = false; });
        var moon = AdWidgets.Box(card.transform, "Moon", new Vector2(330, 150), new Vector2(110, 110), new Color(0.95f, 0.93f, 0.8f, 1f), Sprites.Circle);
        AdWidgets.Box(card.transform, "Ground", new Vector2(0, -200), new Vector2(1060, 90), new Color(0.05f, 0.07f, 0.06f, 1f));
        AdWidgets.Box(card.transform, "Rail", new Vector2(0, -152), new Vector2(1060, 8), new Color(0.55f, 0.55f, 0.6f, 1f));
        var train = AdWidgets.Box(card.transform, "Train", new Vector2(-400, -110), new Vector2(220, 76), new Color(0.8f, 0.2f, 0.15f, 1f), Sprites.RoundedBox);
        AdWidgets.Box(train.transform, "Lamp", new Vector2(118, 10), new Vector2(26, 26), new Color(1f, 0.9f, 0.45f, 1f), Sprites.Circle);
        AdWidgets.Label(card.transform, "Title", "NIGHTRAIL", new Vector2(0, 170), new Vector2(800, 110), fontSize: 84);
        AdWidgets.Label(card.transform, "Tagline", "Keep the train moving until dawn", new Vector2(0, 80), new Vector2(900, 60), fontSize: 38, color: MenuWidgets.DimTextColor);
        AdWidgets.Box(root.transform, "Progress Back", new Vector2(0, -300), new Vector2(1100, 22), MenuWidgets.FieldColor);
        var bar = AdWidgets.Box(root.transform, "Progress", new Vector2(0, -300), new Vector2(1100, 22), MenuWidgets.ButtonColor);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0f;
        var status = AdWidgets.Label(root.transform, "Status", LeftLines[0], new Vector2(0, -360), new Vector2(1100, 60), fontSize: 36);
        var close = AdWidgets.Button(root.transform, "Close", "X", new Vector2(860, 440), new Vector2(96, 96), () => { }, quiet: true);
        var panel = root.AddComponent<VideoPanel>(p =>
        {
            p.progress = bar;
            p.status = status;
            p.train = train.rectTransform;
            p.moon = moon.rectTransform;
            p.sky = sky;
        });
        close.onClick.AddListener(panel.Close);
        root.SetActive(false);
        return panel;
    }

    public void Play(LocalRewardedVideo video, float seconds)
    {
        this.video = video;
        this.seconds = seconds;
        elapsed = 0f;
        shownLeft = -1;
        gameObject.SetActive(true);
        Show();
    }

    /// <summary>The close button: ends the video, with its reward only if it played to the end.</summary>
    public void Close()
    {
        var closing = video;
        video = null;
        gameObject.SetActive(false);
        closing?.Closed();
    }

    protected override void Update()
    {
        if (video is null) return;
        elapsed += Time.unscaledDeltaTime;
        if (elapsed >= seconds) video.Completed();
        Show();
    }

    private void Show()
    {
        float t = seconds > 0f ? Math.Clamp(elapsed / seconds, 0f, 1f) : 1f;
        if (progress is not null) progress.fillAmount = t;
        if (train is not null) train.anchoredPosition = new Vector2(-400f + 800f * t, -110f + MathF.Sin(elapsed * 18f) * 2f);
        if (moon is not null) moon.anchoredPosition = new Vector2(330f, 150f + MathF.Sin(elapsed * 1.5f) * 12f);
        if (sky is not null) sky.color = new Color(0.07f + 0.05f * t, 0.09f + 0.04f * t, 0.2f + 0.1f * t, 1f);
        int left = video?.RewardEarned == true || t >= 1f ? -2 : (int)MathF.Ceiling(seconds - elapsed);
        if (left == shownLeft || status is null) return;
        shownLeft = left;
        status.text = left == -2 ? EarnedLine : LeftLines[Math.Clamp(left, 0, LeftLines.Length - 1)];
    }
}

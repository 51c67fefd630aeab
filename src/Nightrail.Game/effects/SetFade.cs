/*
 * Drives the opacity of a single target, chosen once on waking from the components on the same
 * object. A request records the opacity shown now and the goal in the shared reach record, then
 * replaces the running fade task with a new one. That task writes an interpolated alpha each
 * frame, so an interrupted fade carries on from where it stood.
 */
namespace Nightrail.Game;

/// <summary>
/// Fades one interface element to a target opacity over <see cref="BaseReachAmount.timeToReach"/>: the
/// image if there is one, else the text, else the group. An element faded out stops being drawn.
/// </summary>
public sealed class SetFade : Behaviour
{
    private const string FadeTask = "Fade";

    public Image? fade;
    public Text? text;
    public CanvasGroup? cg;
    public BaseReachAmount? fadeReach;

    protected override void Awake()
    {
        fade ??= GetComponent<Image>();
        if (fade is null) text ??= GetComponent<Text>();
        if (fade is null && text is null) cg ??= GetComponent<CanvasGroup>();
        fadeReach ??= new BaseReachAmount();
        fadeReach.amount = Current;
    }

    /// <summary>The faded element's opacity now.</summary>
    public float Current => fade is not null ? fade.color.a : text is not null ? text.color.a : cg?.alpha ?? 0f;

    public void TimeToReach(float amount) => (fadeReach ??= new BaseReachAmount()).timeToReach = amount;

    public void StartToReachAmount(float amount)
    {
        if (!gameObject.activeInHierarchy) return;
        var r = fadeReach ??= new BaseReachAmount();
        r.amountToReach = amount;
        r.amount = Current;
        StopTask(FadeTask);
        // Checked after the stop, so asking for the opacity shown now also freezes a fade that was
        // heading elsewhere.
        if (r.amount == amount) return;
        StartTask(FadeTask, Reach(r));
    }

    private IEnumerator<Wait> Reach(BaseReachAmount r)
    {
        if (fade is not null) fade.enabled = true;
        if (text is not null) text.enabled = true;
        float from = r.amount, to = r.amountToReach;
        // The time is read again each frame, so TimeToReach also changes the pace of a running
        // fade. From 0.8 to 0.2 over 2 s, 0.5 s in gives t = 0.25 and alpha 0.65; zero time skips
        // straight to the goal.
        for (float elapsed = 0f, t = 0f; t < 1f && r.timeToReach > 0f; t = elapsed / r.timeToReach)
        {
            r.amount = from + Mathf.Clamp01(t) * (to - from);
            SetAlpha(r.amount);
            yield return Wait.NextFrame;
            elapsed += Time.deltaTime;
        }
        r.amount = to;
        SetAlpha(to);
        if (to > 0f) yield break;
        if (fade is not null) fade.enabled = false;
        if (text is not null) text.enabled = false;
    }

    public void SetAlpha(float a)
    {
        if (fade is not null) fade.color = fade.color with { a = a };
        else if (text is not null) text.color = text.color with { a = a };
        else if (cg is not null) cg.alpha = a;
    }
}

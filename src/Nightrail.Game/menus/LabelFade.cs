namespace Nightrail.Game;

/// <summary>
/// Fades a label out once its "apagar" switch is set, then runs what the scene wired to the end of the fade.
/// The fade counts in real time, so a frozen clock never holds it.
/// </summary>
public sealed class LabelFade : Behaviour
{
    public const string Apagar = "apagar";

    public CanvasGroup? group;
    public float fadeSeconds = 0.5f;
    public readonly SceneActionList onFaded = new();

    private bool apagar;
    private bool done;

    /// <summary>Sets one of the fade's switches; "apagar" starts the fade.</summary>
    public void SetBool(string name, bool value)
    {
        if (name == Apagar) apagar = value;
    }

    public bool GetBool(string name) => name == Apagar && apagar;

    protected override void Update()
    {
        if (!apagar || done) return;
        float step = fadeSeconds > 0f ? Time.unscaledDeltaTime / fadeSeconds : 1f;
        if (group is not null) group.alpha -= step;
        if (group is null || group.alpha <= 0f)
        {
            done = true;
            onFaded.Invoke();
        }
    }
}

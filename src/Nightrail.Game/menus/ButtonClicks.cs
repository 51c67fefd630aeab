namespace Nightrail.Game;

/// <summary>Plays the interface click once on its audio source each time the button on its object is clicked.</summary>
public sealed class ButtonClicks : Behaviour
{
    public AudioSource? source;
    public AudioClip? click;

    /// <summary>Clicks heard since the scene began (tests and the report read it).</summary>
    public int played;

    private Button? button;

    // The button takes the pointer's click itself; this listens to it rather than competing for the event.
    protected override void OnEnable()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(Play);
    }

    protected override void OnDisable()
    {
        button?.onClick.RemoveListener(Play);
        button = null;
    }

    public void Play()
    {
        if (!source.Exists() || click is null) return;
        source.PlayOneShot(click);
        played++;
    }
}

namespace Nightrail.Game;

/// <summary>Plays the interface click once on its audio source each time its element is clicked.</summary>
public sealed class ButtonClicks : Behaviour, IPointerClickHandler
{
    public AudioSource? source;
    public AudioClip? click;

    /// <summary>Clicks heard since the scene began (tests and the report read it).</summary>
    public int played;

    public void OnPointerClick(PointerEventData e) => Play();

    public void Play()
    {
        if (!source.Exists() || click is null) return;
        source.PlayOneShot(click);
        played++;
    }
}

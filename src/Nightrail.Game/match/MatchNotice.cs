namespace Nightrail.Game;

/// <summary>A notice that a scripted list shows in the message panel, in the current language.</summary>
public sealed class MatchNotice : Behaviour
{
    public string[] Texts = [];
    public float Seconds = 4f;

    /// <summary>Stays on screen until the scene ends.</summary>
    public bool Unlimited;

    public void Show()
    {
        var mg = ManageGame.mg;
        if (mg is null) return;
        if (Unlimited) mg.ShowText(out _, Item.InLanguage(Texts), 0f, true);
        else mg.ShowText(Item.InLanguage(Texts), Seconds);
    }
}

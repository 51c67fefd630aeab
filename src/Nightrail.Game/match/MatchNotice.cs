namespace Nightrail.Game;

/// <summary>A notice that a scripted list shows in the message panel, in the current language.</summary>
public sealed class MatchNotice : Behaviour
{
    public string[] texto = [];
    public float seconds = 4f;

    /// <summary>Stays on screen until the scene ends.</summary>
    public bool unlimited;

    public void Show()
    {
        var mg = ManageGame.mg;
        if (mg is null) return;
        if (unlimited) mg.ShowText(out _, Item.InLanguage(texto), 0f, true);
        else mg.ShowText(Item.InLanguage(texto), seconds);
    }
}

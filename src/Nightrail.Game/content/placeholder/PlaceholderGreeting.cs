namespace Nightrail.Game;

/// <summary>
/// Shows one welcome line in each of the game's languages when the placeholder set starts, so the
/// first look at the scene shows the message panel and the font's accents and Cyrillic.
/// </summary>
public sealed class PlaceholderGreeting : Behaviour
{
    public static readonly string[] Lines =
    [
        "Keep the locomotive moving until dawn.",
        "Mantén la locomotora en marcha hasta el amanecer. ¡Ánimo!",
        "Держите локомотив в движении до рассвета.",
        "Mantenha a locomotiva andando até o amanhecer, coração.",
    ];

    protected override void Start()
    {
        // Only for someone looking: headless runs and tests keep an empty message panel.
        if (World.Renderer is null) return;
        var mg = ManageGame.mg;
        if (!mg.Exists()) return;
        foreach (var line in Lines)
            mg.ShowText(ManageGame.PlayerMessage("Nightrail", line), PlaceholderNightSet.GreetingSeconds);
    }
}

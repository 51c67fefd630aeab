namespace Nightrail.Game;

/// <summary>
/// Shows the welcome line in the player's language when the placeholder set starts, so the first look at
/// the scene shows the message panel.
/// </summary>
public sealed class PlaceholderGreeting : Behaviour
{
    /// <summary>The line, in English; it shows in the language chosen.</summary>
    public const string Line = "Keep the locomotive moving until dawn.";

    protected override void Start()
    {
        // Only for someone looking: headless runs and tests keep an empty message panel.
        if (World.Renderer is null) return;
        var mg = ManageGame.mg;
        if (!mg.Exists()) return;
        mg.ShowText(ManageGame.PlayerMessage("Nightrail", Translations.Tr(Line)), PlaceholderNightSet.GreetingSeconds);
    }
}

namespace Nightrail.Game;

/// <summary>
/// Whether the game is paused for the player's controls. Until the pause menu exists the only pause
/// is a stopped clock (time scale 0), which is what the offline pause will set.
/// </summary>
public static class PlayerPause
{
    public static bool GamePaused => Time.timeScale <= 0f;

    private static readonly WorldStatic<System.Action?> MenuOpener = new(null);
    private static readonly WorldStatic<int> Requests = new(0);

    /// <summary>How the pause menu opens; the menu sets it when it is built. Until then a request only counts.</summary>
    public static System.Action? openMenu { get => MenuOpener.Value; set => MenuOpener.Value = value; }

    /// <summary>Requests to open the pause menu so far (the pad's Start, and whatever else asks).</summary>
    public static int menuRequests => Requests.Value;

    /// <summary>Asks for the pause menu; false while no menu has said how it opens.</summary>
    public static bool RequestMenu()
    {
        Requests.Value++;
        if (openMenu is not { } open) return false;
        open();
        return true;
    }
}

namespace Nightrail.Game;

/// <summary>
/// Whether the game is paused for the player's controls: the pause menu is open (online the world runs on,
/// but the player's controls wait), or the clock is stopped.
/// </summary>
public static class PlayerPause
{
    public static bool GamePaused => pausa.Current is { GamePaused: true } || Time.timeScale <= 0f;

    private static readonly WorldStatic<int> Requests = new(0);

    /// <summary>Requests for the pause menu so far from the pad's Start (the report shows it).</summary>
    public static int menuRequests => Requests.Value;

    /// <summary>
    /// The pad's Start, as Escape on the keyboard: opens the pause menu, goes back a page, or resumes from the
    /// pause page. False where the scene has no pause menu.
    /// </summary>
    public static bool RequestMenu()
    {
        Requests.Value++;
        if (pausa.Current is not { } menu || !menu.Exists()) return false;
        menu.Escape();
        return true;
    }
}

namespace Nightrail.Game;

/// <summary>
/// Whether the game is paused for the player's controls: the pause menu is open (online the world runs on,
/// but the player's controls wait), or the clock is stopped.
/// </summary>
public static class PlayerPause
{
    public static bool GamePaused => pausa.Current is { GamePaused: true } || Time.timeScale <= 0f;
}

namespace Nightrail.Game;

/// <summary>
/// Whether the game is paused for the player's controls. Until the pause menu exists the only pause
/// is a stopped clock (time scale 0), which is what the offline pause will set.
/// </summary>
public static class PlayerPause
{
    public static bool GamePaused => Time.timeScale <= 0f;
}

namespace Nightrail.Game;

/// <summary>What a granted reward does to the game before its own work: normal speed and full volume again.</summary>
public static class RewardResume
{
    /// <summary>Full volume; normal speed unless the pause menu has the game paused (its resume restores the speed).</summary>
    public static void Apply()
    {
        if (!GamePause.paused) Time.timeScale = 1f;
        AudioListener.volume = 1f;
    }
}

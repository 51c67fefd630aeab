namespace Nightrail.Game;

/// <summary>
/// Whether the pause menu has the game paused. The pause menu sets it; anything that would set the game's
/// speed back to normal on its own (a reward arriving after a video) reads it first, so that it does not
/// unfreeze a paused game under the open menu.
/// </summary>
public static class GamePause
{
    private static readonly WorldStatic<bool> Paused = new(false);

    public static bool paused { get => Paused.Value; set => Paused.Value = value; }
}

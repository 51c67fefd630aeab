namespace Nightrail.Game;

public sealed partial class ManageGame
{
    /// <summary>The scene's one-shot sound player (set by the scene).</summary>
    public SoundManager? sm;
}

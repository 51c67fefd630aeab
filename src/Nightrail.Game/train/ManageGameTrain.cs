namespace Nightrail.Game;

/// <summary>The train in the session manager's directory.</summary>
public sealed partial class ManageGame
{
    /// <summary>The locomotive's upgrade panel; blows at the train go through it (set by the panel itself).</summary>
    public LocomotoraUpgrade? locomotora;
}

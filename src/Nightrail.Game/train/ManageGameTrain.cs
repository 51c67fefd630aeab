namespace Nightrail.Game;

/// <summary>The train in the session manager's directory.</summary>
public sealed partial class ManageGame
{
    /// <summary>The locomotive's upgrade panel; blows at the train go through it (set by the panel itself).</summary>
    public LocomotoraUpgrade? locomotora;

    /// <summary>The train's passenger attachment: who rides it (set by the attachment itself).</summary>
    public TrainAttachPassenger? passenger;
}

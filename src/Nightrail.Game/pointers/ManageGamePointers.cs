namespace Nightrail.Game;

/// <summary>The name pointers in the session manager's directory.</summary>
public sealed partial class ManageGame
{
    /// <summary>The other players' name pointers (set by the scene).</summary>
    public PointerManage? pointerM;
}

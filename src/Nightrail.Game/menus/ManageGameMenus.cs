namespace Nightrail.Game;

/// <summary>The pause menu in the session manager's directory (set by the scene).</summary>
public sealed partial class ManageGame
{
    public pausa? ps;
}

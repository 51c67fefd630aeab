namespace Nightrail.Game;

/// <summary>The items in the session manager's directory.</summary>
public sealed partial class ManageGame
{
    /// <summary>The level's item records (set by the scene).</summary>
    public DataBaseInventory? dataBaseIv;

    /// <summary>The local player's inventory (set by the scene).</summary>
    public Inventario? iv;
}

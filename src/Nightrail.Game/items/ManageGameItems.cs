namespace Nightrail.Game;

/// <summary>The items in the session manager's directory.</summary>
public sealed partial class ManageGame
{
    /// <summary>The level's item records (set by the scene).</summary>
    public DataBaseInventory? dataBaseIv;

    /// <summary>The local player's inventory (set by the scene).</summary>
    public Inventario? iv;

    /// <summary>The local player's nickname without the three-digit number the room adds; short names are kept whole.</summary>
    public static string ShortName(string nick) => nick.Length > 3 ? nick[..^3] : nick;
}

namespace Nightrail.Game;

/// <summary>The interactables in the session manager's directory: the registry, and the local avatar's calls.</summary>
public sealed partial class ManageGame
{
    /// <summary>The scene's registry of interactables (set by the scene).</summary>
    public ManageObjects? mobj;

    private DataMultiplayer? mine;

    /// <summary>The local avatar's replication component, through which interactions are sent.</summary>
    public DataMultiplayer? dataMultiplayerMine
    {
        get
        {
            if (!mine.Exists() || mine.gameObject != jugador) mine = jugador.Exists() ? jugador.GetComponent<DataMultiplayer>() : null;
            return mine;
        }
    }
}

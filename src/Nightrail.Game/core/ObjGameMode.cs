namespace Nightrail.Game;

/// <summary>What the scene changes in one game mode (online or offline).</summary>
public sealed class ObjGameMode
{
    public Transform[] DestroyObj = [];
    public Transform[] EnableObj = [];
    public Transform[] DisableObj = [];
    public bool ModoMultijugador;
}

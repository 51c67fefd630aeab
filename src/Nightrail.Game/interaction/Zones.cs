namespace Nightrail.Game;

/// <summary>One zone of a pool: how many of its objects are live online and offline.</summary>
public sealed class Zones
{
    public string name = "";
    public int idZone;
    public int ObjOnline;
    public int ObjOffline;

    /// <summary>Makes the first objects of the zone's list active; the rest stay as the scene placed them.</summary>
    public void Activar(List<PickupObj> list)
    {
        int n = Math.Min(ManageGame.mg is { IsMultiplayer: true } ? ObjOnline : ObjOffline, list.Count);
        for (int i = 0; i < n; i++) list[i].gameObject.SetActive(true);
    }
}

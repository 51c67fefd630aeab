namespace Nightrail.Game;

/// <summary>A scene list of interactables sharing a pool id, split into zones.</summary>
public sealed class TypeObjectPool
{
    public string name = "";
    public int idPool;
    public int idDataObj = -1;
    public List<PickupObj> objetos = new();
    public Zones[] zonas = [new Zones()];
    public TypeObject type = TypeObject.NotImportant;

    /// <summary>Activates each zone's share of objects for this game mode, zone by zone.</summary>
    public void ActivarPorModoDeJuego()
    {
        foreach (var zona in zonas)
        {
            if (zona is null) continue;
            GetListObj(zona, out var list);
            zona.Activar(list);
        }
    }

    /// <summary>The zone's live objects in list order, leaving out those the scene forces active.</summary>
    public void GetListObj(Zones zona, out List<PickupObj> list)
    {
        list = new List<PickupObj>();
        foreach (var o in objetos)
            if (o.Exists() && o.idZone == zona.idZone && !o.forceToBeActive) list.Add(o);
    }

    internal PickupObj? Find(int view)
    {
        foreach (var o in objetos)
            if (o.Exists() && o.idView == view) return o;
        return null;
    }
}

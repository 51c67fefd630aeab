namespace Nightrail.Game;

/// <summary>
/// Where one item lies: its pool, view id and zone, and its spawn positions (one per layout, or a
/// round for an item that reappears). A map hands these in from its named places.
/// </summary>
public sealed record ItemPlacement(string Name, int IdPool, int IdView, int IdDataIv, Vector3[] Positions, bool Reappears = false, int IdZone = 0);

/// <summary>Puts items into a scene: the object with its collider and model, its spawn points, and its entry in the registry's pool.</summary>
public static class ItemPlacer
{
    public static ItemPickup Place(SceneBuilder b, Transform parent, ManageObjects registry, DataBaseInventory db, ItemPlacement at, Action<GameObject> dress)
    {
        var go = b.Create(at.Name, parent);
        go.layer = Layers.Interactable;
        go.tag = "pickup";
        var points = new Transform[at.Positions.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = b.Create($"{at.Name} spawn {i + 1}", parent);
            p.transform.localPosition = at.Positions[i];
            points[i] = p.transform;
        }
        if (points.Length > 0) go.transform.localPosition = at.Positions[0];
        go.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, 0.3f, 0); c.size = new Vector3(0.7f, 0.6f, 0.7f); });
        dress(go);
        var record = db.GetObjFromList(at.IdDataIv);
        var item = go.AddComponent<ItemPickup>(p =>
        {
            p.idPool = at.IdPool;
            p.idView = at.IdView;
            p.idZone = at.IdZone;
            p.idDataIv = at.IdDataIv;
            p.pos = points;
            p.reactiveAfterPickup = at.Reappears;
            p.type = record?.type ?? TypeObject.NotImportant;
        });
        PoolFor(registry, at.IdPool, at.IdDataIv, item.type).objetos.Add(item);
        return item;
    }

    /// <summary>The pool of that id for that item (made when missing); it carries the item id, or spending never finds the world object.</summary>
    public static TypeObjectPool PoolFor(ManageObjects registry, int idPool, int idDataIv, TypeObject type)
    {
        foreach (var pool in registry.objetos)
            if (pool.idPool == idPool && pool.idDataObj == idDataIv) return pool;
        var made = new TypeObjectPool { name = $"items {idDataIv}", idPool = idPool, idDataObj = idDataIv, type = type, zonas = [] };
        registry.objetos = [.. registry.objetos, made];
        return made;
    }
}

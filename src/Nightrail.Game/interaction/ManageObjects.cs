namespace Nightrail.Game;

/// <summary>
/// The scene's registry of interactables: remote calls find their object here by (pool id, view id).
/// It activates each zone's share of objects once the scene has started and tells the objects of
/// important pools when a player leaves the room. Lookups are linear: a handful of pools, on each call.
/// </summary>
public sealed class ManageObjects : Behaviour, ISessionReportSource
{
    public TypeObjectPool[] objetos = [];

    private ManageEvent? hub;

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.PlayerLeftRoom.AddListener(PlayerLeft);
    }

    protected override void OnDisable()
    {
        hub?.PlayerLeftRoom.RemoveListener(PlayerLeft);
        hub = null;
    }

    protected override void Start()
    {
        foreach (var pool in objetos) pool?.ActivarPorModoDeJuego();
    }

    /// <summary>The first live object, in pool order then list order, with that pool and view id.</summary>
    public PickupObj? GetObject(int idPool, int idView)
    {
        foreach (var pool in objetos)
            if (pool is not null && pool.idPool == idPool && pool.Find(idView) is { } found) return found;
        return null;
    }

    /// <summary>The world object behind a carried item: the same search over pools of that item-database id.</summary>
    public PickupObj? GetObjectByDataBase(int IdDataIv, int idView)
    {
        foreach (var pool in objetos)
            if (pool is not null && pool.idDataObj == IdDataIv && pool.Find(idView) is { } found) return found;
        return null;
    }

    public void PlayerLeft(NetPlayer player)
    {
        foreach (var pool in objetos)
        {
            if (pool is not { type: TypeObject.Important }) continue;
            foreach (var o in pool.objetos.ToArray())
                if (o.Exists()) o.PlayerLeft(player.NickName);
        }
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var section = report.Section("interactables");
        foreach (var pool in objetos)
        {
            if (pool is null) continue;
            foreach (var o in pool.objetos)
            {
                if (!o.Exists()) continue;
                section[$"{pool.idPool}:{o.idView}"] = new Dictionary<string, object?>
                {
                    ["name"] = o.gameObject.name,
                    ["pool"] = pool.idPool,
                    ["view"] = o.idView,
                    ["owner"] = o.owner,
                    ["pending"] = o.interactuando,
                    ["active"] = o.gameObject.activeInHierarchy,
                    ["used"] = o.wasUsed,
                };
            }
        }
    }
}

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

    private RoomService? service;

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.PlayerLeftRoom.AddListener(PlayerLeft);
        service = RoomService.Current;
        if (service is not null) service.RejoinExpired += GiveBackItemsOf;
    }

    protected override void OnDisable()
    {
        hub?.PlayerLeftRoom.RemoveListener(PlayerLeft);
        hub = null;
        if (service is not null) service.RejoinExpired -= GiveBackItemsOf;
        service = null;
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

    /// <summary>
    /// Frees what the leaver held. The items of a player whose connection was lost stay its own while the room
    /// keeps its place: back in the match it carries them again; when its time runs out they are given back.
    /// </summary>
    public void PlayerLeft(NetPlayer player) => Release(player.NickName, keepItems: player.MayRejoin);

    /// <summary>A dropped player did not come back in time: its items go back as a leaver's do.</summary>
    public void GiveBackItemsOf(string nickName) => Release(nickName, keepItems: false, onlyItems: true);

    private void Release(string nickName, bool keepItems, bool onlyItems = false)
    {
        foreach (var pool in objetos)
        {
            if (pool is not { type: TypeObject.Important }) continue;
            foreach (var o in pool.objetos.ToArray())
            {
                if (!o.Exists() || (o is ItemPickup ? keepItems : onlyItems)) continue;
                o.PlayerLeft(nickName);
            }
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

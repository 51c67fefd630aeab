namespace Nightrail.Game;

/// <summary>
/// The local player's inventory: one slot widget per kind of item carried, in the order first taken,
/// each showing how many. The counts that limit taking (<see cref="Item.amount"/>) live in the item
/// records; the counter shows the list of world objects taken. Both change together here.
/// Requests travel before they count, so the requests in flight are counted per kind too: a player one
/// below the maximum who touches two items at once, or one who offers one can to two generators, can
/// neither go over the maximum nor spend what he lacks.
/// </summary>
public sealed class Inventario : Behaviour, ISessionReportSource
{
    /// <summary>Where slot widgets go, left to right.</summary>
    public RectTransform? InvPivot;
    public float slotSpacing = 190f;

    public readonly List<DiccionarioObjIv> diccionario = new();

    private readonly Dictionary<int, int> takingInFlight = new();
    private readonly Dictionary<int, int> spendingInFlight = new();

    protected override void Start()
    {
        ManageGame.mg?.dataBaseIv?.ResetAmounts();
    }

    private static Item? Record(int idDataIv) => ManageGame.mg?.dataBaseIv?.GetObjFromList(idDataIv);

    /// <summary>Whether one more of this item may be asked for: carried plus asked for stays within the maximum.</summary>
    public bool CanTake(Item item) => item.amount + InFlight(takingInFlight, item.id) < item.max;

    public void TakingStarted(int idDataIv) => Change(takingInFlight, idDataIv, +1);
    public void TakingEnded(int idDataIv) => Change(takingInFlight, idDataIv, -1);

    /// <summary>How many of this item are carried and not already promised to a use still in flight.</summary>
    public int Spendable(int idDataIv)
    {
        var item = Record(idDataIv);
        return item is null ? 0 : item.amount - InFlight(spendingInFlight, idDataIv);
    }

    public void SpendingStarted(int idDataIv) => Change(spendingInFlight, idDataIv, +1);
    public void SpendingEnded(int idDataIv) => Change(spendingInFlight, idDataIv, -1);

    private static int InFlight(Dictionary<int, int> counts, int id) => counts.TryGetValue(id, out var n) ? n : 0;

    private static void Change(Dictionary<int, int> counts, int id, int by)
    {
        int n = Math.Max(0, InFlight(counts, id) + by);
        if (n == 0) counts.Remove(id);
        else counts[id] = n;
    }

    /// <summary>Counts one taken world item.</summary>
    public void AddItem(ItemPickup obj)
    {
        var item = Record(obj.idDataIv);
        if (item is null) return;
        item.amount++;
        if (TryGetValue(obj.idDataIv, out var entry))
        {
            entry.lista.Add(obj.idView);
            entry.UpdateAmount();
            PublishCarried();
            return;
        }
        GameObject? clone = null;
        if (item.PackIv is not null && InvPivot.Exists())
        {
            clone = Instantiate(item.PackIv, InvPivot.transform);
            clone.transform.localScale = Vector3.One;
        }
        diccionario.Add(new DiccionarioObjIv(obj.idDataIv, obj.idPool, obj.idView, clone, item));
        Layout();
        PublishCarried();
    }

    /// <summary>Spends the carried item of that id taken last; nothing when none is carried.</summary>
    public void UsedItem(int idDataIv)
    {
        if (!TryGetValue(idDataIv, out var entry) || entry.lista.Count == 0) return;
        int view = entry.lista[^1];
        var world = ManageGame.mg?.mobj?.GetObjectByDataBase(idDataIv, view);
        entry.lista.RemoveAt(entry.lista.Count - 1);
        entry.UpdateAmount();
        entry.item.amount = Math.Max(0, entry.item.amount - 1);
        if (entry.lista.Count == 0)
        {
            if (entry.clone.Exists()) DestroyImmediate(entry.clone);
            diccionario.Remove(entry);
            Layout();
        }
        PublishCarried();
        if (world.Exists() && entry.item.type == TypeObject.Important)
        {
            ManageGame.mg!.dataMultiplayerMine?.LeaveObj(world.idPool, world.idView, true, DeliveryTarget.ToOthers);
            world.wasUsed = true;
        }
    }

    /// <summary>Online: tells the room what this player carries, so that a drop does not lose it.</summary>
    private void PublishCarried()
    {
        if (ManageGame.mg is not { IsMultiplayer: true } || RoomSession.Current is not { } room) return;
        var carried = new List<int>();
        foreach (var e in diccionario)
            foreach (var view in e.lista) carried.AddRange([e.idDataIv, e.idPool, view]);
        room.LocalPlayer.SetCustomProperties(new PropertyTable { [RoomKeys.Carried] = carried.ToArray() });
    }

    /// <summary>
    /// A rejoiner's inventory, from what the room kept of this player's own word: every carried item whose
    /// world object is still this player's (the others kept it while the player might come back).
    /// </summary>
    public void RestoreCarried()
    {
        if (RoomSession.Current is not { } room || diccionario.Count > 0) return;
        if (!room.LocalPlayer.CustomProperties.TryGetValue(RoomKeys.Carried, out var value) || value is not int[] carried) return;
        var mg = ManageGame.mg;
        int restored = 0;
        for (int i = 0; i + 2 < carried.Length; i += 3)
        {
            if (mg?.mobj?.GetObject(carried[i + 1], carried[i + 2]) is not ItemPickup obj || obj.idDataIv != carried[i]) continue;
            if (obj.owner != mg.playerName && !obj.reactiveAfterPickup) continue;
            var item = Record(obj.idDataIv);
            if (item is null || item.amount >= item.max) continue;
            AddItem(obj);
            restored++;
        }
        Log.Info($"rejoin: {restored} carried items back in the inventory");
    }

    public bool TryGetValue(int idDataIv, out DiccionarioObjIv entry)
    {
        foreach (var e in diccionario)
            if (e.idDataIv == idDataIv) { entry = e; return true; }
        entry = null!;
        return false;
    }

    public DiccionarioObjIv? GetPackByIdData(int idDataIv) => TryGetValue(idDataIv, out var e) ? e : null;

    public void DropObj() => ManageEvent.eventos?.DropObj.Invoke();

    private void Layout()
    {
        float start = -(diccionario.Count - 1) * slotSpacing / 2f;
        for (int i = 0; i < diccionario.Count; i++)
            if (diccionario[i].pack.Exists()) diccionario[i].pack!.anchoredPosition = new Vector2(start + i * slotSpacing, 0);
    }

    void ISessionReportSource.AddTo(SessionReport report)
    {
        var section = report.Section("inventory");
        foreach (var item in ManageGame.mg?.dataBaseIv?.listaObjetos ?? [])
            section[item.id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = item.amount;
    }
}

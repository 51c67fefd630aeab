namespace Nightrail.Game.Tests.items;

/// <summary>Reads the items of the game scene's work loop in the current world.</summary>
internal static class Items
{
    public const int Pool = WorkLoopProps.ItemPool;

    public static ItemPickup Get(int view) => (ItemPickup)ManageGame.mg!.mobj!.GetObject(Pool, view)!;
    public static Item Record(int id) => ManageGame.mg!.dataBaseIv!.GetObjFromList(id)!;
    public static Inventario Inventory => ManageGame.mg!.iv!;

    /// <summary>The lines showing in the message panel.</summary>
    public static List<string> Messages()
    {
        var papel = ManageGame.mg!.papel!;
        var lines = new List<string>();
        for (int i = 0; i < papel.childCount; i++)
            if (papel.GetChild(i).gameObject.GetComponentInChildren<Text>(includeInactive: true) is { } t) lines.Add(t.text);
        return lines;
    }

    public static string Counter(int id) => Inventory.GetPackByIdData(id)!.propiedades!.counter!.text;
}

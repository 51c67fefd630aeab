namespace Nightrail.Game;

/// <summary>Every kind of item of a level, described once; the session manager holds it.</summary>
public sealed class DataBaseInventory
{
    public const int FuelCan = 1;
    public const int Scrap = 2;

    public List<Item> listaObjetos = new();

    /// <summary>The first record with that id, or none (logged).</summary>
    public Item? GetObjFromList(int idItem)
    {
        foreach (var item in listaObjetos)
            if (item.id == idItem) return item;
        Log.Warn($"no existe el objeto {idItem}");
        return null;
    }

    /// <summary>Counts start at nothing in every game scene.</summary>
    public void ResetAmounts()
    {
        foreach (var item in listaObjetos) item.amount = 0;
    }
}

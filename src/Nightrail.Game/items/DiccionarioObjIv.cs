namespace Nightrail.Game;

/// <summary>
/// One kind of item carried: the view ids of the world objects taken, oldest first (a view id may repeat
/// when an item reappears and is taken again), and the slot widget that shows how many.
/// </summary>
public sealed class DiccionarioObjIv
{
    public int idDataIv;
    public int idPool;
    public RectTransform? pack;
    public readonly List<int> lista = new();
    public propiedades? propiedades;
    public Item item = null!;
    public GameObject? clone;

    public DiccionarioObjIv(int idDataIv, int idPool, int firstView, GameObject? clone, Item item)
    {
        this.idDataIv = idDataIv;
        this.idPool = idPool;
        this.item = item;
        this.clone = clone;
        lista.Add(firstView);
        if (clone is not null)
        {
            pack = clone.GetComponent<RectTransform>();
            propiedades = clone.GetComponentInChildren<propiedades>(includeInactive: true);
        }
        UpdateAmount();
    }

    /// <summary>The counter shows how many world objects the entry lists.</summary>
    public void UpdateAmount()
    {
        if (propiedades is null) return;
        if (propiedades.counter is { } c) c.text = lista.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (propiedades.descripcion is { } d) d.text = Item.InLanguage(item.descripcion);
    }
}

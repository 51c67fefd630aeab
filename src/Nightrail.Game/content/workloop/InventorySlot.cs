/*
 * Describes an inventory slot as a template holding a factory function, which builds the box, chip
 * and two texts and returns the finished object. WorkLoopProps makes one template for fuel cans
 * and one for scrap, differing only in name and chip colour.
 */
namespace Nightrail.Game;

/// <summary>The inventory slot widget: a dark rounded box with the item's colour chip, its count and its description.</summary>
public static class InventorySlot
{
    /// <summary>
    /// The lambda captures the name and colour, and each run of it builds a separate slot.
    /// </summary>
    public static Template Template(string itemName, Color chip) => new($"Slot {itemName}", () =>
    {
        var slot = new GameObject($"Slot {itemName}") { layer = Layers.UI };
        slot.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 0);
            r.anchoredPosition = Vector2.Zero;
            r.sizeDelta = new Vector2(170, 170);
        });
        slot.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = new Color(0.05f, 0.06f, 0.09f, 0.78f); });
        var icon = Child(slot, "Icon", new Vector2(0, 18), new Vector2(90, 90));
        icon.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = chip; });
        var counter = Child(slot, "Counter", new Vector2(52, -52), new Vector2(70, 50)).AddComponent<Text>(t =>
        {
            t.fontSize = 40;
            t.alignment = TextAnchor.MiddleRight;
        });
        // The slot reaches 85 below its centre, so -118 puts the description under the box.
        var description = Child(slot, "Description", new Vector2(0, -118), new Vector2(260, 60)).AddComponent<Text>(t =>
        {
            t.fontSize = 20;
            t.color = new Color(0.85f, 0.85f, 0.8f, 1f);
        });
        // Added last because it needs both texts, whose content is left unset here.
        slot.AddComponent<propiedades>(p => { p.counter = counter; p.descripcion = description; });
        return slot;
    });

    /// <summary>
    /// Positions are offsets from the parent's centre, with y upwards.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name) { layer = Layers.UI };
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f);
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
        return go;
    }
}

namespace Nightrail.Game;

/// <summary>
/// The night's work loop in the game scene: the item records, the inventory strip along the bottom of
/// the screen, and the fuel cans and scrap at their spawn places. Each item has one place per layout;
/// the room's shared random index picks the layout. A map passes its own places instead of the defaults.
/// </summary>
public static class WorkLoopProps
{
    public const int ItemPool = 40;

    public sealed record Parts(DataBaseInventory Items, Inventario Inventory, ManageMision Missions, PointerManage Names);

    /// <summary>The fuel cans and scrap near the start, in two layouts, until the map names their places.</summary>
    public static readonly ItemPlacement[] DefaultItems =
    [
        new("Fuel Can 1", ItemPool, 1, DataBaseInventory.FuelCan, [new(1.2f, 0, 5f), new(-3.5f, 0, 14f)]),
        new("Fuel Can 2", ItemPool, 2, DataBaseInventory.FuelCan, [new(-3f, 0, 9f), new(-2.6f, 0, 15f)]),
        new("Fuel Can 3", ItemPool, 3, DataBaseInventory.FuelCan, [new(5f, 0, 20f), new(2.5f, 0, 5f)]),
        new("Scrap 1", ItemPool, 11, DataBaseInventory.Scrap, [new(-4f, 0, 4f), new(5.5f, 0, 11f)]),
        new("Scrap 2", ItemPool, 12, DataBaseInventory.Scrap, [new(6f, 0, 15f), new(-5f, 0, 19f)]),
    ];

    /// <summary>A place and the way it faces.</summary>
    public readonly record struct Spot(Vector3 Position, float Yaw);

    /// <summary>A door leaf on its hinge: where, facing, whether it swings both ways, and its size.</summary>
    public readonly record struct DoorSpot(Vector3 Position, float Yaw, TypeDoor Type = TypeDoor.TwoSide, float Width = 1f, float Height = 2.1f);

    /// <summary>Where the work loop's pieces stand: the items in their layouts, the doors, the generator, its lever and a bell.</summary>
    public sealed record Site(IReadOnlyList<ItemPlacement> Items, DoorSpot[] Doors, Spot Generator, Spot Lever, Vector3 Bell);

    /// <summary>The pieces near the origin, until a map names their places (and for the tests' level stand-in).</summary>
    public static readonly Site DefaultSite = new(DefaultItems,
        [new(new Vector3(7f, 0, 10f), -90f), new(new Vector3(-7f, 0, 16f), 90f, TypeDoor.OneSide)],
        new Spot(new Vector3(-4.5f, 0, 21f), 0f), new Spot(new Vector3(-1.8f, 0, 23.5f), 180f), new Vector3(8f, 0, 28f));

    public static Parts Build(SceneBuilder b, ManageObjects registry, IReadOnlyList<ItemPlacement>? items = null) =>
        Build(b, registry, items is null ? DefaultSite : DefaultSite with { Items = items });

    /// <param name="hudButtons">The on-screen buttons the generator's dial hides while it is open.</param>
    public static Parts Build(SceneBuilder b, ManageObjects registry, Site site, GameObject[]? hudButtons = null)
    {
        var items = site.Items;
        var db = ItemRecords.Build(InventorySlot.Template("fuel can", PropKit.FuelRed), InventorySlot.Template("scrap", PropKit.ScrapGrey));
        var inventory = BuildInventoryStrip(b);
        var root = b.Create("Work Loop");
        var kit = new PropKit();
        var fuel = new List<Transform>();
        foreach (var at in items)
        {
            var placed = ItemPlacer.Place(b, root.transform, registry, db, at, at.IdDataIv == DataBaseInventory.FuelCan ? kit.FuelCan : kit.ScrapPile);
            if (at.IdDataIv == DataBaseInventory.FuelCan) fuel.Add(placed.transform);
        }
        for (int i = 0; i < site.Doors.Length; i++)
        {
            var d = site.Doors[i];
            WorldProps.PlaceDoor(root.transform, registry, kit, i + 1, d.Position, d.Yaw, d.Type, d.Width, d.Height);
        }
        var lever = WorldProps.PlaceLever(root.transform, registry, kit, 1, site.Lever.Position, site.Lever.Yaw, MissionHud.PowerMission, "lever", needsPower: true);
        var hud = inventory.InvPivot!.transform.parent!;
        var (info, bar) = GeneratorProps.BuildReadout(hud);
        var generator = GeneratorProps.Place(root.transform, registry, kit, 1, site.Generator.Position, site.Generator.Yaw, GeneratorDial.Build(hud), info, bar, hudButtons ?? [], MissionHud.PowerMission, "generator", lever);
        var canvas = hud.GetComponent<Canvas>()!;
        var missions = MissionHud.Build(b, hud, canvas, generator.Panel.transform, lever.transform, [.. fuel]);
        var names = MissionHud.BuildNamePointers(b, hud, canvas, null);
        WorldProps.PlaceBell(root.transform, registry, kit, 1, site.Bell, BellSound.Clip());
        return new Parts(db, inventory, missions, names);
    }

    private static Inventario BuildInventoryStrip(SceneBuilder b)
    {
        var canvas = b.Create("Inventory HUD");
        canvas.layer = Layers.UI;
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        // An always-on strip, not a menu: the pad's d-pad and A/B stay the game's.
        canvas.AddComponent<Canvas>(c => { c.sortingOrder = 2; c.padNavigation = false; PlayerHud.Fit(c); });
        var pivot = b.Create("InvPivot", canvas.transform);
        pivot.layer = Layers.UI;
        var rect = pivot.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 0);
            r.anchoredPosition = new Vector2(0, 190);
            r.sizeDelta = new Vector2(800, 170);
        });
        return b.Create("Inventario").AddComponent<Inventario>(i => i.InvPivot = rect);
    }
}

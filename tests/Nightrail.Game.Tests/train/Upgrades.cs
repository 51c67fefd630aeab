using Nightrail.Game.Tests.items;

namespace Nightrail.Game.Tests.train;

/// <summary>The locomotive's upgrade panel in the current world, and ways to fill it.</summary>
internal static class Upgrades
{
    public static LocomotoraUpgrade UpgradePanel => ManageGame.mg!.locomotora!;
    public static TrainLevel Track(int id) => UpgradePanel.GetTrainLevel(id)!;
    public static SplineLocomotive Train => GameMap.Current!.locomotive;

    /// <summary>Puts <paramref name="pieces"/> of scrap in the local player's hands, as if picked up.</summary>
    public static void GiveScrap(int pieces)
    {
        var scrap = Items.Get(WorkLoopProps.DefaultItems.First(i => i.IdDataIv == DataBaseInventory.Scrap).IdView);
        for (int i = 0; i < pieces; i++) Items.Inventory.AddItem(scrap);
    }

    /// <summary>The clips the sound manager has played, oldest first.</summary>
    public static IEnumerable<string> PlayedClips(World world)
    {
        var sounds = (Dictionary<string, object?>)SessionReport.Capture(world, 0).Values["sounds"]!;
        foreach (var p in (IEnumerable<Dictionary<string, object?>>)sounds["played"]!) yield return (string)p["clip"]!;
    }

    public static int Scrap => Items.Record(DataBaseInventory.Scrap).amount;

    /// <summary>Sets a track's pieces as if bought, on this client only, and applies it.</summary>
    public static void Buy(int id, int pieces)
    {
        for (int i = 0; i < pieces; i++) UpgradePanel.CatchInt(id, "someone");
    }
}

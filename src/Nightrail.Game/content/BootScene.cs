namespace Nightrail.Game;

/// <summary>The first scene: the run-wide store, and a start-up that goes on to the game scene.</summary>
public static class BootScene
{
    public static void Build(SceneBuilder b)
    {
        AddStore(b);
        b.Create("Startup").AddComponent<BootStartup>();
    }

    /// <summary>The run-wide store, with the room's report beside it so that every run reports its room (or none).</summary>
    public static void AddStore(SceneBuilder b)
    {
        var store = b.Create("SaveLoad", rank: StartRank.Persistent);
        store.AddComponent<SaveLoad>(s =>
        {
            s.datos = SaveLoad.DefaultKeys();
            s.PlayerId = AvatarTemplates.Characters[0];
        });
        store.AddComponent<RoomReport>();
        store.AddComponent<MenuReport>();
    }
}

/// <summary>
/// Until the main menu exists, start-up records the default choices the menu's selectors would
/// make and loads the game scene offline, goes online when a quick match was asked for, or opens
/// the online lobby when it was asked for.
/// </summary>
public sealed class BootStartup : Behaviour
{
    protected override void Start()
    {
        var save = SaveLoad.Save;
        if (save.Exists())
        {
            if (save.GetHashtable(RoomKeys.Enemy) is null) save.SetObject("enemy", "0", TypeData.Hashtable, 0, RoomKeys.Enemy);
            if (save.GetHashtable(RoomKeys.TrainColour) is null) save.SetObject("color", "0", TypeData.NotHashtable, 0, RoomKeys.TrainColour);
        }
        if (QuickMatch.Requested is not null)
        {
            gameObject.AddComponent<QuickMatch>();
            return;
        }
        if (Menu.Requested)
        {
            World.Scenes.LoadScene(SceneIds.MenuIndex);
            return;
        }
        if (MenuMultiplayer.Requested is not null)
        {
            World.Scenes.LoadScene(SceneIds.MenuIndex);
            return;
        }
        SaveLoad.multijugador = false;
        World.Scenes.LoadScene(SceneIds.GameIndex);
    }
}

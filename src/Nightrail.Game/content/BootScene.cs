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
        Publicidad.AddTo(b);
        store.AddComponent<MenuReport>();
    }
}

/// <summary>
/// Until the main menu exists, start-up records the choices the menu's selectors would make (the
/// stored ones, else the first of each) and loads the game scene offline, goes online when a quick match was asked for, or opens
/// the online lobby when it was asked for.
/// </summary>
public sealed class BootStartup : Behaviour
{
    protected override void Start()
    {
        // On first launch in a window the consent question comes first; the start-up goes on once it is answered.
        if (!Privacy.ShowIfNeeded(Begin)) Begin();
    }

    private void Begin()
    {
        var save = SaveLoad.Save;
        if (save.Exists()) SelectionPacks.RecordStored(save, World.Settings);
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
        if (MenuMultiplayer.Requested is not null || SelectionScreen.OpenAtStart)
        {
            World.Scenes.LoadScene(SceneIds.MenuIndex);
            return;
        }
        SaveLoad.multijugador = false;
        // Someone at the screen sees the loading screen; tests and scripted runs start the game at once,
        // so their timings count from the game's first frame.
        if (RunKind.interactive) LoadScene.Go(SceneIds.GameIndex);
        else World.Scenes.LoadScene(SceneIds.GameIndex);
    }
}

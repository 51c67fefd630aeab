/*
 * Checks the settings store: a second store gives way to the first, values are kept only under
 * declared keys and in their declared type, and a pack holds one choice. NewStore builds a bare
 * store in the entered world, while the tests across scenes load the boot scene or one registered
 * on the spot. SaveLoad.Save and the static settings belong to the entered world, so they outlive
 * a scene load but are not shared between worlds.
 */
namespace Nightrail.Game.Tests.core;

public class SaveLoadTests
{
    private sealed class MustNotRun : Behaviour
    {
        public static int Woken;
        protected override void Awake() => Woken++;
    }

    private static SaveLoad NewStore(World world, Action<GameObject>? more = null)
    {
        var go = new GameObject("SaveLoad");
        // The declared keys are set in the callback so that they are there before the store wakes;
        // SaveData does not write a key that is missing from this list.
        var s = go.AddComponent<SaveLoad>(x => x.datos = SaveLoad.DefaultKeys());
        more?.Invoke(go);
        return s;
    }

    [Fact]
    public void A_second_store_destroys_its_whole_object_before_its_other_components_wake()
    {
        using var t = new GameTestWorld();
        var first = NewStore(t.World);
        // The counter is static and outlives a world, so it is cleared before the duplicate is
        // made.
        MustNotRun.Woken = 0;
        GameObject? dupObject = null;
        t.World.Scenes.Register("again", 5, b =>
        {
            dupObject = b.Create("SaveLoad", rank: StartRank.Persistent);
            // The store is added ahead of the other component and must destroy the object before
            // that one wakes, which leaves Woken at 0.
            dupObject.AddComponent<SaveLoad>();
            dupObject.AddComponent<MustNotRun>();
        });
        t.World.Scenes.LoadScene("again");
        Assert.False(dupObject.Exists());
        Assert.Equal(0, MustNotRun.Woken);
        Assert.Same(first, SaveLoad.Save);
        Assert.True(first.Exists());
    }

    [Fact]
    public void The_store_and_the_statics_survive_scene_loads()
    {
        using var t = new GameTestWorld();
        t.World.Scenes.LoadScene(SceneIds.BootIndex);
        var store = SaveLoad.Save;
        // Set after the boot scene has loaded, so the steps below carry the values across the load
        // of the game scene.
        SaveLoad.idioma = 2;
        SaveLoad.sensibilidad = 4f;
        t.Step(3);
        Assert.Equal(SceneIds.Game, t.World.Scenes.Active.name);
        Assert.Same(store, SaveLoad.Save);
        Assert.True(store.Exists());
        Assert.Equal(2, SaveLoad.idioma);
        Assert.Equal(4f, SaveLoad.sensibilidad);
    }

    [Fact]
    public void Statics_start_with_their_initial_values()
    {
        using var t = new GameTestWorld();
        Assert.Equal(0, SaveLoad.idioma);
        Assert.Null(SaveLoad.nombre);
        Assert.False(SaveLoad.multijugador);
        Assert.Equal(0.1f, SaveLoad.sensibilidad);
        Assert.Equal(0.1f, SaveLoad.sensibilidadTurret);
        Assert.True(SaveLoad.firstTimeCharacter);
    }

    [Fact]
    public void Declared_keys_are_read_back_boxed_with_their_declared_type_and_others_are_none()
    {
        using var t = new GameTestWorld();
        var s = NewStore(t.World);
        Assert.Null(s.GetData(SettingKeys.Idioma));            // declared, not stored yet
        s.SaveData(SettingKeys.Idioma, 2);
        s.SaveData(SettingKeys.Sensibilidad, 3.5f);
        s.SaveData(SettingKeys.Nombre, "Lucía");
        s.SaveData(SettingKeys.Npa, 1);                     // not declared: not written
        Assert.Equal(2, s.GetData(SettingKeys.Idioma));
        Assert.Equal(3.5f, s.GetData(SettingKeys.Sensibilidad));
        Assert.Equal("Lucía", s.GetData(SettingKeys.Nombre));
        Assert.Null(s.GetData(SettingKeys.Npa));
        Assert.False(PlayerPrefs.HasKey(SettingKeys.Npa));
        Assert.Equal(2, PlayerPrefs.GetInt(SettingKeys.Idioma));
    }

    [Fact]
    public void A_value_that_does_not_fit_the_declared_type_is_refused_not_stored_wrong()
    {
        using var t = new GameTestWorld();
        var s = NewStore(t.World);
        s.SaveData(SettingKeys.Idioma, 1);
        s.SaveData(SettingKeys.Idioma, "not a number");
        // The text does not fit the declared int, so the earlier 1 stays and the log names the
        // key.
        Assert.Equal(1, s.GetData(SettingKeys.Idioma));
        Assert.True(t.Log.Contains("idioma"));
    }

    [Fact]
    public void A_pack_keeps_only_its_latest_choice_and_an_empty_choice_clears_it()
    {
        using var t = new GameTestWorld();
        var s = NewStore(t.World);
        s.SetObject("enemy", "gorvan", TypeData.Hashtable, 0, RoomKeys.Enemy);
        s.SetObject("enemy", "crawler", TypeData.Hashtable, 1, RoomKeys.Enemy);
        // The second choice replaces the first for the same pack, and the lookups by pack and by
        // room key both find it. An empty object id then removes it from both.
        Assert.Single(s.customizeObj);
        Assert.Equal("crawler", s.GetCustomize("enemy")!.idObj);
        Assert.Equal(1, s.GetHashtable(RoomKeys.Enemy)!.extraId);
        s.SetObject("enemy", "", TypeData.Hashtable, 0, RoomKeys.Enemy);
        Assert.Null(s.GetCustomize("enemy"));
        Assert.Null(s.GetHashtable(RoomKeys.Enemy));
    }

    [Fact]
    public void Two_worlds_keep_their_own_store_and_language()
    {
        using var a = new GameTestWorld();
        SaveLoad.idioma = 3;
        var storeA = NewStore(a.World);
        var b = new World(new WorldOptions { Log = new ListLogSink() });
        using (b.Enter())
        {
            // The new world begins with language 0 and no store; leaving the block brings back 3
            // and the first store.
            Assert.Equal(0, SaveLoad.idioma);
            Assert.Null(SaveLoad.Save);
            var storeB = NewStore(b);
            Assert.True(storeB.Exists());
            Assert.Same(storeB, SaveLoad.Save);
        }
        Assert.Same(storeA, SaveLoad.Save);
        Assert.Equal(3, SaveLoad.idioma);
    }
}

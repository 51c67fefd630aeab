/*
 * Checks the traffic between SaveLoad's static values and the settings file in both directions. A
 * test either writes the file with its own SettingsStore and then starts a world on it, or changes
 * the mirrors in one world and starts a second on the same path. xUnit builds a new instance of
 * the class for each test case, so each has its own directory, which Dispose deletes. The world
 * gets its store through a factory that receives the log, which lets tests look for complaints in
 * t.Log.
 */
namespace Nightrail.Game.Tests.core;

/// <summary>The static settings mirrors follow the settings store: filled when the store starts, written back on change.</summary>
public sealed class SettingsMirrorTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps test cases and concurrent runs from sharing a settings file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "nightrail-mirrors-" + Guid.NewGuid().ToString("N"));

    public SettingsMirrorTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string FilePath => Path.Combine(dir, "settings.json");

    /// <summary>
    /// Each call makes a new world with a new store on the same path, so calling it twice in a test
    /// imitates restarting the game.
    /// </summary>
    private GameTestWorld Run() => new(settings: log => new SettingsStore(FilePath, log));

    [Fact]
    public void A_game_started_without_the_menu_plays_with_the_stored_settings()
    {
        var file = new SettingsStore(FilePath, new ListLogSink());
        file.SetInt(SettingKeys.Idioma, 2);
        file.SetString(SettingKeys.Nombre, "Lucía");
        file.SetString(SettingKeys.Servidor, "eu");
        file.SetInt(SettingKeys.Calidad, 1);
        file.SetInt(SettingKeys.Fps, 1);
        file.SetFloat(SettingKeys.Sensibilidad, 3.5f);
        file.SetFloat(SettingKeys.SensibilidadTurret, 2.5f);
        // Run opens a second store on this path, which can only see what has been written to disk.
        file.Flush();

        using var t = Run();
        t.BootToGame();
        Assert.Equal((2, "Lucía", "eu", 1, 1, 3.5f, 2.5f),
            (SaveLoad.idioma, SaveLoad.nombre, SaveLoad.servidor, SaveLoad.calidad, SaveLoad.fps, SaveLoad.sensibilidad, SaveLoad.sensibilidadTurret));
        Assert.DoesNotContain(t.Log.Entries, e => e.Message.StartsWith("settings", StringComparison.Ordinal));
    }

    [Fact]
    public void Changes_to_the_mirrors_are_kept_for_the_next_run_and_run_values_are_not()
    {
        using (var first = Run())
        {
            first.BootToGame();
            SaveLoad.idioma = 3;
            SaveLoad.nombre = "Bea";
            SaveLoad.servidor = "us";
            SaveLoad.calidad = 2;
            SaveLoad.fps = 1;
            SaveLoad.sensibilidad = 4f;
            SaveLoad.sensibilidadTurret = 0.4f;
            SaveLoad.multijugador = true;
            SaveLoad.firstTimeCharacter = false;
            // Ends the first run before the second world opens the same file.
            first.World.Dispose();
        }

        using var next = Run();
        next.BootToGame();
        Assert.Equal((3, "Bea", "us", 2, 1, 4f, 0.4f),
            (SaveLoad.idioma, SaveLoad.nombre, SaveLoad.servidor, SaveLoad.calidad, SaveLoad.fps, SaveLoad.sensibilidad, SaveLoad.sensibilidadTurret));
        // These two were changed in the first run but belong to that run alone, so the second
        // starts with false and true again.
        Assert.False(SaveLoad.multijugador);
        Assert.True(SaveLoad.firstTimeCharacter);
        Assert.Equal(1, PlayerPrefs.GetInt(SettingKeys.Fps)); // the key the window's frame rate reads
        Assert.False(PlayerPrefs.HasKey("multijugador"));
    }

    /// <summary>
    /// Two characters stay in the mirror without a stored key, while three are enough to be stored.
    /// </summary>
    [Theory]
    [InlineData("Al", false)]
    [InlineData("Ana", true)]
    public void A_name_of_two_characters_is_used_for_the_session_but_not_kept(string name, bool kept)
    {
        using var t = Run();
        t.BootToGame();
        SaveLoad.nombre = name;
        Assert.Equal(name, SaveLoad.nombre);
        Assert.Equal(kept, PlayerPrefs.HasKey(SettingKeys.Nombre));
    }

    /// <summary>
    /// Each row pairs a write that spoils one stored value with text the log must contain; an empty
    /// text skips the log check.
    /// </summary>
    public static TheoryData<Action<SettingsStore>, string> Unfit => new()
    {
        { s => s.SetString(SettingKeys.Idioma, "two"), "" },                  // another type: as if missing
        { s => s.SetInt(SettingKeys.Idioma, 9), "language 9" },                // no such language
        { s => s.SetInt(SettingKeys.Nombre, 5), "" },
    };

    [Theory]
    [MemberData(nameof(Unfit))]
    public void A_stored_value_that_does_not_fit_leaves_its_mirror_at_the_initial_value(Action<SettingsStore> store, string said)
    {
        var file = new SettingsStore(FilePath, new ListLogSink());
        store(file);
        file.Flush();
        using var t = Run();
        t.BootToGame();
        // Both mirrors are checked for each row. The one that the row leaves alone has nothing
        // stored, so it must be at its initial value too.
        Assert.Equal(0, SaveLoad.idioma);
        Assert.Null(SaveLoad.nombre);
        if (said.Length > 0) Assert.True(t.Log.Contains(said), string.Join("\n", t.Log.Entries));
    }

    [Fact]
    public void Saving_a_declared_key_updates_its_mirror_and_a_non_finite_sensitivity_changes_nothing()
    {
        using var t = Run();
        t.BootToGame();
        SaveLoad.Save!.SaveData(SettingKeys.Idioma, 1);
        SaveLoad.Save.SaveData(SettingKeys.Sensibilidad, 2f);
        Assert.Equal(1, SaveLoad.idioma);
        Assert.Equal(2f, SaveLoad.sensibilidad);

        // The turret value was not set in this test, so it is read here to have something to
        // compare with after the rejected write.
        float turret = SaveLoad.sensibilidadTurret;
        SaveLoad.sensibilidad = float.NaN;
        SaveLoad.sensibilidadTurret = float.PositiveInfinity;
        Assert.Equal(2f, SaveLoad.sensibilidad);
        Assert.Equal(turret, SaveLoad.sensibilidadTurret);
        // The store must still hold 2 as well: a NaN may reach neither the mirror nor the saved
        // value.
        Assert.Equal(2f, PlayerPrefs.GetFloat(SettingKeys.Sensibilidad));
        Assert.True(t.Log.Contains("not a finite number"));
    }
}

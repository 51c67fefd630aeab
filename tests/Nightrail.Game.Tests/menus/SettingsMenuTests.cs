/*
 * Follows settings from the menu controls to the settings file and to the parts of the game they
 * change. Tests set a control's value as a player would, then read the store, SaveLoad or the
 * renderer. Those about persistence close the world first and open the same file again, with a
 * bare SettingsStore or with a second world, so that only what was really saved can pass.
 */
namespace Nightrail.Game.Tests.menus;

/// <summary>The settings of the main menu and the pause menu: what they store, what they change, what a first start stores.</summary>
public sealed class SettingsMenuTests : IDisposable
{
    /// <summary>
    /// The settings file shared by the worlds of one test; xUnit builds a new instance per test, so
    /// tests don't see each other's values.
    /// </summary>
    private readonly MenuWorld files = new();

    public void Dispose() => files.Dispose();

    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 30)]
    public void The_frame_rate_choice_caps_the_game_and_is_stored(int choice, int framesPerSecond)
    {
        using var t = files.Start();
        MenuWorld.BootToMenu(t);
        var menu = Menu.Current!;
        // The other choice is set first, so that the next assignment is a real change; a fresh
        // menu already shows 0, and setting 0 again might notify nobody.
        menu.fps!.value = 1 - choice;
        menu.fps.value = choice;
        Assert.Equal(framesPerSecond, MenuSettings.TargetFrameRate);
        Assert.Equal(choice, t.World.Settings.GetInt(SettingKeys.Fps, -1));
        Assert.Equal(choice, SaveLoad.fps);
    }

    [Fact]
    public void A_fresh_install_stores_the_defaults_the_main_menu_shows()
    {
        var t = files.Start();
        MenuWorld.BootToMenu(t);
        var menu = Menu.Current!;
        Assert.Equal((4f, 4f), (menu.sensibilidad!.value, menu.sensibilidadTurret!.value));
        Assert.Equal((0, 0, 0, 0), (menu.idioma!.value, menu.calidad!.value, menu.fps!.value, menu.region!.value));
        MenuWorld.Close(t);

        var stored = new SettingsStore(files.FilePath, new ListLogSink());
        Assert.Equal((4f, 4f), (stored.GetFloat(SettingKeys.Sensibilidad), stored.GetFloat(SettingKeys.SensibilidadTurret)));
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal((0, 0, 0, 0), (stored.GetInt(SettingKeys.Idioma, -1), stored.GetInt(SettingKeys.Calidad, -1),
            stored.GetInt(SettingKeys.Fps, -1), stored.GetInt(SettingKeys.Region, -1)));
        // Each key has the type its readers ask for.
        Assert.Equal(SettingKind.Float, stored.KindOf(SettingKeys.Sensibilidad));
        Assert.Equal(SettingKind.Int, stored.KindOf(SettingKeys.Idioma));
        Assert.Equal(SettingKind.Int, stored.KindOf(MenuSettingKeys.WindowSize));
    }

    [Fact]
    public void The_pause_menu_offers_0_4_when_nothing_is_stored_and_the_stored_value_otherwise()
    {
        using (var t = files.Start())
        {
            // The game is entered without the main menu, whose first start would store 4 and hide
            // the pause menu's own 0.4.
            t.BootToGame();
            Assert.Equal(0.4f, pausa.Current!.sensibilidad!.value, 4);
            pausa.Current.sensibilidad.value = 6.5f;
            MenuWorld.Close(t);
        }
        using var again = files.Start();
        again.BootToGame();
        Assert.Equal(6.5f, pausa.Current!.sensibilidad!.value, 4);
        Assert.Equal(6.5f, SaveLoad.sensibilidad, 4);
    }

    [Theory]
    [InlineData(0, "High", true)]
    [InlineData(2, "Low", false)]
    public void The_quality_choice_sets_the_renderer_s_level(int choice, string level, bool postProcessing)
    {
        using var t = files.Start();
        MenuWorld.BootToMenu(t);
        // Moves to a different level first, 0 to 1 and 2 to 0, so the choice under test is a
        // change.
        Menu.Current!.calidad!.value = (choice + 1) % 3;
        Menu.Current.calidad.value = choice;
        Assert.Equal(level, t.World.Rendering.Quality.Name);
        Assert.Equal(postProcessing, t.World.Rendering.Quality.PostProcessing);
        Assert.Equal(choice, t.World.Settings.GetInt(SettingKeys.Calidad, -1));
    }

    [Fact]
    public void Every_text_of_the_table_has_its_four_languages()
    {
        foreach (var row in Translations.Rows)
        {
            Assert.Equal(SaveLoad.LanguageCount, row.Length);
            Assert.All(row, text => Assert.False(string.IsNullOrWhiteSpace(text), row[0]));
            // The third text, Russian, must contain a Cyrillic letter or consist only of capitals,
            // digits, spaces and dots: "FPS 60" would pass, an untranslated "Settings" would not.
            Assert.Matches("[А-Яа-яЁё]|^[A-Z ·0-9]+$|^OK$", row[2]);
        }
    }
}

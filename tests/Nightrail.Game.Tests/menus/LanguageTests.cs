namespace Nightrail.Game.Tests.menus;

/// <summary>Changing the language re-translates what is on show at once, and panels opened later, also after a restart.</summary>
public sealed class LanguageTests : IDisposable
{
    private readonly MenuWorld files = new();

    public void Dispose() => files.Dispose();

    /// <summary>The shown texts that are still in English where the table has a Russian text.</summary>
    private static List<string> NotRussian() => MenuWorld.ShownTexts()
        .Where(text => Translations.Has(text) && Translations.In(text, 2) != text).ToList();

    [Fact]
    public void Russian_chosen_in_the_pause_menu_translates_everything_at_once_and_after_a_restart()
    {
        var t = files.Start();
        t.BootToGame();
        var pause = pausa.Current!;
        pause.Paused(true);
        pause.ShowPage(pausa.PageSettings);
        t.Step();
        Assert.Contains("Language", MenuWorld.ShownTexts());

        pause.idioma!.value = 2;
        t.Step();
        Assert.Empty(NotRussian());
        Assert.Contains("Язык", MenuWorld.ShownTexts());
        Assert.Contains("Высокое", MenuWorld.ShownTexts()); // the quality list's caption
        Assert.Equal(2, t.World.Settings.GetInt(SettingKeys.Idioma, -1));

        // A page that was hidden while the language changed opens in Russian.
        pause.ShowPage(pausa.PageControls);
        t.Step();
        Assert.Empty(NotRussian());
        Assert.Contains("Вперёд", MenuWorld.ShownTexts());
        MenuWorld.Close(t);

        var again = files.Start();
        MenuWorld.BootToMenu(again);
        Assert.Equal(2, SaveLoad.idioma);
        Assert.Empty(NotRussian());
        Assert.Contains("ИГРАТЬ ОФЛАЙН", MenuWorld.ShownTexts());
        foreach (var page in new[] { Menu.PanelSettings, Menu.PanelControls, Menu.PanelOnline })
        {
            Menu.Current!.ShowPanel(page);
            again.Step(2);
            Assert.True(NotRussian().Count == 0, page + ": " + string.Join(", ", NotRussian().Select(MenuWorld.WhereShown)));
        }
        Assert.Contains("Выберите имя и регион", MenuWorld.ShownTexts());
        MenuWorld.Close(again);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_saved_language_opens_the_main_menu_in_it_after_a_restart_with_its_entry_chosen(int language)
    {
        var t = files.Start();
        MenuWorld.BootToMenu(t);
        SaveLoad.Save!.SaveData(SettingKeys.Idioma, language);
        MenuWorld.Close(t);

        using var again = files.Start();
        MenuWorld.BootToMenu(again);
        Assert.Equal(language, SaveLoad.idioma);
        Assert.Equal(language, Menu.Current!.idioma!.value);
        var untranslated = MenuWorld.ShownTexts()
            .Where(text => Translations.Has(text) && Translations.In(text, language) != text).ToList();
        Assert.Empty(untranslated);
        Assert.Contains(Translations.In("PLAY OFFLINE", language), MenuWorld.ShownTexts());
    }

    [Fact]
    public void A_line_built_when_shown_follows_the_language_and_typed_names_are_never_translated()
    {
        using var t = files.Start();
        MenuWorld.BootToMenu(t);
        var menu = Menu.Current!;
        // A menu without the character screen says so, in a line built when shown.
        menu.characterPanel = null;
        menu.selection = null;
        menu.OpenCharacters();
        Assert.Contains("Coming soon.", MenuWorld.ShownTexts());
        menu.idioma!.value = 1;
        Assert.Contains("Próximamente.", MenuWorld.ShownTexts());

        menu.ShowPanel(Menu.PanelSettings);
        t.Step();
        menu.nombre!.text = "Settings";
        menu.idioma.value = 3;
        t.Step();
        Assert.Equal("Settings", menu.nombre.text);
        Assert.Contains("Configurações", MenuWorld.ShownTexts());

        // The lobby's line says why it cannot go online (this world has no room service), in the language chosen.
        menu.ShowPanel(Menu.PanelOnline);
        t.Step(2);
        Assert.Contains("O jogo online não está disponível nesta sessão.", MenuWorld.ShownTexts());
        menu.idioma.value = 0;
        Assert.Contains("Online play is not available in this run.", MenuWorld.ShownTexts());
    }
}

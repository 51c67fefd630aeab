/*
 * Checks how the choice of character, enemy and train colour travels from the stored settings
 * through the selection screen into the save record, the models on show and the running game. The
 * menu tests go through OpenMenu, which loads the menu scene and steps once so that the screen has
 * made its choices. The game tests read the result from ManageGame or from the painted parts of
 * the locomotive. The online ones store a choice in each client's own settings before its avatar
 * spawns, then compare what the two sessions ended up with.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.menus;

public sealed class SelectionTests
{
    /// <summary>Opens the menu scene (the lobby, with the selection screen closed) and lets it start.</summary>
    private static SelectionScreen OpenMenu(GameTestWorld w, Action<SettingsStore>? stored = null)
    {
        // Settings are written before the scene loads, because the screen picks up the stored
        // choices as it starts; written later they would not be the ones it restores.
        stored?.Invoke(w.World.Settings);
        w.World.Scenes.LoadScene(SceneIds.Menu);
        w.Step();
        return w.World.Scenes.FindObjectOfType<SelectionScreen>()!;
    }

    [Fact]
    public void A_fresh_install_chooses_and_stores_the_first_of_everything_without_the_screen_being_opened()
    {
        using var w = new GameTestWorld();
        var screen = OpenMenu(w);
        Assert.False(screen.IsOpen);
        var settings = w.World.Settings;
        Assert.Equal(AvatarTemplates.Characters[0], settings.GetString(SettingKeys.Jugadores));
        Assert.Equal("gorvan", settings.GetString(SettingKeys.EnemyPack));
        Assert.Equal("blue", settings.GetString(SettingKeys.ColourPack));
        var save = SaveLoad.Save!;
        Assert.Equal(AvatarTemplates.Characters[0], save.PlayerId);
        var enemy = save.GetHashtable(RoomKeys.Enemy)!;
        // The middle number is the option's index as the game uses it, 0 for the first. The enemy
        // is recorded as a Hashtable entry and the colour as NotHashtable, which fits the online
        // tests, where the enemy is shared with the room and the colour is not.
        Assert.Equal((TypeData.Hashtable, 0, "gorvan"), (enemy.typeData, enemy.extraId, enemy.idObj));
        var colour = save.GetHashtable(RoomKeys.TrainColour)!;
        Assert.Equal((TypeData.NotHashtable, 0, "blue"), (colour.typeData, colour.extraId, colour.idObj));
        Assert.True(screen.characters!.jugadores[0].jugador[0].activeSelf);
        Assert.False(screen.characters.jugadores[1].jugador[0].activeSelf);
        var reported = (Dictionary<string, object?>)SessionReport.Capture(w.World, 1).Values["selection"]!;
        Assert.Equal([false, "Conductor", "gorvan", "blue"], new[] { reported["open"], reported["character"], reported["enemy"], reported["colour"] });
    }

    [Fact]
    public void Stored_choices_come_back_and_ones_that_are_gone_are_forgotten()
    {
        using var w = new GameTestWorld();
        var screen = OpenMenu(w, s =>
        {
            s.SetString(SettingKeys.Jugadores, "Mechanic");
            // No enemy has the id "dragon", so this choice must fall back to the first, "gorvan",
            // and the fallback must also overwrite the stored value. The other two are valid and
            // must survive: "Mechanic" is the second character and "green" carries the number 2.
            s.SetString(SettingKeys.EnemyPack, "dragon");
            s.SetString(SettingKeys.ColourPack, "green");
        });
        Assert.Equal("Mechanic", screen.characters!.actualSelect!.idName);
        Assert.Equal("Mechanic", SaveLoad.Save!.PlayerId);
        Assert.True(screen.characters.jugadores[1].jugador[0].activeSelf);
        Assert.False(screen.characters.jugadores[0].jugador[0].activeSelf);
        Assert.Equal("gorvan", screen.enemy!.actualSelected!.idObj);
        Assert.Equal("gorvan", w.World.Settings.GetString(SettingKeys.EnemyPack));
        Assert.Equal(2, SaveLoad.Save.GetHashtable(RoomKeys.TrainColour)!.extraId);
    }

    [Fact]
    public void An_unknown_character_or_option_changes_nothing_and_stores_nothing()
    {
        using var w = new GameTestWorld();
        var screen = OpenMenu(w);
        // Both selections start away from the first entry, so a wrong fallback to the default
        // would show up as well as a wrong acceptance of the unknown id.
        screen.characters!.Seleccionar("Mechanic");
        screen.colour!.Seleccionar("red");

        screen.characters.Seleccionar("Nobody");
        screen.colour.Seleccionar("purple");

        Assert.True(w.Log.Contains(SeleccionarJugador.NotFound));
        Assert.Equal("Mechanic", screen.characters.actualSelect!.idName);
        Assert.True(screen.characters.jugadores[1].jugador[0].activeSelf); // still on show
        Assert.Equal("Mechanic", w.World.Settings.GetString(SettingKeys.Jugadores));
        Assert.Equal("Mechanic", SaveLoad.Save!.PlayerId);
        Assert.Equal("red", screen.colour.actualSelected!.idObj);
        Assert.Equal("red", w.World.Settings.GetString(SettingKeys.ColourPack));
        Assert.Equal(1, SaveLoad.Save.GetHashtable(RoomKeys.TrainColour)!.extraId);
    }

    [Fact]
    public void A_colour_shows_on_every_characters_model_and_marks_its_button()
    {
        using var w = new GameTestWorld();
        var screen = OpenMenu(w);
        screen.colour!.Seleccionar("yellow");
        // Each option's object must be active exactly when its id is "yellow", so the old colour
        // has to go off as the new one comes on. Single also demands that a character has one
        // colour pack, no more and no less.
        foreach (var j in screen.characters!.jugadores)
            foreach (var option in j.objetos.Single(p => p.idPack == SettingKeys.ColourPack).objects)
                Assert.Equal(option.idObject == "yellow", option.objects[0].activeSelf);
        // Inactive objects are included because the selection screen, which OpenMenu leaves
        // closed, would otherwise hide its marks from the search.
        var marks = w.World.Scenes.Active.RootObjects.SelectMany(o => o.GetComponentsInChildren<SelectedMark>(true)).ToList();
        Assert.True(marks.Single(m => m.name == "Colour yellow").IsOn);
        Assert.False(marks.Single(m => m.name == "Colour blue").IsOn);
        Assert.Equal("yellow", w.World.Scenes.FindObjectOfType<SelectionScreen>()!.colour!.actualSelected!.idObj);
    }

    [Fact]
    public void The_screen_covers_the_menu_while_open()
    {
        using var w = new GameTestWorld();
        var screen = OpenMenu(w);
        var lobby = w.World.Scenes.FindObjectOfType<MenuMultiplayer>()!;
        var look = lobby.GetComponent<CanvasGroup>()!;
        screen.Open();
        Assert.True(screen.IsOpen);
        // The lobby is hidden through its CanvasGroup, transparent and deaf to clicks, and not by
        // deactivating it, since that would stop its component too.
        Assert.Equal((0f, false), (look.alpha, look.blocksRaycasts));
        Assert.True(lobby.isActiveAndEnabled); // still hears the room service
        Assert.True(screen.stage!.activeSelf);
        // While the screen is open, the main camera has to be the one inside the stage, which goes
        // inactive again on Close.
        Assert.Same(screen.stage.GetComponentInChildren<Camera>(), Camera.main);
        screen.Close();
        Assert.Equal((1f, true), (look.alpha, look.blocksRaycasts));
        Assert.False(screen.stage.activeSelf);
    }

    [Fact]
    public void The_third_colour_paints_the_locomotive_in_the_game()
    {
        using var w = new GameTestWorld();
        RunKind.interactive = false;
        var screen = OpenMenu(w);
        // Id and number come from the same option: the session keeps the number in ColorTrain,
        // while the painted parts keep the id, so the two ends are checked separately.
        var third = SelectionPacks.Colour.options[2];
        screen.colour!.Seleccionar(third.id);
        SaveLoad.multijugador = false;
        LoadScene.Go(SceneIds.GameIndex);
        // About 2.5 s of steps let the load finish before the active scene is read.
        w.Step(150);
        Assert.Equal(SceneIds.Game, w.World.Scenes.Active.name);
        Assert.Equal(third.extra, ManageGame.mg!.ColorTrain);
        var paints = w.World.Scenes.Active.RootObjects.SelectMany(o => o.GetComponentsInChildren<PaintTrain>()).ToList();
        // Assert.All passes on an empty list, so the list must first be shown to hold something.
        Assert.NotEmpty(paints);
        Assert.All(paints, p => Assert.Equal(third.id, p.painted!.idColor));
    }

    [Fact]
    public void A_game_started_without_the_menu_plays_with_the_stored_choices()
    {
        using var w = new GameTestWorld();
        // No menu scene runs here, so the game itself has to turn the stored ids into numbers:
        // "black" into 4 and "scavenger" into 1.
        w.World.Settings.SetString(SettingKeys.ColourPack, "black");
        w.World.Settings.SetString(SettingKeys.EnemyPack, "scavenger");
        w.World.Settings.SetString(SettingKeys.Jugadores, "Mechanic");
        w.BootToGame();
        Assert.Equal(4, ManageGame.mg!.ColorTrain);
        Assert.Equal(1, ManageGame.mg.EnemigoID);
        // An instantiated object carries "(Clone)" in its name, which is removed to leave the
        // character's id.
        Assert.Equal("Mechanic", ManageGame.mg.jugador!.name.Replace("(Clone)", "", StringComparison.Ordinal));
    }

    [Fact]
    public void Online_the_room_creators_enemy_is_everyones()
    {
        var bed = new OnlineTestbed();
        var creator = bed.Join("Ana", "night");
        creator.Do(() => World.Current.Settings.SetString(SettingKeys.EnemyPack, "scavenger"));
        // ManageGame.mg may still be null here; the comparison with true turns that null into
        // false, so the wait simply goes on.
        bed.RunUntil(() => creator.In(() => ManageGame.mg?.jugador.Exists() == true), "the creator to spawn");
        var joiner = bed.Join("Ben", "night");
        joiner.Do(() => World.Current.Settings.SetString(SettingKeys.EnemyPack, "gorvan"));
        bed.RunUntil(() => joiner.In(() => ManageGame.mg?.jugador.Exists() == true), "the joiner to spawn");

        // The joiner stored "gorvan", which is 0, so a 1 in its session can only have come from
        // the room.
        Assert.Equal(1, creator.Session!.EnemigoID);
        Assert.Equal(1, joiner.Session!.EnemigoID);
        // The joiner's own record now names the room's enemy, for everything that reads it.
        Assert.Equal(1, joiner.In(() => SaveLoad.Save!.GetHashtable(RoomKeys.Enemy)!.extraId));
        // Only this session ignores the joiner's choice: the stored one is still there for the next game.
        Assert.Equal("gorvan", joiner.In(() => World.Current.Settings.GetString(SettingKeys.EnemyPack)));
    }

    [Fact]
    public void Online_each_player_paints_the_locomotive_in_the_colour_they_chose()
    {
        var bed = new OnlineTestbed();
        var creator = bed.Join("Ana", "night");
        creator.Do(() => World.Current.Settings.SetString(SettingKeys.ColourPack, "black"));
        bed.RunUntil(() => creator.In(() => ManageGame.mg?.jugador.Exists() == true), "the creator to spawn");
        var joiner = bed.Join("Ben", "night");
        joiner.Do(() => World.Current.Settings.SetString(SettingKeys.ColourPack, "red"));
        bed.RunUntil(() => joiner.In(() => ManageGame.mg?.jugador.Exists() == true), "the joiner to spawn");
        // A few more steps after the spawn give the locomotives time to be painted.
        bed.Steps(5);

        // The colour is no room property: the creator's choice reaches nobody else's locomotive.
        Assert.Equal((4, 1), (creator.Session!.ColorTrain, joiner.Session!.ColorTrain));
        Assert.Equal("black", creator.In(PaintedColour));
        Assert.Equal("red", joiner.In(PaintedColour));
    }

    /// <summary>
    /// Single after Distinct makes this a check as well: it throws when nothing is painted or when
    /// parts differ in colour. It reads World.Current, so it has to run inside a client's In.
    /// </summary>
    private static string PaintedColour() => World.Current.Scenes.Active.RootObjects
        .SelectMany(o => o.GetComponentsInChildren<PaintTrain>()).Select(p => p.painted!.idColor).Distinct().Single();
}

/*
 * Tests of the loading screen: how its bar fills, when a press is accepted, which scene follows,
 * and the ways into it from the menu and the game. Most tests open the screen with OpenLoading,
 * step frames, and read the LoadAsync component and the active scene. An attended run waits for a
 * fresh press once the bar is full, while an unattended one goes on by itself. The step counts
 * matter, because the bar eases over time even when the load itself is done. The last tests cover
 * LoadScene, which starts loads and leaves online rooms.
 */
namespace Nightrail.Game.Tests.menus;

public sealed class LoadingScreenTests
{
    /// <summary>
    /// Opens the loading scene and hands back its loader before a frame has run, so a test can
    /// still change its fields. The target is written after the scene is loaded, which works
    /// because the loader reads it in a later step. With attended false, no press is needed to go
    /// on.
    /// </summary>
    private static LoadAsync OpenLoading(GameTestWorld w, int target, bool attended = true)
    {
        RunKind.interactive = attended;
        w.World.Scenes.LoadScene(SceneIds.Load);
        SaveLoad.Save!.SceneToLoadIndex = target;
        return w.World.Scenes.FindObjectOfType<LoadAsync>()!;
    }

    [Fact]
    public void The_bar_eases_to_full_and_the_percentage_follows_it_without_a_space()
    {
        using var w = new GameTestWorld();
        var load = OpenLoading(w, SceneIds.GameIndex);
        // The text as laid out, with a space; the first update replaces it with one that has none.
        Assert.Equal("0 %", load.porcentage!.text);
        Assert.False(load.skipText!.activeSelf);

        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            seen.Add(load.porcentage.text);
            // The load operation may not exist yet, which counts as 0. Its progress stops at
            // HeldProgress because the new scene is held back until the player goes on.
            Assert.InRange(load.asy?.progress ?? 0f, 0f, LoadAsync.HeldProgress);
        }
        Assert.Equal(SceneIds.Load, w.World.Scenes.Active.name);
        Assert.False(load.skipText.activeSelf); // not full yet: the invitation waits
        // The goal of the bar is already 1 while the drawn fill still trails behind it, so being
        // loaded and being full are two different moments.
        Assert.Equal(1f, load.progreso);
        var last = seen[^1];
        Assert.Matches(@"^\d{1,3}%$", last);
        // Halves round away from zero: a fill of 82.5 shows 83%, where the default rounding to
        // even would give 82%.
        Assert.Equal(((int)MathF.Round(load.loadingBar!.fillAmount * 100f, MidpointRounding.AwayFromZero)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", last);
        Assert.InRange(load.loadingBar.fillAmount, 0.7f, 0.99f);

        // Even a load that is done at once eases in: the label shows after about a second and a half.
        w.Step(40);
        Assert.True(load.skipText.activeSelf);
        // The label may show just before the fill rounds to 100, so both texts are right.
        Assert.Contains(load.porcentage.text, new[] { "99%", "100%" });
        var reported = (Dictionary<string, object?>)SessionReport.Capture(w.World, 1).Values["loading"]!;
        // The report names the target scene, although the loader was given its index.
        Assert.Equal((SceneIds.Game, true), ((string?)reported["target"], (bool?)reported["ready"]));
    }

    [Fact]
    public void Only_a_press_that_begins_after_the_bar_is_full_goes_on()
    {
        using var w = new GameTestWorld();
        var load = OpenLoading(w, SceneIds.GameIndex);
        var input = w.World.Input;
        w.Step(10);
        input.SetMouseButton(0, true); // a tap before the bar is full does nothing
        w.Step();
        input.PressKey("Space");
        // Long enough for the bar to fill with both the button and the key still down.
        w.Step(100);
        Assert.True(load.Ready);
        Assert.False(load.Continued); // still held from before: no new edge

        input.SetMouseButton(0, false);
        input.ReleaseKey("Space");
        // Letting go is not a press, so these frames must not move the screen on.
        w.Step(5);
        Assert.False(load.Continued);
        input.SetMouseButton(0, true);
        w.Step();
        Assert.True(load.Continued);
        // Going on first sets the flag that fades the label out; the scene changes only some
        // frames later.
        Assert.True(load.skipFade!.GetBool(LabelFade.Apagar));
        Assert.Equal(SceneIds.Load, w.World.Scenes.Active.name); // the label fades first

        w.Step(40);
        Assert.Equal(SceneIds.Game, w.World.Scenes.Active.name);
    }

    [Fact]
    public void Without_auto_load_the_screen_says_it_started_and_waits_and_the_tap_says_it_ended_once()
    {
        using var w = new GameTestWorld();
        var load = OpenLoading(w, SceneIds.GameIndex);
        // Set before the first step, so the loader finds it when it starts.
        load.autoLoad = false;
        var started = load.gameObject.AddComponent<Nightrail.Game.Tests.match.ListCounter>();
        var ended = load.gameObject.AddComponent<Nightrail.Game.Tests.match.ListCounter>();
        load.StartLoading.Add(new SceneAction(started, nameof(started.Hit)));
        load.EndLoading.Add(new SceneAction(ended, nameof(ended.Hit)));

        w.Step(30);
        // The start list has run and the target is already known, but no load operation exists
        // until StartLoadScene is called.
        Assert.Equal((1, 0), (started.runs, ended.runs));
        Assert.Equal(SceneIds.Game, load.LevelToLoad);
        Assert.Null(load.asy);
        Assert.False(load.loadingPanel!.activeSelf);
        Assert.Equal("0 %", load.porcentage!.text);

        load.StartLoadScene();
        Assert.True(load.loadingPanel.activeSelf);
        w.Step(120);
        Assert.True(load.Ready);
        Assert.Equal(0, ended.runs);
        w.World.Input.PressKey("Return");
        w.Step();
        // Released and pressed again, to give a second real press that must not run the end list
        // twice.
        w.World.Input.ReleaseKey("Return");
        w.Step();
        w.World.Input.PressKey("Return");
        w.Step();
        Assert.Equal((1, 1), (started.runs, ended.runs));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("touch")]
    public void A_key_or_a_finger_going_down_goes_on_too(string how)
    {
        using var w = new GameTestWorld();
        var load = OpenLoading(w, SceneIds.GameIndex);
        // The 60 frames of the easing test are too few for the bar to be full; 120 are enough.
        w.Step(120);
        Assert.True(load.Ready);
        if (how == "key") w.World.Input.PressKey("Return");
        else w.World.Input.SetTouches([new Touch(3, TouchPhase.Began, new Vector2(500, 500), Vector2.Zero)]);
        w.Step();
        Assert.True(load.Continued);
    }

    [Fact]
    public void An_unknown_target_goes_to_the_main_menu_and_says_so()
    {
        using var w = new GameTestWorld();
        var load = OpenLoading(w, 42, attended: false);
        // One step is enough for the loader to look up the id, log that it is unknown and fall
        // back to the menu.
        w.Step();
        Assert.Equal(SceneIds.Menu, load.LevelToLoad);
        Assert.Contains(w.Log.Entries, e => e.Message.Contains("no scene has id 42", StringComparison.Ordinal));
        w.Step(150);
        Assert.Equal(SceneIds.Menu, w.World.Scenes.Active.name);
    }

    [Fact]
    public void Back_to_the_menu_from_a_paused_game_runs_the_loading_screen_at_time_scale_one()
    {
        using var w = new GameTestWorld();
        RunKind.interactive = false;
        w.BootToGame();
        Assert.Equal(SceneIds.Game, w.World.Scenes.Active.name);
        // The state a pause leaves behind. With a time scale of 0 the bar, which runs on scaled
        // time, would never fill.
        Time.timeScale = 0f;
        AudioListener.pause = true;
        var leaver = new GameObject("Leave").AddComponent<LoadScene>();
        leaver.BackToMenu();
        // No frame has run since the call, so BackToMenu itself changes the scene, restores time
        // and sound, and stores the target.
        Assert.Equal(SceneIds.Load, w.World.Scenes.Active.name);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.Equal(LoadScene.MenuId, SaveLoad.Save!.SceneToLoadIndex);

        var load = w.World.Scenes.FindObjectOfType<LoadAsync>()!;
        w.Step(30);
        Assert.True(load.loadingBar!.fillAmount > 0.3f); // scaled time runs on the loading screen
        w.Step(120);
        Assert.Equal(SceneIds.Menu, w.World.Scenes.Active.name);
    }

    [Fact]
    public void Offline_play_from_the_lobby_goes_through_the_loading_screen()
    {
        using var w = new GameTestWorld();
        RunKind.interactive = false;
        w.World.Scenes.LoadScene(SceneIds.Menu);
        w.Step();
        // Hidden objects are searched as well, so the button is found whichever panel is open.
        var offline = w.World.Scenes.Active.RootObjects.SelectMany(o => o.GetComponentsInChildren<Button>(true)).First(b => b.name == "Button Offline");
        offline.onClick.Invoke();
        w.Step();
        Assert.Equal(SceneIds.Load, w.World.Scenes.Active.name);
        w.Step(150);
        Assert.Equal(SceneIds.Game, w.World.Scenes.Active.name);
        Assert.False(SaveLoad.multijugador);
    }

    [Fact]
    public void A_background_load_waits_until_it_is_let_in()
    {
        using var w = new GameTestWorld();
        w.World.Scenes.LoadScene(SceneIds.Menu);
        var loader = new GameObject("Loader").AddComponent<LoadScene>();
        loader.Load(SceneIds.Game);
        w.Step(10);
        Assert.Equal(SceneIds.Menu, w.World.Scenes.Active.name);
        // The load is as far as it can get without being let in, and the menu stays active
        // meanwhile.
        Assert.Equal(LoadAsync.HeldProgress, loader.asy!.progress);
        // Only gives permission; the scene changes in the next step.
        loader.ActivarEscena();
        w.Step();
        Assert.Equal(SceneIds.Game, w.World.Scenes.Active.name);
    }

    [Fact]
    public void Leaving_an_online_game_disconnects_from_the_room_service_and_offline_there_is_nothing_to_leave()
    {
        var bed = new Nightrail.Game.Tests.online.OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        // The multijugador flag decides, not the connection: with it false, a live connection is
        // left alone.
        bea.Do(() => { SaveLoad.multijugador = false; new GameObject("Leave").AddComponent<LoadScene>().Disconned(); });
        bed.Steps(5);
        Assert.True(bea.Client.IsConnected); // not an online session: the connection is none of its business
        bea.Do(() => { SaveLoad.multijugador = true; new GameObject("Leave").AddComponent<LoadScene>().Disconned(); });
        Assert.False(bea.Client.IsConnected);
        // Bea's own side is disconnected at once, but Ana learns of it only after further steps.
        bed.RunUntil(() => ana.Client.Room!.PlayerCount == 1, "Bea to be gone from the room");
        bea.Do(() => new GameObject("Again").AddComponent<LoadScene>().Disconned()); // already gone: harmless
    }
}

/*
 * Checks the session manager from start-up to its on-screen messages. Most tests boot the whole
 * game and read ManageGame.mg; those about a missing start point and about game modes build only
 * the manager, filled in through the AddComponent callback. Choices that steer the session, such
 * as map or character, have to be in place before the game scene starts. ManageGame.mg belongs to
 * the entered world, so tests do not share a manager. A second class covers the text lines by
 * looking at the children of the manager's panel.
 */
namespace Nightrail.Game.Tests.core;

public class ManageGameTests
{
    [Fact]
    public void Offline_the_avatar_spawns_at_the_first_slots_start_point_as_unknow()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var mg = ManageGame.mg!;
        var start = mg.cr!.GetPointByID("start", 1)!;
        Assert.Equal("unknow", mg.playerName);
        Assert.Equal(0, mg.startGame);
        Assert.False(mg.IsMultiplayer);
        // Offline play takes slot 1, which is index 0 of the points; that slot is marked as taken
        // while the next stays free.
        Assert.Equal(1, mg.ourPointId);
        Assert.False(mg.cr.points[0].disponible);
        Assert.True(mg.cr.points[1].disponible);
        // The avatar stands where it spawned, settled onto the ground.
        var at = mg.jugador!.transform.position;
        Assert.Equal(start.transform.position.X, at.X, 3);
        Assert.Equal(start.transform.position.Z, at.Z, 3);
        Assert.InRange(at.Y - start.transform.position.Y, -0.05f, 0.05f);
        Assert.Equal(AvatarTemplates.Characters[0], mg.jugador.name);
        Assert.InRange(mg.randomIndex, 0, 1);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(225f)]
    public void The_avatar_and_the_camera_face_the_way_the_start_point_faces(float yaw)
    {
        using var t = new GameTestWorld();
        var map = MapScene.StandInMap();
        // The map is changed and handed over before booting, since the scene is built from it. 225
        // is tried beside 90 to cover an angle past half a turn, which could also be expressed as
        // -135.
        map.places.Single(p => p.kind == "start" && p.id == 1).yaw = yaw;
        MapScene.Override = map;
        t.BootToGame();
        var mg = ManageGame.mg!;
        var start = mg.cr!.GetPointByID("start", mg.ourPointId)!;
        Assert.Equal(yaw, start.transform.eulerAngles.Y, 2);
        Assert.Equal(yaw, mg.jugador!.transform.eulerAngles.Y, 2);
        Assert.Equal(yaw, mg.MainCamara!.eulerAngles.Y, 2);
        Assert.Equal(yaw, mg.MainCamara.GetComponent<cam>()!.angle.Y, 2);
    }

    [Fact]
    public void The_game_scene_fills_the_session_managers_directory()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var mg = ManageGame.mg!;
        object?[] directory = [mg.ps, mg.joystick, mg.mt, mg.inputMobile, mg.ph, mg.posicionar, mg.lb, mg.sm, mg.cr, mg.mpp,
            mg.mobj, mg.dataBaseIv, mg.iv, mg.locomotora, mg.pointerM, mg.passenger, mg.jugador, mg.MainCamara, mg.papel];
        Assert.All(directory, Assert.NotNull);
        Assert.Same(mg.MainCamara!.GetComponent<LookBack>(), mg.lb);
    }

    [Theory]
    [InlineData("Mechanic", "Mechanic")]
    [InlineData("NoSuchCharacter", "Conductor")]
    [InlineData("", "Conductor")]
    public void The_chosen_character_picks_its_template_and_an_unknown_one_falls_back_to_the_first(string playerId, string spawned)
    {
        using var t = new GameTestWorld();
        // Loading the boot scene creates the store, and the two frames after it lead into the game
        // scene. The choice has to be written between the two, because the manager picks the
        // template when it starts.
        t.World.Scenes.LoadScene(SceneIds.BootIndex);
        SaveLoad.Save!.PlayerId = playerId;
        t.Step(2);
        Assert.Equal(spawned, ManageGame.mg!.jugador!.name);
    }

    [Fact]
    public void The_session_reads_the_enemy_and_train_colour_choices()
    {
        using var t = new GameTestWorld();
        t.World.Scenes.LoadScene(SceneIds.BootIndex);
        SaveLoad.Save!.SetObject("enemy", "crawler", TypeData.Hashtable, 1, RoomKeys.Enemy);
        SaveLoad.Save.SetObject("color", "red", TypeData.NotHashtable, 3, RoomKeys.TrainColour);
        t.Step(2);
        Assert.Equal(1, ManageGame.mg!.EnemigoID);
        Assert.Equal(3, ManageGame.mg.ColorTrain);
    }

    [Fact]
    public void Without_a_start_point_the_session_logs_and_goes_on_without_an_avatar()
    {
        using var t = new GameTestWorld();
        // The only slot has an id but no start point, so the lookup fails. The callback fills the
        // manager's fields before it starts, which is why the result can be asserted without a
        // step.
        var rising = new GameObject("cr").AddComponent<ControlRising>(c => c.points = [new Points { idPoint = 1 }]);
        var mg = new GameObject("mg").AddComponent<ManageGame>(m =>
        {
            m.cr = rising;
            m.jugadoresClone = [t.World.Templates.Find("Conductor")!];
        });
        Assert.Null(mg.jugador);
        Assert.True(t.Log.Contains("\"start\" point"));
        t.Step(3);
    }

    [Fact]
    public void The_first_game_mode_of_the_session_kind_is_applied_and_later_ones_ignored()
    {
        using var t = new GameTestWorld();
        var onlineOnly = new GameObject("onlineOnly");
        var offlineOn = new GameObject("offlineOn");
        offlineOn.SetActive(false);
        var removed = new GameObject("removed");
        var untouched = new GameObject("untouched");
        // No online session exists, so the first mode does not apply and the second does. The
        // third also fits the session kind but comes later; had the first or third been applied,
        // "untouched" would be inactive.
        new GameObject("mg").AddComponent<ManageGame>(m => m.objGameMode =
        [
            new ObjGameMode { ModoMultijugador = true, DisableObj = [untouched.transform] },
            new ObjGameMode { ModoMultijugador = false, DisableObj = [onlineOnly.transform], EnableObj = [offlineOn.transform], DestroyObj = [removed.transform] },
            new ObjGameMode { ModoMultijugador = false, DisableObj = [untouched.transform] },
        ]);
        t.Step();
        Assert.False(onlineOnly.activeSelf);
        Assert.True(offlineOn.activeSelf);
        Assert.False(removed.Exists());
        Assert.True(untouched.activeSelf);
    }

    [Fact]
    public void Two_worlds_run_their_own_session_manager()
    {
        using var a = new GameTestWorld(seed: 1);
        a.BootToGame();
        var mgA = ManageGame.mg;
        // Entering b hides the first world's manager: mg is null until b loads its own scene, and
        // leaving the block brings the first one back.
        var b = new World(new WorldOptions { Log = new ListLogSink() });
        GameContent.Register(b);
        using (b.Enter())
        {
            Assert.Null(ManageGame.mg);
            b.Scenes.LoadScene(SceneIds.BootIndex);
            b.Run(2, 1f / 60f);
            Assert.NotSame(mgA, ManageGame.mg);
            Assert.NotNull(ManageGame.mg);
        }
        Assert.Same(mgA, ManageGame.mg);
    }
}

public class ShowTextTests
{
    private static Transform Panel => ManageGame.mg!.papel!;

    [Fact]
    public void The_same_line_twice_while_it_shows_creates_one_line_and_an_empty_text_shows_nothing()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var mg = ManageGame.mg!;
        mg.ShowText(out var first, "generator on", 3.2f, false);
        mg.ShowText(out var second, "generator on", 3.2f, false);
        mg.ShowText(out var empty, "", 3.2f, true);
        // The three results are null for different reasons: a timed line is not handed out, a
        // repeated line is not created, and an empty text shows nothing even when an unlimited
        // line is asked for.
        Assert.Null(first);
        Assert.Null(second);
        Assert.Null(empty);
        Assert.Equal(1, Panel.childCount);
        Assert.Equal("generator on", Panel.GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Equal(Vector3.One, Panel.GetChild(0).localScale);
    }

    [Fact]
    public void A_line_removes_itself_after_its_time_and_can_then_be_shown_again()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var mg = ManageGame.mg!;
        mg.ShowText(out _, "door locked", 1f, false);
        // The one second must run out between frame 50 and frame 70. At 60 frames a second those
        // are about 0.83 s and 1.17 s.
        t.Step(50);
        Assert.Equal(1, Panel.childCount);
        t.Step(20);
        Assert.Equal(0, Panel.childCount);
        mg.ShowText(out _, "door locked", 1f, false);
        Assert.Equal(1, Panel.childCount);
    }

    [Fact]
    public void An_unlimited_line_is_handed_back_stays_and_goes_last()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var mg = ManageGame.mg!;
        mg.ShowText(out _, "first", 3.2f, false);
        mg.ShowText(out var held, "waiting for players", 0f, true);
        Assert.NotNull(held);
        // These frames outlast the 3.2 s line, so the held line alone remains, and destroying it
        // leaves the panel empty.
        t.Step(600);
        Assert.True(held.Exists());
        Assert.Same(held.transform, Panel.GetChild(Panel.childCount - 1));
        Component.Destroy(held);
        t.Step();
        Assert.Equal(0, Panel.childCount);
    }

    [Fact]
    public void Player_messages_show_the_name_in_cyan_and_the_message_in_orange()
    {
        Assert.Equal("<color=#00ffffff>Ana</color> <color=#ffa500ff>picked up fuel</color>", ManageGame.PlayerMessage("Ana", "picked up fuel"));
        // A name with markup cannot recolour or hide the rest of the line.
        var hostile = ManageGame.PlayerMessage("<color=#00000000>x</color>", "picked up fuel");
        // Strip drops tags that act as markup, so what is left is what a player reads: the tags
        // inside the name survive as plain text.
        Assert.Equal("<color=#00000000>x</color> picked up fuel", RichText.Strip(hostile));
    }
}

/*
 * These tests wound, kill and revive the player in a booted game scene and check what follows on
 * screen and in the controls. Damage goes in through the AttackPlayer event, time passes in frames
 * of 1/60 second, and the results are read from playerHealth, the blood overlay, the life bar and
 * the camera's lens distortion. The helpers reach the scene through statics such as
 * ManageEvent.eventos and Camera.main, so a world must be built before they are used. The expected
 * numbers depend on how many frames have run since the last hit, so inserting a step shifts the
 * later checks.
 */
namespace Nightrail.Game.Tests.player;

public class HealthTests
{
    private static playerHealth Health(PlayerTestWorld t) => t.Mg.ph!;
    private static float Overlay(PlayerTestWorld t) => Health(t).blood!.color.a;
    private static float Bar(PlayerTestWorld t) => Health(t).lifebar!.fillAmount;
    private static PostProcessStack Stack => Camera.main!.GetComponent<PostProcessStack>()!;
    /// <summary>
    /// Leaving out the direction sends a zero vector, which wounds but gives the knock-back nothing
    /// to push along.
    /// </summary>
    private static void Hit(float damage, Vector3 direction = default) => ManageEvent.eventos!.AttackPlayer.Invoke(damage, direction);

    [Fact]
    public void One_hit_shows_on_the_overlay_the_bar_and_the_bulge_then_heals_from_four_to_fourteen_seconds()
    {
        using var t = new PlayerTestWorld();
        bool distortionBefore = Stack.Distortion;
        Hit(30f);
        Assert.Equal(30f, Health(t).heridas);
        // The overlay jumps to wounds / 100 plus 0.2, here 0.3 + 0.2, and settles back to 0.3
        // within the next 19 frames. The bar is the rest of the health: 1 − 30 / 100.
        Assert.Equal(0.5f, Overlay(t), 3);
        Assert.Equal(0.7f, Bar(t), 3);

        t.StepSeconds(0.32f);
        Assert.Equal(0.3f, Overlay(t), 3);
        Assert.Equal(0.75f, Stack.LensDistortion, 2);   // 30 × 0.025, reached in 0.3 s
        Assert.True(Stack.Distortion);
        // About 1.5 s into the 3 s relaxation the bulge should be near half of 0.75, about 0.37.
        // The next 1.6 s carry it past its end at 3.3 s.
        t.StepSeconds(1.5f);
        Assert.InRange(Stack.LensDistortion, 0.3f, 0.45f); // relaxing over 3 s
        t.StepSeconds(1.6f);
        Assert.Equal(0f, Stack.LensDistortion);
        // The effect is switched on for the bulge and must go back to whatever it was before the
        // hit, not simply to off.
        Assert.Equal(distortionBefore, Stack.Distortion);

        // Still wounded until four seconds after the hit.
        t.StepSeconds(0.5f);
        Assert.Equal(30f, Health(t).heridas);
        // Then ten seconds of healing, at an even pace.
        t.StepSeconds(5.05f);
        // The frames so far add up to 8.97 s, so healing has run for 4.97 s at 3 wounds a second:
        // about 15.1 left, which rounds to 15.
        Assert.Equal(15f, Health(t).heridas, 0);
        Assert.InRange(Bar(t), 0.84f, 0.86f);
        t.StepSeconds(5.05f);
        Assert.Equal(0f, Health(t).heridas);
        Assert.Equal(1f, Bar(t));
        Assert.Equal(0f, Overlay(t));
    }

    /// <summary>
    /// The healing pace comes from the wounds at its start, spread over ten seconds: 40 wounds heal
    /// at 4 a second, so 2.5 s take away 10. The new hit adds to what is left and not to the 40
    /// there were at first.
    /// </summary>
    [Fact]
    public void A_hit_during_healing_stops_it_where_it_is_and_waits_four_seconds_again()
    {
        using var t = new PlayerTestWorld();
        Hit(40f);
        t.StepSeconds(6.5f);                       // 2.5 s into healing: 30 left
        float before = Health(t).heridas;
        Assert.Equal(30f, before, 0);
        Hit(10f);
        Assert.Equal(before + 10f, Health(t).heridas, 3);
        t.StepSeconds(3.9f);
        Assert.Equal(before + 10f, Health(t).heridas, 3);
        // With the 3.9 s before it this makes 14.2 s since the second hit, just past the four
        // seconds of waiting and ten of healing.
        t.StepSeconds(10.3f);
        Assert.Equal(0f, Health(t).heridas);
    }

    /// <summary>
    /// Records the cries in order instead of playing them, so a test can count them and check whose
    /// voice was used and where.
    /// </summary>
    private sealed class Voice : IPlayerVoice
    {
        public readonly List<(Genero genero, Vector3 at)> cries = new();
        public void PlayHurt(Genero genero, Vector3 at) => cries.Add((genero, at));
    }

    [Fact]
    public void A_hit_of_nothing_still_cries_shakes_and_restarts_the_wait()
    {
        using var t = new PlayerTestWorld();
        var shaker = t.Control.posCamara[0]!.GetComponentInChildren<ShakeCamera>()!;
        var voice = new Voice();
        Health(t).voz = voice;
        Hit(20f);
        t.StepSeconds(3f);
        int shakes = 0;
        // The listener is added after the first hit, so the count covers the empty hit alone.
        ManageEvent.eventos!.shake.AddListener((_, _) => shakes++);
        Hit(0f);
        Assert.Equal(2, voice.cries.Count);
        Assert.Equal((t.Control.genero, t.Control.posCamara[0]!.position), voice.cries[1]);
        Assert.Equal(1, shakes);
        Assert.True(shaker.HasCurve(TypeCurve.RotationZ));
        t.StepSeconds(3.5f);                       // 6.5 s after the first hit, 3.5 s after the empty one
        // Had the empty hit not restarted the wait, healing would have begun at 4 s and taken 2.5
        // s × 2 = 5 wounds by now.
        Assert.Equal(20f, Health(t).heridas);
    }

    [Theory]
    [InlineData(1f, 0f, false)]    // a full train bar takes the whole blow, and no knock-back aboard
    [InlineData(0.5f, 15f, false)] // half a bar, half the damage
    [InlineData(null, 30f, true)]  // on foot: the whole blow and thrown back
    public void The_trains_health_bar_shields_the_player_aboard(float? fill, float wounds, bool thrown)
    {
        using var t = new PlayerTestWorld();
        // A null fill leaves the player on foot: no train bar is assigned and IsOnTrain is not
        // raised.
        if (fill is { } f)
        {
            var bar = new GameObject("train bar").AddComponent<Image>();
            bar.fillAmount = f;
            Health(t).barHealTrain = bar;
            ManageEvent.eventos!.IsOnTrain.Invoke(true);
        }
        // A real direction is needed here. With a zero vector the player would not be thrown in
        // any of the rows, and the aboard cases would prove nothing.
        Hit(30f, -t.Avatar.transform.forward);
        // The wounds are the damage times the empty part of the train bar: 30 × (1 − 0.5) = 15.
        Assert.Equal(wounds, Health(t).heridas, 3);
        Assert.Equal(thrown, t.Motor.isThrowingAway);
    }

    /// <summary>
    /// The bulge peaks at wounds × 0.025, capped at 1: 20 gives 0.5, 40 gives 1, and 90 would give
    /// 2.25. The overlay jump is wounds / 100 + 0.2 with the same cap, so 90 stops at 1 instead of
    /// 1.1.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.4f, 0.5f)]
    [InlineData(40f, 0.6f, 1f)]    // the bulge is at its cap from 40 wounds on
    [InlineData(90f, 1f, 1f)]      // the overlay never goes past opaque
    public void The_overlay_jump_and_the_bulge_grow_with_the_wounds(float wounds, float overlay, float bulge)
    {
        using var t = new PlayerTestWorld();
        Hit(wounds);
        Assert.Equal(overlay, Overlay(t), 3);
        // The bulge rises for 0.3 s and then sinks again, so the highest value over 25 frames
        // (0.42 s) is kept instead of the last one.
        float peak = 0f;
        for (int i = 0; i < 25; i++)
        {
            t.Step();
            peak = MathF.Max(peak, Stack.LensDistortion);
        }
        Assert.Equal(bulge, peak, 3);
    }

    /// <summary>
    /// The row for NaN matters because NaN fails every comparison and can slip through an ordinary
    /// clamp. It has to count as no damage, or the wounds would stay NaN through all later sums.
    /// </summary>
    [Theory]
    [InlineData(-40f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(250f, 100f)]
    [InlineData(float.PositiveInfinity, 100f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Wounds_stay_between_nothing_and_death(float damage, float wounds)
    {
        using var t = new PlayerTestWorld();
        Hit(damage);
        Assert.Equal(wounds, Health(t).heridas);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 25f)]
    public void A_busy_player_takes_no_hit_unless_damage_is_forced(bool force, float wounds)
    {
        using var t = new PlayerTestWorld();
        t.Control.haciendo = true;
        Health(t).forceDamage = force;
        Hit(25f);
        Assert.Equal(wounds, Health(t).heridas);
    }

    /// <summary>
    /// 60 + 40 reaches exactly 100, which already counts as death. The third hit must neither raise
    /// the events again nor push the wounds past 100.
    /// </summary>
    [Fact]
    public void Death_comes_once_takes_the_controls_and_shows_the_death_screen()
    {
        using var t = new PlayerTestWorld();
        int deaths = 0;
        var blind = new List<bool>();
        ManageEvent.eventos!.PlayerIsDead.AddListener(() => deaths++);
        ManageEvent.eventos.BlindEnemy.AddListener(blind.Add);
        Hit(60f);
        Hit(40f);
        Hit(40f);
        Assert.Equal(1, deaths);
        Assert.Equal([true], blind);
        var h = Health(t);
        Assert.True(h.muerto);
        Assert.True(controlador.PlayerDead);
        Assert.Equal(100f, h.heridas);
        Assert.Equal(1f, h.timeDead);
        Assert.True(t.Buttons.block);
        Assert.True(t.Joystick.bloqueado);
        Assert.All(h.hideButton, b => Assert.False(b.activeSelf));
        Assert.True(Named(t, "Death Screen")!.activeSelf);
        t.StepSeconds(0.3f);
        Assert.Equal(1f, Overlay(t), 3);
        Assert.Equal(0f, Bar(t));
        // Dead, he does not heal.
        t.StepSeconds(15f);
        Assert.Equal(100f, h.heridas);
    }

    [Theory]
    [InlineData(false)] // offline the menu stops the clock
    [InlineData(true)]  // online the world runs on under it
    public void A_death_with_the_pause_menu_open_closes_it_so_the_death_screen_can_be_used(bool online)
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        // The mode is set before the menu opens, because opening it is what stops the clock
        // offline. Both modes must end in the same state: menu closed, clock at 1, sound running.
        SaveLoad.multijugador = online;
        var menu = pausa.Current!;
        menu.Paused(true);
        ManageEvent.eventos!.AttackPlayer.Invoke(100f, Vector3.Zero);
        Assert.True(ManageGame.mg!.ph!.muerto);
        Assert.Equal((false, 1f, false), (menu.GamePaused, Time.timeScale, AudioListener.pause));
        Assert.False(PlayerPause.GamePaused);
        Assert.Null(MenuReport.Shown());
    }

    /// <summary>
    /// Counted from the button press, the player is standing by 2.05 s, leaving the cinematic by
    /// 4.25 s and back in play by 4.65 s. He stays dead until the last phase is over, and only then
    /// do the wounds, controls and hidden buttons come back.
    /// </summary>
    [Fact]
    public void Revival_runs_its_timeline_at_the_rising_point_and_a_second_press_changes_nothing()
    {
        using var t = new PlayerTestWorld();
        var h = Health(t);
        var blind = new List<bool>();
        ManageEvent.eventos!.BlindEnemy.AddListener(blind.Add);
        h.CheckRevive();                          // alive: nothing to revive
        Assert.Equal(RevivalPhase.None, h.Revival);

        Hit(100f);
        t.Step();                                 // the death screen is laid out
        Press(t, "Button revive");
        Assert.Equal(RevivalPhase.Rising, h.Revival);
        Assert.False(Named(t, "Death Screen")!.activeSelf);
        var rising = t.Mg.cr!.GetPointByID("rising", t.Mg.ourPointId)!.transform.position;
        Assert.Equal(rising, t.Avatar.transform.position);
        Assert.Equal(2, t.Anim.GetInteger("accion"));
        Assert.True(t.Control.haciendo);
        Assert.True(t.Cam.bloqueado);

        t.StepSeconds(1f);
        // If this call restarted the timeline, the player would be just 1.05 s into it at the next
        // check and still Rising.
        h.CheckRevive();                          // the second press during the revival
        t.StepSeconds(1.05f);
        Assert.Equal(0, t.Anim.GetInteger("accion"));
        Assert.Equal(RevivalPhase.Standing, h.Revival);
        t.StepSeconds(2.2f);
        Assert.Equal(RevivalPhase.LeavingCinematic, h.Revival);
        Assert.True(h.muerto);
        t.StepSeconds(0.4f);
        Assert.Equal(RevivalPhase.None, h.Revival);
        Assert.False(h.muerto);
        Assert.Equal(0f, h.heridas);
        Assert.Equal(1f, Bar(t));
        Assert.Equal(0f, Overlay(t));
        Assert.False(t.Control.haciendo);
        Assert.False(t.Buttons.block);
        Assert.False(t.Joystick.bloqueado);
        Assert.False(t.Cam.bloqueado);
        Assert.All(h.hideButton, b => Assert.True(b.activeSelf));
        // Death raises BlindEnemy with true and the finished revival raises it with false, once
        // each.
        Assert.Equal([true, false], blind);
    }

    [Fact]
    public void Without_a_rising_point_the_player_rises_at_his_start_point()
    {
        using var t = new PlayerTestWorld();
        var h = Health(t);
        // No point has this id, so the lookup for the rising point finds nothing and the start
        // point has to serve.
        h.PackPointId = "nowhere";
        var start = t.Mg.cr!.GetPointByID("start", t.Mg.ourPointId)!.transform.position;
        // The avatar is moved off first, so that standing at the start point proves he was put
        // there.
        t.Avatar.transform.position += new Vector3(5, 0, 5);
        Hit(100f);
        h.CheckRevive();
        Assert.Equal(start, t.Avatar.transform.position);
    }

    [Fact]
    public void The_debug_key_hits_only_in_development_runs_and_the_report_shows_the_wounds()
    {
        using var t = new PlayerTestWorld();
        t.Press(DevOptions.DamageKey);
        t.Step();
        // The key is let go for a frame so that the next PressKey counts as a new press.
        t.Release(DevOptions.DamageKey);
        t.Step();
        Assert.Equal(0f, Health(t).heridas);
        DevOptions.enabled = true;
        t.Press(DevOptions.DamageKey);
        t.Step();
        Assert.Equal(20f, Health(t).heridas);

        var s = (Dictionary<string, object?>)SessionReport.Capture(t.World, 1).Values["health"]!;
        Assert.Equal(20f, s["wounds"]);
        Assert.Equal(false, s["dead"]);
        Assert.Equal("None", s["revival"]);
    }

    /// <summary>
    /// Inactive objects are searched too, since the death screen has to be found while it is
    /// hidden. Gives null when nothing has the name.
    /// </summary>
    private static GameObject? Named(PlayerTestWorld t, string name)
    {
        var all = new List<Transform>();
        foreach (var root in t.World.Scenes.Active.RootObjects) root.GetComponentsInChildren(all, includeInactive: true);
        return all.Find(x => x.gameObject.name == name)?.gameObject;
    }

    /// <summary>
    /// Taps the middle of a button with finger 0, down for one frame and up in the next. The button
    /// must have been laid out already, because its screen position is read before the first step.
    /// </summary>
    private static void Press(PlayerTestWorld t, string button)
    {
        var at = Named(t, button)!.GetComponent<RectTransform>()!.screenPosition;
        t.Down(0, at);
        t.Step();
        t.Up(0);
        t.Step();
    }
}

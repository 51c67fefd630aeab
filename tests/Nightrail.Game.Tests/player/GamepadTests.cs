/*
 * Plays the game through a simulated gamepad and checks the result against the keyboard, the
 * stored settings or the state of the menus. A test sets an axis or button on the world's input,
 * then steps the world so that the controls read it; a button has to be released and stepped
 * before it can count as a new press. Movement and action tests run two separate worlds, one per
 * device, and compare them. The rest cover stick shaping, look speed, rebinding through the
 * settings store, the fading touch controls, and the pause and death screens.
 */
using Nightrail.Game.Tests.train;

namespace Nightrail.Game.Tests.player;

/// <summary>Pad play: the same movement, look and action flags as the keys and the touch controls.</summary>
public class GamepadTests
{
    /// <summary>
    /// An axis keeps its value until it is set again, so a test that ends a lean has to set it back
    /// to 0.
    /// </summary>
    private static void Lean(PlayerTestWorld t, GamepadAxis axis, float value) => t.World.Input.Gamepad.SetAxis(axis, value);

    private static void PadDown(PlayerTestWorld t, GamepadButton b) => t.World.Input.Gamepad.SetButton(b, true);
    private static void PadUp(PlayerTestWorld t, GamepadButton b) => t.World.Input.Gamepad.SetButton(b, false);

    private static GamepadControls Pad(PlayerTestWorld t) => t.Mg.gamepadControls!;

    /// <summary>
    /// Gives the straight displacement between start and end, not the length of the path. The input
    /// must already be set when this is called.
    /// </summary>
    private static Vector3 Travel(PlayerTestWorld t, float seconds)
    {
        var from = t.Avatar.transform.position;
        t.StepSeconds(seconds);
        return t.Avatar.transform.position - from;
    }

    [Theory]
    [InlineData(0f, -1f, "W", "")]
    [InlineData(0f, 1f, "S", "")]
    [InlineData(1f, 0f, "D", "")]
    [InlineData(-0.7071f, -0.7071f, "W", "A")]
    public void The_left_stick_gives_the_joystick_vector_and_the_walk_the_keys_give(float x, float y, string key, string second)
    {
        // Each device gets a fresh world, so both walks start from the same place and neither
        // inherits the other's movement. The pad's up is negative Y, which is why -1 is paired
        // with W, and the diagonal uses 0.7071 on each axis to make a lean of length 1 like W and
        // A together.
        using var keys = new PlayerTestWorld();
        keys.Press(key);
        if (second != "") keys.Press(second);
        var byKeys = Travel(keys, 1.5f);

        using var pad = new PlayerTestWorld();
        Lean(pad, GamepadAxis.LeftX, x);
        Lean(pad, GamepadAxis.LeftY, y);
        var byPad = Travel(pad, 1.5f);

        Assert.Equal(keys.Joystick.position.X, pad.Joystick.position.X, 2);
        Assert.Equal(keys.Joystick.position.Y, pad.Joystick.position.Y, 2);
        // Without a minimum distance, two players who both stood still would count as a match.
        Assert.True(byKeys.Length() > 1f);
        Assert.Equal(byKeys.X, byPad.X, 1);
        Assert.Equal(byKeys.Z, byPad.Z, 1);

        // Letting go of the stick stops the walk as letting go of the keys does.
        Lean(pad, GamepadAxis.LeftX, 0f);
        Lean(pad, GamepadAxis.LeftY, 0f);
        // One frame is enough for the joystick to return to exactly zero; no drift or easing is
        // allowed.
        pad.Step();
        Assert.Equal(Vector2.Zero, pad.Joystick.position);
    }

    /// <summary>The inputMobile flags a press leaves, for comparing a pad button with its key.</summary>
    private static (bool run, bool crouch, int jumps, bool lookback) Flags(PlayerTestWorld t) =>
        (t.Buttons.run, t.Buttons.presionado, t.Buttons.jumps, t.Buttons.lookback);

    [Theory]
    [InlineData(GamepadButton.A, "Space")]
    [InlineData(GamepadButton.B, "C")]
    [InlineData(GamepadButton.LB, "LeftShift")]
    [InlineData(GamepadButton.Y, "Q")]
    [InlineData(GamepadButton.X, "E")]
    public void Each_default_pad_button_sets_the_action_flags_its_key_sets_held_and_released(GamepadButton button, string key)
    {
        using var byKey = new PlayerTestWorld();
        using var byPad = new PlayerTestWorld();
        // The two worlds must agree before any input, or a later match would prove little. From
        // here they are always stepped by equal amounts.
        Assert.Equal(Flags(byKey), Flags(byPad));

        byKey.Press(key);
        PadDown(byPad, button);
        byKey.Step();
        byPad.Step();
        // Taken while the input is still down, because flags such as run are held ones and are
        // compared again after release.
        var held = Flags(byKey);
        Assert.Equal(held, Flags(byPad));

        byKey.Release(key);
        PadUp(byPad, button);
        byKey.StepSeconds(0.5f);
        byPad.StepSeconds(0.5f);
        Assert.Equal(Flags(byKey), Flags(byPad));
        // One push counts as one press, however many frames follow. The two checks below make sure
        // that the jump and run flags really changed, since both worlds would also agree if
        // nothing had happened.
        Assert.Equal(1, Pad(byPad).presses);
        if (button == GamepadButton.A) Assert.Equal(1, held.jumps);
        if (button == GamepadButton.LB) Assert.True(held.run);
    }

    [Fact]
    public void At_the_turret_the_fire_button_or_the_trigger_fire_while_held_and_B_leaves_without_crouching()
    {
        using var t = new PlayerTestWorld();
        Turret.Get.Interactuar();
        // Gives the player time to take the turret before the fire button is tried.
        t.StepSeconds(0.4f);
        Assert.True(Turret.Get.isUseTurret);

        PadDown(t, GamepadButton.RB);
        t.Step();
        Assert.True(t.Buttons.shoot);
        PadUp(t, GamepadButton.RB);
        t.Step();
        Assert.False(t.Buttons.shoot);
        // The trigger is an axis, not a button, yet it must drive the same shoot flag and drop it
        // again when let go.
        Lean(t, GamepadAxis.RightTrigger, 0.9f);
        t.Step();
        Assert.True(t.Buttons.shoot);
        Lean(t, GamepadAxis.RightTrigger, 0f);
        t.Step();
        Assert.False(t.Buttons.shoot);

        // B is the crouch on foot and the leave action at the turret. The press has to do only the
        // second, so presionado must still be false after the player has left.
        PadDown(t, GamepadButton.B);
        t.StepSeconds(0.6f);
        Assert.False(Turret.Get.isUseTurret);
        Assert.False(t.Buttons.presionado);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0.15f, 2f, 0f, 0f)]          // inside the dead zone
    [InlineData(0.15f, 0f, 0.15f, 2f, 0f, 0f)]         // on its edge
    [InlineData(1f, 0f, 0.15f, 2f, 1f, 0f)]            // a full lean is full speed whatever the curve
    [InlineData(0.575f, 0f, 0.15f, 2f, 0.25f, 0f)]     // half-way past the dead zone, squared
    [InlineData(0.575f, 0f, 0.15f, 1f, 0.5f, 0f)]      // ... or straight
    [InlineData(0f, -0.6f, 0.2f, 1f, 0f, -0.5f)]       // the direction is kept
    [InlineData(0.8f, 0.8f, 0f, 1f, 0.7071f, 0.7071f)] // a corner is no faster than a full lean
    [InlineData(float.NaN, 0f, 0.15f, 2f, 0f, 0f)]
    public void A_stick_reads_nothing_in_its_dead_zone_then_follows_the_response_curve(float x, float y, float dead, float curve, float ex, float ey)
    {
        // The length past the dead zone is rescaled to 0..1 and raised to the curve: (0.575 -
        // 0.15) / (1 - 0.15) = 0.5, squared 0.25. A lean of -0.6 with a dead zone of 0.2 gives 0.4
        // / 0.8 = 0.5 with the sign kept. The corner (0.8, 0.8) has length 1.13, is cut to 1 and
        // leaves 0.7071 on each axis. NaN must come out as zero, or it would spread into position
        // and rotation.
        var v = StickShape.Apply(new Vector2(x, y), dead, curve);
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    private static float Yaw(PlayerTestWorld t) => t.Avatar.transform.eulerAngles.Y;

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(4f, 1f)]
    [InlineData(3f, 0.1f)] // resting drift: no turn
    public void The_right_stick_turns_at_the_stored_sensitivity_outside_its_dead_zone(float stored, float lean)
    {
        // The sensitivity is stored before the world is built, so the controls start with it as
        // they would from a saved setting.
        using var t = new PlayerTestWorld(before: w => w.Settings.SetFloat("sensibilidad", stored));
        float before = Yaw(t);
        Lean(t, GamepadAxis.RightX, lean);
        t.StepSeconds(0.5f);
        Lean(t, GamepadAxis.RightX, 0f);
        // The yaw is read half a second after letting go, so a turn that carried on by itself
        // would show up as an excess.
        t.StepSeconds(0.5f);
        // DeltaAngle takes the short way round, so crossing 360 degrees does no harm, but a turn
        // of more than 180 would be misread. Keep sensitivity and time low enough for that.
        float turned = Mathf.DeltaAngle(before, Yaw(t));
        // A full lean for half a second: half the look rate times the sensitivity, in degrees.
        float expected = lean > GamepadBindings.DeadZoneDefault ? GamepadControls.LookRate * stored * 0.5f : 0f;
        // The tolerance is 3 percent of the expected turn plus 0.01 degrees, so the drift case,
        // which expects 0, allows only 0.01.
        Assert.Equal(expected, turned, expected * 0.03f + 0.01f);
    }

    [Fact]
    public void A_pad_button_rebinds_by_being_pressed_a_taken_one_is_refused_and_reset_restores_the_defaults()
    {
        using var t = new PlayerTestWorld();
        var pad = Pad(t);
        var store = t.World.Settings;

        // Y is the look-back's, which acts on foot as the jump does: refused, and nothing happens on the press.
        pad.CaptureBinding(GamepadBindings.Jump);
        PadDown(t, GamepadButton.Y);
        t.Step();
        Assert.Equal(GamepadBindings.LookBack, pad.lastConflict);
        Assert.False(t.Buttons.lookback);
        Assert.Equal(GamepadButton.A, pad.ButtonOf(GamepadBindings.JumpIndex));
        PadUp(t, GamepadButton.Y);
        t.Step();

        pad.CaptureBinding(GamepadBindings.Jump);
        PadDown(t, GamepadButton.RightStick);
        t.Step();
        Assert.Equal(GamepadBindings.Jump, pad.lastBound);
        // The store holds the button by name under the action's key.
        Assert.Equal("RightStick", store.GetString(GamepadBindings.Jump));
        Assert.Equal(0, t.Buttons.jumps);
        PadUp(t, GamepadButton.RightStick);
        t.StepSeconds(0.3f);

        // The old button must have lost the jump before the new one is tried, otherwise both could
        // be bound at once.
        PadDown(t, GamepadButton.A);
        t.Step();
        PadUp(t, GamepadButton.A);
        t.StepSeconds(0.5f);
        Assert.Equal(0, t.Buttons.jumps);
        PadDown(t, GamepadButton.RightStick);
        t.Step();
        Assert.Equal(1, t.Buttons.jumps);

        // Reset removes the key instead of writing the default into it, so the lookup falls back
        // to A by itself.
        GamepadBindings.Reset(store);
        t.Step();
        Assert.False(store.HasKey(GamepadBindings.Jump));
        Assert.Equal(GamepadButton.A, pad.ButtonOf(GamepadBindings.JumpIndex));
    }

    [Theory]
    [InlineData(GamepadBindings.LeaveTurret, GamepadButton.RB, GamepadBindings.Fire)]   // both at the turret
    [InlineData(GamepadBindings.Fire, GamepadButton.A, null)]                           // the jump is on foot only
    [InlineData(GamepadBindings.Pause, GamepadButton.A, GamepadBindings.Jump)]          // the pause counts everywhere
    [InlineData(GamepadBindings.Crouch, GamepadButton.B, null)]                         // its own button again
    public void A_binding_is_refused_only_when_an_action_of_the_same_moment_holds_the_button(string key, GamepadButton button, string? conflict)
    {
        using var t = new PlayerTestWorld();
        // On refusal the method returns false and taken names the action that holds the button; on
        // success taken is null. A key that is no known action throws, so a misspelt key cannot
        // pass for a conflict.
        bool bound = GamepadBindings.TryBind(t.World.Settings, key, button, out var taken);
        Assert.Equal(conflict is null, bound);
        Assert.Equal(conflict, taken);
        Assert.Throws<ArgumentException>(() => GamepadBindings.TryBind(t.World.Settings, "pad.nothing", button, out _));
    }

    [Fact]
    public void A_stored_binding_that_names_no_button_reads_as_the_default()
    {
        using var t = new PlayerTestWorld(before: w =>
        {
            w.Settings.SetString(GamepadBindings.Jump, "Turbo");
            // Enum parsing in .NET accepts a numeral like "3" as a value, so this entry checks
            // that only real names count. The dead zone of 5 must come back limited to 0.9, which
            // still leaves some of the stick's travel usable.
            w.Settings.SetString(GamepadBindings.Crouch, "3");
            w.Settings.SetFloat(GamepadBindings.DeadZone, 5f);
        });
        Assert.Equal(GamepadButton.A, Pad(t).ButtonOf(GamepadBindings.JumpIndex));
        Assert.Equal(GamepadButton.B, Pad(t).ButtonOf(GamepadBindings.CrouchIndex));
        Assert.Equal(0.9f, GamepadBindings.GetDeadZone(t.World.Settings));
    }

    [Fact]
    public void The_touch_controls_fade_while_the_pad_is_used_and_come_back_at_the_next_touch()
    {
        using var t = new PlayerTestWorld();
        var pad = Pad(t);
        Assert.True(pad.TouchControlsShown);

        Lean(t, GamepadAxis.LeftY, -1f);
        t.Step();
        Assert.False(pad.TouchControlsShown);
        Assert.Equal(0f, t.Buttons.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(0f, t.Joystick.GetComponent<CanvasGroup>()!.alpha);
        Lean(t, GamepadAxis.LeftY, 0f);
        t.StepSeconds(0.5f);
        Assert.False(pad.TouchControlsShown);  // resting the stick does not bring them back

        // A finger on the screen is what brings the controls back; half a second without pad input
        // did not.
        t.Down(0, new Vector2(1400, 500));
        t.Step();
        Assert.True(pad.TouchControlsShown);
        Assert.Equal(1f, t.Buttons.GetComponent<CanvasGroup>()!.alpha);
        t.Up(0);
        t.Step();

        // A button alone must hide them too, not just a stick.
        PadDown(t, GamepadButton.X);
        t.Step();
        Assert.False(pad.TouchControlsShown);
    }

    [Fact]
    public void Start_pauses_the_dpad_and_A_work_the_pause_menu_and_B_resumes_without_jumping()
    {
        using var t = new PlayerTestWorld();
        var menu = pausa.Current!;
        // Steps once with the button down and once with it up, so each tap is a single press and
        // the next one starts clean.
        void Tap(GamepadButton b) { PadDown(t, b); t.Step(); PadUp(t, b); t.Step(); }

        Tap(GamepadButton.Start);
        Assert.True(menu.GamePaused);
        Assert.Equal(pausa.PagePause, menu.ShownPanel);
        Tap(GamepadButton.DpadDown);                     // shows the highlight on RESUME
        Tap(GamepadButton.DpadDown);                     // on to SETTINGS
        Assert.Equal("Button SETTINGS", t.World.UI.Navigation.Selected!.name);
        Tap(GamepadButton.A);
        Assert.Equal(pausa.PageSettings, menu.ShownPanel);
        Tap(GamepadButton.B);                            // the settings page's BACK
        Assert.Equal(pausa.PagePause, menu.ShownPanel);
        Tap(GamepadButton.B);                            // resumes, as RESUME does
        Assert.False(menu.GamePaused);
        // A has picked a menu entry and B has closed two pages by now, and none of it may reach
        // the player as a jump.
        Assert.Equal(0, t.Buttons.jumps);
        t.StepSeconds(0.3f);

        Tap(GamepadButton.A);                            // playing again: A jumps
        Assert.Equal(1, t.Buttons.jumps);
        Tap(GamepadButton.Start);
        Tap(GamepadButton.Start);                        // Start again resumes from the pause page
        Assert.False(menu.GamePaused);
    }

    [Fact]
    public void On_the_death_screen_the_dpad_finds_the_revive_button_and_A_does_not_jump()
    {
        using var t = new PlayerTestWorld();
        for (int i = 0; i < 3; i++) ManageEvent.eventos!.AttackPlayer.Invoke(60f, Vector3.Zero);
        // Leaves time for the death screen to come up, since the D-pad can only select a button
        // that is there.
        t.StepSeconds(2f);
        Assert.True(controlador.PlayerDead);
        PadDown(t, GamepadButton.DpadDown);
        t.Step();
        Assert.Equal("Button revive", t.World.UI.Navigation.Selected?.name);
        PadUp(t, GamepadButton.DpadDown);
        t.Step();
        PadDown(t, GamepadButton.A);
        t.Step();
        // Only the jump is checked here; whether the press revives the player is not.
        Assert.Equal(0, t.Buttons.jumps);
    }
}

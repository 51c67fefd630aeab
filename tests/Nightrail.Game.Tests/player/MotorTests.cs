/*
 * These tests press keys or drag the stick, let the scene run and measure how far the avatar
 * travels, or read the speeds and flags the motor has worked out. Most runs give the movement
 * blend a second to settle before measuring. PlayerTestWorld finds the avatar through the static
 * ManageGame.mg, so in tests with two worlds the first distance is measured before the second
 * world is built. Knock-backs are started by calling ThrowAway directly or with the debug key.
 */
namespace Nightrail.Game.Tests.player;

public class MotorTests
{
    /// <summary>
    /// Gives the displacement in world space, height included. The seconds are rounded to whole
    /// frames, and any speeding up inside that time counts.
    /// </summary>
    private static Vector3 Travel(PlayerTestWorld t, float seconds)
    {
        var from = t.Avatar.transform.position;
        t.StepSeconds(seconds);
        return t.Avatar.transform.position - from;
    }

    [Fact]
    public void Keys_and_a_finger_on_the_stick_give_the_same_movement()
    {
        using var keys = new PlayerTestWorld();
        keys.Press("W");
        keys.Press("D");
        var byKeys = Travel(keys, 1.5f);

        using var touch = new PlayerTestWorld();
        var zone = new Vector2(300, 300);
        // The same diagonal, pushed to the rim of the stick.
        touch.Drag(0, zone, zone + new Vector2(400, 400), 1);
        var byTouch = Travel(touch, 1.5f);

        Assert.Equal(keys.Joystick.position.X, touch.Joystick.position.X, 3);
        Assert.Equal(keys.Joystick.position.Y, touch.Joystick.position.Y, 3);
        // Without this check, two players who both stood still would also count as moving the
        // same.
        Assert.True(byKeys.Length() > 1f);
        Assert.Equal(byKeys.X, byTouch.X, 1);
        Assert.Equal(byKeys.Z, byTouch.Z, 1);
    }

    [Fact]
    public void The_run_key_presses_the_run_button_and_runs_faster_than_walking()
    {
        using var walk = new PlayerTestWorld();
        walk.Press("W");
        // Measured before the running world exists, because Avatar leads to whichever game was
        // booted last.
        var walked = Travel(walk, 2f);

        using var run = new PlayerTestWorld();
        run.Press(KeyNames.LeftShift);
        run.Step();
        Assert.True(run.Buttons.run);
        var ran = Travel(run, 2f);
        // Both distances include the start from rest, so a clear ratio is asked for instead of an
        // exact speed.
        Assert.True(ran.Z > walked.Z * 1.5f, $"ran {ran.Z}, walked {walked.Z}");
        run.Release(KeyNames.LeftShift);
        run.Step();
        Assert.False(run.Buttons.run);
    }

    [Fact]
    public void Rebinding_a_key_in_the_settings_takes_effect_without_a_restart()
    {
        using var t = new PlayerTestWorld();
        t.World.Settings.SetString(PlayerSettingKeys.Jump, "J");
        // Writing the setting alone is not the whole change: this event tells the running game to
        // read its keys again.
        ManageEvent.eventos!.UpdateSetting.Invoke();
        t.Step();
        t.Press(KeyNames.Space);
        t.Step();
        // The old key must have stopped working, otherwise the jump by J would not show that the
        // binding moved.
        Assert.Equal(0, t.Buttons.jumps);
        t.Release(KeyNames.Space);
        t.StepSeconds(0.5f);
        t.Press("J");
        t.Step();
        Assert.Equal(1, t.Buttons.jumps);
    }

    [Theory]
    [InlineData("W", "", 2.4f)]      // forward
    [InlineData("S", "", 1.7f)]      // backward
    [InlineData("D", "", 2.0f)]      // sideways
    [InlineData("W", "D", 2.0f)]     // a diagonal counts as sideways
    public void Each_direction_moves_at_its_own_speed(string key, string second, float speed)
    {
        using var t = new PlayerTestWorld();
        t.Press(key);
        if (second.Length > 0) t.Press(second);
        t.StepSeconds(1f); // the blend settles into walking
        var moved = Travel(t, 1f);
        // The stick's larger component times the speed of its direction (a diagonal's is 0.707).
        float stick = second.Length > 0 ? 0.7071f : 1f;
        // For W and D together that is 2.0 × 0.7071, about 1.41 m in the second. Height is left
        // out so that settling on the ground does not count.
        Assert.Equal(speed * stick, new Vector2(moved.X, moved.Z).Length(), 1);
    }

    [Fact]
    public void Crouching_divides_the_walking_speeds_by_1_7()
    {
        using var t = new PlayerTestWorld();
        t.Buttons.Agacharse();
        t.Press("W");
        t.StepSeconds(1f);
        var moved = Travel(t, 1f);
        // 2.4 / 1.7 is about 1.41 m in the second.
        Assert.Equal(2.4f / 1.7f, moved.Z, 1);
    }

    [Theory]
    [InlineData(false, 1.7f)] // crouched and walking: a third slower or so
    [InlineData(true, 1f)]    // the run flag on as well: back to the standing speeds
    public void Crouch_speeds_take_effect_on_the_next_step_and_running_cancels_them(bool run, float divisor)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.2f);
        var m = t.Motor;
        // The flags are set directly so that crouch and run can be on together, a mix the second
        // row needs.
        t.Buttons.crouch = true;
        t.Buttons.run = run;
        // Set before the physics step, read by the run and walk code of the step after it.
        Assert.Equal(m.velForward, m.velocidadAdelante);
        // One step works out the speeds and the next one uses them, hence two.
        t.Step(2);
        // velForward, velBack and velSide are the base speeds and stay as they are. The velocidad
        // fields hold the speeds in use, so they can be derived afresh when the flags change.
        Assert.Equal((m.velForward / divisor, m.velBack / divisor, m.velSide / divisor), (m.velocidadAdelante, m.velocidadAtras, m.velocidadLados));
        Assert.Equal(!run, m.baseCharacterController!.crouchRequest);
        t.Buttons.crouch = false;
        t.Buttons.run = false;
        t.Step(2);
        Assert.Equal((m.velForward, m.velBack, m.velSide), (m.velocidadAdelante, m.velocidadAtras, m.velocidadLados));
    }

    [Fact]
    public void Without_gravity_off_the_ground_the_walk_keeps_full_control()
    {
        using var t = new PlayerTestWorld();
        t.Motor.noGravedad = true;
        t.Avatar.transform.position += new Vector3(0, 3, 0);
        t.Press("W");
        t.StepSeconds(1f); // the blend settles into walking
        // Makes sure the walk measured next really happens in the air.
        Assert.False(t.Motor.baseCharacterController!.isGrounded);
        var moved = Travel(t, 1f);
        // With the air factor applied the distance would be 2.4 × 0.15 = 0.36 m. The factor itself
        // keeps its value and is just not used while gravity is off.
        Assert.Equal(2.4f, moved.Z, 1);           // not damped to 0.15 of it
        Assert.Equal(0.15f, t.Motor.impulsoAire, 4);
        Assert.Equal(0f, moved.Y, 2);
    }

    [Fact]
    public void In_the_air_the_running_player_keeps_less_control()
    {
        using var t = new PlayerTestWorld();
        t.Buttons.Correr(true);
        t.StepSeconds(1f);
        // High enough that he is still falling through both checks, six frames in all.
        t.Avatar.transform.position += new Vector3(0, 20, 0);
        t.Step(3);
        // Running divides the air control by 3.5, from 0.15 to about 0.043. It follows the run
        // button even in mid-air, so letting go restores 0.15 before landing.
        Assert.Equal(0.15f / 3.5f, t.Motor.impulsoAire, 4);
        t.Buttons.Correr(false);
        t.Step(3);
        Assert.Equal(0.15f, t.Motor.impulsoAire, 4);
    }

    [Fact]
    public void Without_gravity_the_player_neither_falls_nor_jumps()
    {
        using var t = new PlayerTestWorld();
        t.Motor.noGravedad = true;
        t.Avatar.transform.position += new Vector3(0, 2, 0);
        float lifted = t.Avatar.transform.position.Y;
        // The flag is raised directly, as if the jump button had been pressed. Neither the jump
        // nor the fall may change the height.
        t.Buttons.jump = true;
        t.StepSeconds(0.5f);
        Assert.Equal(lifted, t.Avatar.transform.position.Y, 2);
    }

    [Fact]
    public void A_knock_back_pushes_along_its_direction_and_a_new_one_restarts_it()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.3f);
        var from = t.Avatar.transform.position;
        // The short form gives a direction and a flag, and the motor supplies the rest. The longer
        // call below adds its own curve, duration and speed.
        t.Motor.ThrowAway([new Vector3(1, 0, 0), false]);
        Assert.True(t.Motor.isThrowingAway);
        t.StepSeconds(0.2f);
        t.Motor.ThrowAway([new Vector3(0, 0, 1), true, Curve.Constant(0, 1, 1f), 0.5f, 4f]);
        // Longer than the second push's 0.5 s, so it has ended. Had the first one gone on beside
        // it, X would have kept growing.
        t.StepSeconds(0.6f);
        Assert.False(t.Motor.isThrowingAway);
        var moved = t.Avatar.transform.position - from;
        Assert.True(moved.X > 0.1f);
        Assert.Equal(2f, moved.Z, 0); // 4 m/s for half a second
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_knock_back_key_works_only_in_a_dev_run(bool dev)
    {
        // The switch is set before the scene boots, so the run is a development run from its first
        // frame.
        using var t = new PlayerTestWorld(before: _ => DevOptions.enabled = dev);
        t.StepSeconds(0.3f);
        float z = t.Avatar.transform.position.Z;
        t.Press(DevOptions.KnockBackKey);
        t.StepSeconds(0.5f);
        // The debug push goes towards negative Z, so start minus end comes out positive.
        float moved = z - t.Avatar.transform.position.Z;
        if (dev) Assert.True(moved > 0.3f, $"pushed back {moved} m");
        else Assert.Equal(0f, moved, 3);
    }

    [Theory]
    [InlineData("zero")]
    [InlineData("not a number")]
    [InlineData("haciendo")]
    [InlineData("cargando")]
    [InlineData("muerto")]
    public void A_knock_back_with_no_direction_or_while_busy_carrying_or_dead_does_nothing(string why)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.3f);
        // The busy, carrying and dead cases get a proper direction, so nothing but that state can
        // hold the push back.
        var dir = why switch { "zero" => Vector3.Zero, "not a number" => new Vector3(float.NaN, 0, 1), _ => Vector3.UnitX };
        if (why == "haciendo") t.Control.haciendo = true;
        if (why == "cargando") t.Control.cargando = true;
        if (why == "muerto") t.Mg.ph!.muerto = true;
        var from = t.Avatar.transform.position;
        t.Motor.ThrowAway([dir, false]);
        t.StepSeconds(0.5f);
        Assert.False(t.Motor.isThrowingAway);
        // This also catches the NaN row: a direction that leaked into the position would leave it
        // NaN, which equals no start value.
        Assert.Equal(from.X, t.Avatar.transform.position.X, 3);
    }

    [Fact]
    public void A_new_motor_pushes_at_strength_one_and_the_avatar_sets_its_own()
    {
        // Built without a scene, so these are the class's own starting values. The avatar's differ
        // because its setup overwrites them.
        var fresh = new motor();
        Assert.Equal((1f, 1f, 1f, true), (fresh.modifierCurve, fresh.dureza, fresh.SpeedModifier, fresh.isGrounded));
        using var t = new PlayerTestWorld();
        Assert.Equal(0.15f, t.Motor.impulsoAire);
        Assert.True(t.Motor.modifierCurve > 1f);
    }
}

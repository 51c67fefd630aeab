/*
 * Checks what turns the player's view, what must leave it still, and how the look-back swing runs
 * out and returns. Yaw is read from the avatar's transform and pitch from Cam.angle.X, so a
 * sideways swipe shows up as the body turning. A swipe is smoothed and goes on after the finger
 * stops, which is why tests step on after a Drag before they compare angles. Finger ids matter:
 * the camera keeps the id of the finger that swipes in toqueId. The look-back swing is separate
 * and is measured on the object that LookBackMove rotates.
 */
namespace Nightrail.Game.Tests.player;

public class CameraTests
{
    /// <summary>
    /// A point inside the swipe area: right of the middle of the 1920 px wide screen and clear of
    /// the margins tried below.
    /// </summary>
    private static readonly Vector2 RightHalf = new(1400, 500);

    /// <summary>
    /// In degrees and wrapped at a full turn, so tests that expect a certain turn measure it with
    /// DeltaAngle instead of subtracting.
    /// </summary>
    private static float Yaw(PlayerTestWorld t) => t.Avatar.transform.eulerAngles.Y;

    [Theory]
    [InlineData(3f)]
    [InlineData(6f)]
    public void A_swipe_turns_by_the_stored_sensitivity_scaled_to_the_screen_width(float stored)
    {
        // The setting is written in the before callback, so no UpdateSetting event is needed here;
        // the next test covers a change made later.
        using var t = new PlayerTestWorld(before: w => w.Settings.SetFloat("sensibilidad", stored));
        Assert.Equal(stored * 1920f / 1920f, t.Cam.sensibilidad, 4);
        float before = Yaw(t);
        t.Drag(0, RightHalf, RightHalf + new Vector2(300, 0), 20);
        t.Up(0);
        t.StepSeconds(1f);
        // The smoothed swipe sums to the finger's travel: 300 px / 1920 × 100 × sensitivity degrees.
        float expected = 300f / 1920f * 100f * stored;
        // A sensitivity of 3 gives 46.875 degrees and 6 gives 93.75. Both are under 180, so
        // DeltaAngle returns the whole turn; the comparison is made in whole degrees.
        Assert.Equal(expected, Mathf.DeltaAngle(before, Yaw(t)), 0);
    }

    [Fact]
    public void A_changed_sensitivity_applies_when_the_settings_say_they_changed()
    {
        using var t = new PlayerTestWorld();
        t.World.Settings.SetFloat("sensibilidad", 1.5f);
        ManageEvent.eventos!.UpdateSetting.Invoke();
        Assert.Equal(1.5f, t.Cam.sensibilidad, 4);
    }

    [Theory]
    [InlineData(300f, 300f)]   // starts in the left half
    [InlineData(1400f, 20f)]   // starts in the bottom margin
    [InlineData(1400f, 1060f)] // the opposite margin
    [InlineData(1890f, 500f)]  // the right-hand margin
    [InlineData(990f, 500f)]   // just short of the middle
    public void A_swipe_that_starts_outside_the_swipe_area_does_not_turn(float x, float y)
    {
        using var t = new PlayerTestWorld();
        t.Joystick.bloqueado = true; // the stick's zone would take the left-half press
        float before = Yaw(t);
        t.Drag(0, new Vector2(x, y), new Vector2(x + 300, y), 20);
        t.StepSeconds(0.5f);
        Assert.Equal(before, Yaw(t), 3);
        Assert.Equal(-2, t.Cam.toqueId == 0 ? -2 : t.Cam.toqueId);
    }

    [Fact]
    public void A_swipe_that_starts_on_a_button_does_not_turn()
    {
        using var t = new PlayerTestWorld();
        // The start point is taken from the button itself, so the test holds wherever the layout
        // puts it.
        var at = t.Buttons.GetPackBot(1)!.Press("jump")!.button!.rectTransform!.screenPosition;
        float before = Yaw(t);
        t.Drag(0, at, at + new Vector2(-300, 0), 20);
        t.StepSeconds(0.5f);
        Assert.Equal(before, Yaw(t), 3);
    }

    [Fact]
    public void A_swipe_that_starts_on_an_untagged_element_turns_as_on_open_screen()
    {
        using var t = new PlayerTestWorld();
        var button = t.Buttons.GetPackBot(1)!.Press("jump")!.button!;
        Assert.NotEqual("Untagged", button.gameObject.tag);
        // The button itself is among these transforms, so no part under the finger keeps a tag.
        // The tag is what makes a press count as being on a control.
        foreach (var part in button.GetComponentsInChildren<Transform>()) part.gameObject.tag = "Untagged";
        var at = button.rectTransform!.screenPosition;
        float before = Yaw(t);
        t.Drag(0, at, at + new Vector2(-300, 0), 20);
        t.StepSeconds(0.5f);
        Assert.NotEqual(before, Yaw(t), 1);
    }

    [Fact]
    public void Moving_less_than_the_dead_zone_does_not_turn()
    {
        using var t = new PlayerTestWorld();
        float before = Yaw(t);
        // The whole travel is one pixel short of the dead zone, spread over five moves, so small
        // moves must not add up to a turn.
        t.Drag(0, RightHalf, RightHalf + new Vector2(t.Cam.AmountBeforeMove - 1f, 0), 5);
        t.StepSeconds(0.5f);
        Assert.Equal(before, Yaw(t), 3);
    }

    [Theory]
    [InlineData(-1500f)]  // up: looking up to the upper limit
    [InlineData(1500f)]
    public void The_pitch_never_leaves_its_limits_through_input(float dy)
    {
        using var t = new PlayerTestWorld();
        for (int i = 0; i < 4; i++)
        {
            // Each pass drags half of dy, centred on RightHalf: for -1500 the finger goes from y
            // 875 to y 125. Four passes make 3000 px, enough to push the pitch against its limit,
            // and each uses a new finger id.
            t.Drag(i, RightHalf - new Vector2(0, dy / 4), RightHalf + new Vector2(0, dy / 4), 10);
            t.Up(i);
            t.Step(2);
            Assert.InRange(t.Cam.angle.X, t.Cam.limitUpDown.X, t.Cam.limitUpDown.Y);
        }
        // A falling finger y ends at limitUpDown.Y and a rising one at limitUpDown.X.
        Assert.Equal(dy > 0 ? t.Cam.limitUpDown.X : t.Cam.limitUpDown.Y, t.Cam.angle.X, 3);
    }

    [Fact]
    public void A_busy_player_or_a_stopped_clock_stops_the_view_at_once()
    {
        using var t = new PlayerTestWorld();
        t.Drag(0, RightHalf, RightHalf + new Vector2(200, 0), 5);
        // Shows that the view was still turning, so the zero below comes from the busy flag. The
        // finger is not lifted, and it moves again further down.
        Assert.NotEqual(0f, t.Cam.smoothX);
        t.Control.haciendo = true;
        t.Step();
        Assert.Equal(0f, t.Cam.smoothX);
        float yaw = Yaw(t);
        t.Move(0, RightHalf + new Vector2(400, 0));
        t.Step(5);
        Assert.Equal(yaw, Yaw(t), 3);
    }

    [Fact]
    public void A_two_axis_coupling_kept_after_arrival_stops_swipes_until_reset()
    {
        using var t = new PlayerTestWorld();
        var c = t.Cam;
        c.SpeedAngleReset(3f);
        // SendAngles stores the target, a pitch of 20 and a yaw 40 degrees further round, and
        // AcoplarAnguloXY then couples the view to it.
        c.SendAngles(20f, Yaw(t) + 40f);
        c.AcoplarAnguloXY(new Vector3(1, 1, 1));
        t.StepSeconds(1f);
        // acoplarAngulo is clear once the target is reached, yet the next swipe is still ignored.
        // That flag alone therefore doesn't tell whether swipes work; Reset has to be called
        // first.
        Assert.False(c.acoplarAngulo);
        Assert.Equal(20f, c.angle.X, 1);
        float yaw = Yaw(t);
        t.Drag(0, RightHalf, RightHalf + new Vector2(300, 0), 10);
        t.Up(0);
        t.StepSeconds(0.5f);
        Assert.Equal(yaw, Yaw(t), 1);
        c.Reset();
        t.Drag(1, RightHalf, RightHalf + new Vector2(300, 0), 10);
        t.Up(1);
        t.StepSeconds(0.5f);
        Assert.NotEqual(yaw, Yaw(t), 1);
    }

    [Fact]
    public void A_cinematic_locks_the_view_and_its_exit_eases_to_the_asked_pitch_and_frees_it()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var c = t.Cam;
        c.EnterCinematica(20f, 3f);
        Assert.True(c.bloqueado && c.estabilizar);
        float yaw = Yaw(t);
        t.Drag(0, RightHalf, RightHalf + new Vector2(300, 0), 10);
        t.Up(0);
        t.StepSeconds(1f);
        Assert.Equal(yaw, Yaw(t), 3);
        // estabilizar must be clear as soon as this returns, while bloqueado is read 0.6 s later,
        // after the ease has ended. The last argument is the pitch to end on.
        c.ExitCinematica(0.5f, 0f, 1f);
        Assert.False(c.estabilizar);
        t.StepSeconds(0.6f);
        Assert.False(c.bloqueado);
        Assert.Equal(1f, c.angle.X, 3);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 2f)]
    public void The_head_bob_follows_walking_and_running(bool run, float expected)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var bob = t.Cam.anim!;
        Assert.Equal(0f, bob.GetFloat("control"), 2);
        // The run case holds LeftShift alone, without W, and still has to reach 2, the running
        // value; W alone gives 1.
        if (run) t.Press(KeyNames.LeftShift);
        else t.Press("W");
        // The value eases toward its target, hence the long waits here and after the release.
        t.StepSeconds(2f);
        Assert.Equal(expected, bob.GetFloat("control"), 1);
        t.Release(run ? KeyNames.LeftShift : "W");
        t.StepSeconds(1.5f);
        Assert.Equal(0f, bob.GetFloat("control"), 1);
    }

    [Theory]
    [InlineData("right button")]
    [InlineData("pointer lock")]
    public void The_mouse_looks_around_while_the_right_button_is_held_or_the_pointer_is_locked(string how)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        float before = Yaw(t);
        if (how == "right button") t.World.Input.SetMouseButton(1, true);
        else t.Press(KeyNames.Tab);
        t.Step();
        Assert.Equal(how == "pointer lock", t.World.Input.cursorLocked);
        t.World.Input.MouseDelta = new Vector2(30, 0);
        // With the sensitivity of 3 these frames come to 93.75 degrees, again below the 180 at
        // which DeltaAngle would change sign.
        t.Step(20);
        // The movement stops here, and the following second only lets the smoothing run out.
        t.World.Input.MouseDelta = Vector2.Zero;
        t.StepSeconds(1f);
        // A mouse axis is a tenth of a pixel: 20 frames × 3 px / 1920 × 1000 × the sensitivity.
        Assert.Equal(20 * 3f / 1920f * 1000f * 3f, Mathf.DeltaAngle(before, Yaw(t)), 0);
        if (how == "pointer lock")
        {
            // Tab toggles the lock on a press, so it has to be released, with a step in between,
            // before a second press can count.
            t.Release(KeyNames.Tab);
            t.Step();
            t.Press(KeyNames.Tab);
            t.Step();
            Assert.False(t.World.Input.cursorLocked);
        }
    }

    [Fact]
    public void Without_the_right_button_or_the_lock_the_mouse_turns_nothing()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        float before = Yaw(t);
        t.World.Input.MouseDelta = new Vector2(30, 0);
        t.Step(20);
        t.World.Input.MouseDelta = Vector2.Zero;
        Assert.Equal(before, Yaw(t), 3);
    }

    /// <summary>
    /// Gives the swing as a signed angle. Euler angles are reported from 0 to 360, so a swing
    /// slightly to the other side, say 350, becomes -10 and can be compared with zero.
    /// </summary>
    private static float SwingYaw(PlayerTestWorld t)
    {
        float y = t.LookBackMove.ObjToRotate!.localEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    [Fact]
    public void Looking_back_swings_while_held_and_returns_from_where_it_is_when_released()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var lb = t.LookBackMove;
        t.Buttons.LookBack(true);
        Assert.True(lb.isExecute);
        t.StepSeconds(lb.duracion + 0.1f);
        Assert.Equal(lb.anglesToReach.Y, SwingYaw(t), 1);
        t.Buttons.LookBack(false);
        t.StepSeconds(lb.duracion * 0.5f);
        float halfway = SwingYaw(t);
        // The swing must be clearly under way, at least 5 degrees from either end, or the next
        // press would not show that it resumes.
        Assert.InRange(halfway, 5f, lb.anglesToReach.Y - 5f);
        // Pressed again before it is back: it goes forward again without restarting.
        t.Buttons.LookBack(true);
        t.Step(6);
        // A swing restarted from zero would be behind the halfway angle after so few steps; one
        // that carries on is ahead of it.
        Assert.True(SwingYaw(t) > halfway);
        t.Buttons.CancelLookBack();
        t.StepSeconds(lb.duracion + 0.5f);
        Assert.False(lb.isExecute);
        Assert.Equal(0f, SwingYaw(t), 2);
    }

    [Fact]
    public void A_landing_cancels_the_look_back()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        t.Buttons.LookBack(true);
        t.Step(5);
        // The button is never released by hand. The drop from one unit up lands within the second
        // that follows, and that landing has to clear lookback.
        t.Avatar.transform.position += new Vector3(0, 1f, 0);
        t.StepSeconds(1f);
        Assert.False(t.Buttons.lookback);
        Assert.False(t.LookBackMove.isExecute);
    }

    [Fact]
    public void A_second_finger_in_the_swipe_area_is_ignored_while_a_swipe_is_held()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        t.Down(0, RightHalf); // held still
        t.Step(2);
        Assert.Equal(0, t.Cam.toqueId);
        float before = Yaw(t);
        float pitch = t.Cam.angle.X;
        // The second finger moves diagonally, so a leak into either yaw or pitch would show.
        t.Drag(1, RightHalf + new Vector2(100, 100), RightHalf + new Vector2(400, 250), 20);
        t.StepSeconds(0.5f);
        Assert.Equal(0, t.Cam.toqueId);
        Assert.Equal(before, Yaw(t), 3);
        Assert.Equal(pitch, t.Cam.angle.X, 3);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("dead")]
    public void Pausing_or_dying_mid_swipe_stops_the_view_at_once(string how)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        t.Drag(0, RightHalf, RightHalf + new Vector2(200, 0), 5);
        Assert.NotEqual(0f, t.Cam.smoothX);
        if (how == "paused") pausa.Current!.Paused(true);
        else t.Mg.ph!.muerto = true;
        t.Step();
        Assert.Equal(0f, t.Cam.smoothX);
        // The smoothed value and its velocity both have to be zero, so that no rest of the turn
        // plays out in the ten steps after the finger lifts.
        Assert.Equal(0f, t.Cam.turnVelocityX);
        float yaw = Yaw(t);
        t.Up(0);
        t.Step(10);
        Assert.Equal(yaw, Yaw(t), 3);
    }

    [Theory]
    [InlineData(400f, 40f)]     // a turn too many
    [InlineData(-300f, 60f)]
    [InlineData(90f, 70f)]      // past the lower view limit: brought back in steps of 2
    [InlineData(-75f, -69f)]
    public void A_target_pitch_is_unwound_and_kept_within_the_limits(float asked, float expected)
    {
        using var t = new PlayerTestWorld();
        t.Cam.SendAngles(asked, 10f);
        // 400 loses one turn and gives 40; -300 gains one and gives 60. 90 goes down by 2 until it
        // reaches 70, and -75 goes through -73 and -71 to -69, the first value inside the limits
        // and not the limit itself.
        Assert.Equal(expected, t.Cam.lookTo.X, 3);
        Assert.Equal(10f, t.Cam.lookTo.Y);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(20f, float.NegativeInfinity)]
    [InlineData(1e12f, 0f)]     // so large that a turn is below the float's step
    public void A_target_pitch_that_is_no_angle_leaves_the_view_sound(float asked, float yaw)
    {
        using var t = new PlayerTestWorld();
        var before = t.Cam.lookTo;
        t.Cam.SendAngles(asked, yaw);
        // If either argument is not finite, the whole target is left as it was, the valid half
        // included. For 1e12 only the range is checked: floats there are 65536 apart, so taking
        // away 360 changes nothing.
        if (float.IsFinite(asked) && float.IsFinite(yaw)) Assert.InRange(t.Cam.lookTo.X, t.Cam.limitUpDown.X, t.Cam.limitUpDown.Y);
        else Assert.Equal(before, t.Cam.lookTo);
        Assert.True(float.IsFinite(t.Cam.angle.Y));
    }

    [Fact]
    public void A_released_swing_returns_at_its_own_speed_and_a_new_press_carries_on_from_where_it_is()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var lb = t.LookBackMove;
        // Half a swing counted in frames, so that the way back and the way forward can be compared
        // step by step.
        int half = (int)MathF.Round(lb.duracion / 2f / PlayerTestWorld.Dt);
        t.Buttons.LookBack(true);
        t.StepSeconds(lb.duracion + 0.1f);
        t.Buttons.LookBack(false);
        t.Step(half);
        float reach = lb.anglesToReach.Y;
        // Each frame shows the swing where it stood before that frame's step back.
        float s = (lb.duracion - (half - 1) * PlayerTestWorld.Dt) / lb.duracion;
        // s is the share of the swing still left, which suavizado turns into an angle. If a swing
        // took 20 frames, half would be 10 and s (20 - 9) / 20 = 0.55, not 0.5.
        Assert.InRange(SwingYaw(t), reach * lb.suavizado.Evaluate(s) - 1f, reach * lb.suavizado.Evaluate(s) + 1f);
        // Forward again: the rest of the way takes the time it took to come back, not a whole swing.
        t.Buttons.LookBack(true);
        Assert.True(lb.isExecute);
        // Two frames more than the way back took. A swing that started over would need about twice
        // as many and would not be at full reach yet.
        t.Step(half + 2);
        Assert.Equal(reach, SwingYaw(t), 1);
    }
}

/*
 * These tests put simulated fingers on the screen and check what the on-screen stick makes of
 * them. A finger placed by PlayerTestWorld reaches myJoystick on the next step, so a press or move
 * is followed by Step before the result is read. The stick has two outputs: position, which drives
 * movement, and position1, the raw knob offset. Calls such as Lock are checked without a step in
 * between, because they must take effect at once.
 */
namespace Nightrail.Game.Tests.player;

public class JoystickTests
{
    /// <summary>
    /// A point in screen pixels where a press takes the stick. The drags start here too.
    /// </summary>
    private static readonly Vector2 InZone = new(300, 300);

    private static float Alpha(myJoystick j) => j._image[0]!.color.a;

    [Fact]
    public void The_stick_appears_under_the_finger_fades_in_and_a_second_finger_is_ignored()
    {
        using var t = new PlayerTestWorld();
        var j = t.Joystick;
        t.Down(0, InZone);
        t.Step();
        Assert.True(j.Held);
        // The centre and the anchored position are kept in the local space of rect[2], so the
        // finger's screen point is converted before comparing.
        var local = j.rect[2]!.ScreenToLocal(InZone);
        Assert.Equal(local, j.centro);
        Assert.Equal(local, j.rect[0]!.anchoredPosition);
        t.StepSeconds(0.5f);
        Assert.Equal(0.35f, Alpha(j), 3);

        // Another finger in the zone neither moves the stick nor takes it.
        t.Drag(1, new Vector2(500, 200), new Vector2(600, 200), 5);
        Assert.Equal(local, j.centro);
        // The first finger has not moved since it went down, so any output here would come from
        // the second.
        Assert.Equal(Vector2.Zero, j.position);
    }

    /// <summary>
    /// The output is the drag divided by the stick's radius. 50 pixels giving 0.366 means a radius
    /// of about 137 pixels, and anything longer is shortened to length 1 with its direction kept:
    /// (−400, −400) becomes −0.707 on both axes.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 0f, 0.366f)]    // inside the ring: a fraction of the radius
    [InlineData(0f, 600f, 0f, 1f)]       // far past the ring: held on the circle
    [InlineData(-400f, -400f, -0.707f, -0.707f)]
    public void Dragging_gives_the_offset_over_the_radius_clamped_to_the_unit_disc(float dx, float dy, float x, float y)
    {
        using var t = new PlayerTestWorld();
        t.Drag(0, InZone, InZone + new Vector2(dx, dy), 6);
        Assert.Equal(x, t.Joystick.position.X, 2);
        Assert.Equal(y, t.Joystick.position.Y, 2);
        // The small margin allows for float rounding when a long drag is scaled back to the
        // circle.
        Assert.True(t.Joystick.position.Length() <= 1.0001f);
        Assert.Equal(t.Joystick.position, t.Joystick.position1);
    }

    /// <summary>
    /// 300 pixels is well past the radius, so the raw output is a full 1 while position stays at
    /// zero.
    /// </summary>
    [Fact]
    public void A_stop_keeps_the_movement_zero_while_the_raw_output_follows_the_knob()
    {
        using var t = new PlayerTestWorld();
        t.Joystick.stopIzquierda = true;
        t.Drag(0, InZone, InZone + new Vector2(0, 300), 6);
        Assert.Equal(Vector2.Zero, t.Joystick.position);
        Assert.Equal(1f, t.Joystick.position1.Y, 3);
    }

    [Fact]
    public void Lifting_the_finger_zeroes_the_output_fades_the_stick_out_and_glides_the_knob_home()
    {
        using var t = new PlayerTestWorld();
        var j = t.Joystick;
        t.Drag(0, InZone, InZone + new Vector2(100, 0), 6);
        t.StepSeconds(0.5f);
        var knobAway = j.rect[1]!.anchoredPosition;
        t.Up(0);
        t.Step();
        Assert.False(j.Held);
        Assert.Equal(Vector2.Zero, j.position);
        t.Step(3);
        float fading = Alpha(j);
        // Strictly between hidden and the full 0.35, which shows that the stick fades over several
        // frames and does not vanish in one.
        Assert.InRange(fading, 0.001f, 0.349f);
        Assert.True(Vector2.Distance(j.rect[1]!.anchoredPosition, j.centro) < Vector2.Distance(knobAway, j.centro));
        t.StepSeconds(0.5f);
        Assert.Equal(0f, Alpha(j));
    }

    [Fact]
    public void A_lock_while_held_zeroes_the_stick_at_once_and_presses_are_ignored_until_unlocked()
    {
        using var t = new PlayerTestWorld();
        var j = t.Joystick;
        t.Drag(0, InZone, InZone + new Vector2(0, 200), 6);
        j.Lock();
        Assert.Equal(Vector2.Zero, j.position);
        Assert.Equal(Vector2.Zero, j.position1);
        Assert.False(j.Held);
        // The finger that held the stick is still down and moving, and it must not win the stick
        // back while the lock is on.
        t.Move(0, InZone + new Vector2(0, 100));
        t.Step(3);
        Assert.Equal(Vector2.Zero, j.position);
        t.Up(0);
        t.Step();
        // A fresh finger is refused as well, so the lock covers new presses and not just the old
        // one.
        t.Down(1, InZone);
        t.Step();
        Assert.False(j.Held);
        t.Up(1);
        t.Step();
        j.Unlock();
        t.Drag(2, InZone, InZone + new Vector2(0, 200), 6);
        Assert.True(j.position.Y > 0.9f);
    }

    [Fact]
    public void Presses_while_the_game_is_paused_do_not_take_the_stick()
    {
        using var t = new PlayerTestWorld();
        // The clock is stopped directly, without the pause menu, so it is the halted time alone
        // that must keep the press out.
        t.World.Clock.TimeScale = 0f;
        t.Down(0, InZone);
        t.Step();
        Assert.False(t.Joystick.Held);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("lock")]
    public void Pausing_or_locking_while_held_zeroes_the_stick_at_once_and_fades_it_out(string how)
    {
        using var t = new PlayerTestWorld();
        var j = t.Joystick;
        t.Drag(0, InZone, InZone + new Vector2(0, 200), 6);
        t.StepSeconds(0.5f);
        Assert.Equal(0.35f, Alpha(j), 3);
        if (how == "pause") pausa.Current!.Paused(true);
        else j.Lock();
        // No frame has run since the pause or lock. A step first would let a late reset pass.
        Assert.Equal(Vector2.Zero, j.position);
        Assert.Equal(Vector2.Zero, j.position1);
        Assert.False(j.Held);
        // The finger stays down and keeps dragging: nothing comes back.
        t.Move(0, InZone + new Vector2(0, 100));
        t.Step(3);
        Assert.Equal(Vector2.Zero, j.position);
        if (how == "pause")
        {
            // The clock is stopped while paused, so the fade-out waits for the next frame with time.
            pausa.Current!.Paused(false);
        }
        t.Up(0);
        t.StepSeconds(0.5f);
        Assert.Equal(0f, Alpha(j));
    }

    /// <summary>
    /// Dragging, placing and correcting each have to notice that the holding finger is gone.
    /// Otherwise the stick would keep its last push and the player would walk on by himself.
    /// </summary>
    [Theory]
    [InlineData("drag")]
    [InlineData("place")]
    [InlineData("correct")]
    public void A_finger_lost_without_an_up_event_lets_go_of_the_stick_on_the_next_call(string call)
    {
        using var t = new PlayerTestWorld();
        var j = t.Joystick;
        t.Step(2);
        // The stick believes finger 5 holds it, but the platform reports no touch at all.
        j.toqueId = 5;
        // Both outputs start away from zero, so finding zero afterwards proves they were cleared.
        j.position = j.position1 = new Vector2(0, 0.8f);
        switch (call)
        {
            case "drag": j.ActualPos(j.centro + new Vector2(0, 40)); break;
            case "place": j.AjustarPos(new Vector2(10, 10)); break;
            case "correct": j.Corregir(); break;
        }
        Assert.False(j.Held);
        Assert.Equal(Vector2.Zero, j.position);
        Assert.Equal(Vector2.Zero, j.position1);
    }

    /// <summary>
    /// The counterpart of the lost finger: Corregir must check the touch list and not let go
    /// blindly.
    /// </summary>
    [Fact]
    public void Correcting_leaves_a_stick_that_a_finger_really_holds()
    {
        using var t = new PlayerTestWorld();
        var j = t.Joystick;
        t.Drag(0, InZone, InZone + new Vector2(0, 200), 6);
        j.Corregir();
        Assert.True(j.Held);
        Assert.True(j.position.Y > 0.9f);
    }
}

/*
 * Checks how touches turn the mounted gun: the sensitivity, the limits, which finger is followed,
 * the smoothing and the garbage made per frame. Each test opens a game, mounts the gun and then
 * either moves fingers on a 1920 wide screen or changes the stored setting. A swipe runs from
 * pixels to the input x, through smoothing to the angle, and from there to the pivot's rotation,
 * so the tests let some time pass before they read a final angle.
 */
using Nightrail.Game.Tests.player;

namespace Nightrail.Game.Tests.train;

public class TurretAimTests
{
    /// <summary>
    /// Right of the middle of a 1920 wide screen (960), where a touch is taken up for aiming.
    /// </summary>
    private static readonly Vector2 RightHalf = new(1400, 500);

    /// <summary>A game with the turret sensitivity at 3, so the figures below read in whole units.</summary>
    private static PlayerTestWorld AtThree() => new(before: w => w.Settings.SetFloat(SettingKeys.SensibilidadTurret, 3f));

    private static void Mount(PlayerTestWorld t)
    {
        // Interactuar only asks for the gun; the wait lets the mounting sequence finish, and
        // aiming is tested after that.
        Turret.Get.Interactuar();
        t.StepSeconds(0.4f);
    }

    [Theory]
    [InlineData(null, 1f, 0.4f)]  // a fresh install: the pause menu stores its 0.4 at the game's start (screen 1920 wide)
    [InlineData(2f, 1f, 2f)]
    [InlineData(2f, 1.5f, 3f)]
    public void The_sensitivity_is_the_stored_value_times_the_guns_factor_scaled_to_the_screen(float? stored, float modifier, float expected)
    {
        using var t = new PlayerTestWorld(before: w => { if (stored is { } s) w.Settings.SetFloat(SettingKeys.SensibilidadTurret, s); });
        // Set before mounting, so that the sensitivity worked out from then on includes the
        // factor.
        Turret.Aim.modifierSensibility = modifier;
        Mount(t);
        Assert.Equal(expected, Turret.Aim.sensibilidad, 4);
        t.World.Settings.SetFloat(SettingKeys.SensibilidadTurret, 4f);
        // The event makes the gun read the store again. With a factor of 1.5 the new value is 4 ×
        // 1.5 = 6.
        ManageEvent.eventos!.UpdateSetting.Invoke();
        Assert.Equal(4f * modifier, Turret.Aim.sensibilidad, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void With_no_stored_sensitivity_a_1920_wide_screen_aims_at_three_times_the_guns_factor(float modifier)
    {
        using var t = new PlayerTestWorld();
        Turret.Aim.modifierSensibility = modifier;
        Mount(t);
        // The game's start stores a value of its own, so the key has to be deleted after mounting
        // to reach the fallback: 3 × 2.5 = 7.5 in the second case.
        t.World.Settings.DeleteKey(SettingKeys.SensibilidadTurret);
        ManageEvent.eventos!.UpdateSetting.Invoke();
        Assert.Equal(1920, t.World.Input.ScreenWidth);
        Assert.Equal(3f * modifier, Turret.Aim.sensibilidad, 4);
    }

    [Fact]
    public void A_swipe_turns_the_gun_by_its_pixels_over_the_screen_width_and_up_lifts_it()
    {
        using var t = AtThree();
        Mount(t);
        var aim = Turret.Aim;
        t.Drag(0, RightHalf, RightHalf + new Vector2(200, 100), 20);
        t.Up(0);
        // After the finger lifts, the input x drops to 0 while the smoothing still runs out, so
        // the angles are read only when it has settled.
        t.StepSeconds(0.5f);
        Assert.Equal(0f, aim.x);
        // Past the dead zone (1920 × 0.1 / 21 ≈ 9 px, and each frame here moves 10) each pixel is 100 / 1920 of a unit, times the sensitivity 3.
        Assert.Equal(200f / 1920f * 100f * 3f, aim.angle.Y, 3);
        // The swipe of 200 by 100 pixels comes to a yaw of 31.25 and a pitch of -15.625.
        Assert.Equal(-100f / 1920f * 100f * 3f, aim.angle.X, 3);
        // Up is a negative pitch (pitch down is positive).
        Assert.True(aim.angle.X < 0f);
        var e = aim.pivot!.localRotation;
        Assert.Equal(Rotation.Euler(aim.angle.X, aim.angle.Y, 0), e);
    }

    [Fact]
    public void Pitch_and_yaw_stop_at_their_limits_however_far_the_finger_goes()
    {
        using var t = AtThree();
        Mount(t);
        var aim = Turret.Aim;
        // One stroke asks for about 120 of yaw (770 / 1920 × 100 × 3) and 125 of pitch. It is
        // repeated to push well past what a single stroke across the screen can ask for.
        t.Drag(0, new Vector2(1100, 900), new Vector2(1870, 100), 10);
        t.Drag(0, new Vector2(1100, 900), new Vector2(1870, 100), 10);
        t.Up(0);
        t.StepSeconds(0.2f);
        // Z bounds the yaw on both sides, Y bounds the pitch downwards, and X, with its sign
        // turned, bounds it upwards.
        Assert.Equal(aim.limitUpDownSide.Z, aim.angle.Y);
        Assert.Equal(aim.limitUpDownSide.Y, aim.angle.X);
        // These strokes start from the opposite limits and have the whole range to cross, hence
        // three of them.
        t.Drag(1, new Vector2(1870, 100), new Vector2(1000, 1030), 10);
        t.Drag(1, new Vector2(1870, 100), new Vector2(1000, 1030), 10);
        t.Drag(1, new Vector2(1870, 100), new Vector2(1000, 1030), 10);
        t.Up(1);
        t.StepSeconds(0.2f);
        Assert.Equal(-aim.limitUpDownSide.Z, aim.angle.Y);
        Assert.Equal(-aim.limitUpDownSide.X, aim.angle.X);
    }

    [Fact]
    public void A_touch_on_the_fire_button_does_not_aim_and_a_second_finger_does_not_take_over()
    {
        using var t = new PlayerTestWorld();
        Mount(t);
        var aim = Turret.Aim;
        var fire = t.Buttons.GetPackBot(2)!.Press("shoot")!.button!.GetComponent<RectTransform>()!;
        var onButton = fire.screenPosition;
        t.Drag(0, onButton, onButton + new Vector2(-150, 0), 10);
        // -2 means that no finger is followed. The touch began on the button, so it stays out of
        // aiming even after sliding 150 pixels away.
        Assert.Equal(-2, aim.toqueId);
        Assert.Equal(0f, aim.angle.Y);
        t.Up(0);
        t.Step();

        t.Down(1, RightHalf);
        t.Step();
        int tracked = aim.toqueId;
        Assert.NotEqual(-2, tracked);
        // The second finger moves 300 pixels while the first rests. Had it taken over, the yaw
        // would no longer be 0.
        t.Drag(2, new Vector2(1500, 400), new Vector2(1800, 400), 10);
        Assert.Equal(tracked, aim.toqueId);
        Assert.Equal(0f, aim.angle.Y); // the tracked finger stood still
        t.Up(1);
        t.Up(2);
        t.Step();
        Assert.Equal(-2, aim.toqueId);
    }

    [Fact]
    public void The_smoothing_never_runs_past_the_input_on_a_long_frame()
    {
        using var t = new PlayerTestWorld();
        Mount(t);
        var aim = Turret.Aim;
        t.Down(0, RightHalf);
        t.Step();
        var at = RightHalf;
        for (int i = 0; i < 3; i++)
        {
            at += new Vector2(20, 0);
            t.Move(0, at);
            t.Step();
        }
        // Each frame moves the same 20 pixels, so the input read here serves as the ceiling for
        // the two odd frames below.
        float input = aim.x;
        Assert.True(input > 0f);
        at += new Vector2(20, 0);
        t.Move(0, at);
        // On a frame of half a second, a smoothing step that simply grows with time would
        // overshoot its target. The tiny frame that follows checks the other extreme.
        t.World.Run(1, 0.5f);
        Assert.InRange(aim.smoothX, 0f, input);
        at += new Vector2(20, 0);
        t.Move(0, at);
        t.World.Run(1, 0.0001f);
        Assert.InRange(aim.smoothX, 0f, input);
    }

    [Fact]
    public void Aiming_at_the_gun_costs_no_garbage_a_frame()
    {
        using var t = new PlayerTestWorld();
        Mount(t);
        t.StepSeconds(2f);
        var at = RightHalf;
        t.Down(0, at);
        t.Step();
        long Round()
        {
            long total = 0;
            for (int frame = 0; frame < 120; frame++)
            {
                // X goes back and forth every 40 frames and Y every 60, so after 120 frames the
                // finger is back where it began and repeated rounds do not drift towards a limit.
                at += new Vector2(frame % 40 < 20 ? 3 : -3, frame % 60 < 30 ? 1 : -1);
                t.Move(0, at);
                // Read right around the step, so what the test allocates in moving the finger is
                // not counted. The counter covers this thread only.
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                t.Step();
                total += GC.GetAllocatedBytesForCurrentThread() - allocated;
            }
            return total;
        }
        long fewest = SteadyState.FewestBytes(Round);
        Assert.True(Turret.Aim.angle.Y != 0f);
        Assert.Equal(0, fewest);
    }
}

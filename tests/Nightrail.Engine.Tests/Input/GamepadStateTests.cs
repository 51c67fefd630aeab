/*
 * Feeds button and axis readings straight into the pad, with no device, and reads back what the
 * game would see. Button edges come from a change in the reported state and last until
 * InputState.EndFrame, while the hold lasts until a release is reported.
 */
namespace Nightrail.Engine.Tests.Input;

/// <summary>The pad's state: edges for one frame, axes kept in range, what counts as using the pad.</summary>
public class GamepadStateTests
{
    [Fact]
    public void A_button_press_and_release_each_show_for_one_frame_while_the_hold_lasts()
    {
        var input = new InputState();
        var pad = input.Gamepad;
        pad.SetButton(GamepadButton.A, true);
        Assert.True(pad.GetButtonDown(GamepadButton.A) && pad.GetButton(GamepadButton.A) && pad.anyButtonDown);
        Assert.Equal(GamepadButton.A, pad.FirstButtonDown());
        input.EndFrame();
        // Reports the held button again, as polling would. The state does not change, so no new
        // press appears.
        pad.SetButton(GamepadButton.A, true);
        Assert.False(pad.GetButtonDown(GamepadButton.A));
        Assert.True(pad.GetButton(GamepadButton.A));
        Assert.Null(pad.FirstButtonDown());
        pad.SetButton(GamepadButton.A, false);
        Assert.True(pad.GetButtonUp(GamepadButton.A));
        input.EndFrame();
        Assert.False(pad.GetButtonUp(GamepadButton.A));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(2f, 1f, true)]
    [InlineData(-3f, -1f, true)]
    [InlineData(0.2f, 0.2f, false)]        // drift of a resting stick is not use
    [InlineData(float.NaN, 0f, false)]
    [InlineData(float.PositiveInfinity, 0f, false)]
    public void Axes_are_kept_within_one_and_a_broken_reading_rests(float written, float read, bool active)
    {
        // Finite values are clamped, so 2 reads as 1 and -3 as -1, but NaN and infinity read as 0,
        // not as the nearest limit. A reading of 0.2 is kept yet doesn't count as use, so the
        // threshold for active lies between 0.2 and 0.5.
        var input = new InputState();
        input.Gamepad.SetAxis(GamepadAxis.RightX, written);
        Assert.Equal(read, input.Gamepad.GetAxis(GamepadAxis.RightX));
        Assert.Equal(active, input.Gamepad.active);
    }
}

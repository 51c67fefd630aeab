using System.Numerics;
using Nightrail.Engine;

namespace Nightrail.Desktop.Input;

/// <summary>Frame step 3 without a window: the input is what the script says, through the same trackers the window uses.</summary>
public sealed class ScriptedInput(ScriptPlayback playback) : IInputSlot
{
    private readonly TouchTracker tracker = new();

    public void Poll(World world)
    {
        var input = world.Input;
        playback.Advance(world);
        int h = input.ScreenHeight;
        var before = input.MousePosition;
        if (playback.Mouse is { } m) input.MousePosition = ScriptPlayback.Flip(m, h);
        input.MouseDelta = input.MousePosition - before;
        for (int b = 0; b < 3; b++) input.SetMouseButton(b, playback.ButtonHeld(b));
        GamepadInput.Poll(input.Gamepad, playback, window: false);
        tracker.BeginFrame();
        playback.ReportTouches(tracker, h);
        tracker.EndFrame();
        input.ReplaceTouches(tracker.Touches);
        world.UI.Events.Process();
    }
}

using Nightrail.Engine;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;
using Raylib = Raylib_cs.Raylib;

namespace Nightrail.Desktop.Input;

/// <summary>
/// The first pad into the world's pad state, each frame: the window library's reading of pad 0, with a
/// playing script's pad on top (a scripted button is held if either holds it; a scripted axis away from
/// rest wins over the device's).
/// </summary>
public static class GamepadInput
{
    private const int Pad = 0;

    // Our axes and buttons, in the engine's order, as the window library names them.
    private static readonly RaylibAxis[] Axes =
        [RaylibAxis.LeftX, RaylibAxis.LeftY, RaylibAxis.RightX, RaylibAxis.RightY, RaylibAxis.LeftTrigger, RaylibAxis.RightTrigger];

    private static readonly RaylibButton[] Buttons =
    [
        RaylibButton.RightFaceDown, RaylibButton.RightFaceRight, RaylibButton.RightFaceLeft, RaylibButton.RightFaceUp,
        RaylibButton.LeftTrigger1, RaylibButton.RightTrigger1, RaylibButton.MiddleLeft, RaylibButton.MiddleRight,
        RaylibButton.LeftFaceUp, RaylibButton.LeftFaceDown, RaylibButton.LeftFaceLeft, RaylibButton.LeftFaceRight,
        RaylibButton.LeftThumb, RaylibButton.RightThumb,
    ];

    /// <summary>Reads the device (when <paramref name="window"/> is open) and the script into <paramref name="pad"/>.</summary>
    public static void Poll(GamepadState pad, ScriptPlayback? script, bool window)
    {
        bool device = window && Raylib.IsGamepadAvailable(Pad);
        pad.connected = device || script?.PadUsed == true;
        for (int a = 0; a < GamepadState.AxisCount; a++)
        {
            float v = device ? Raylib.GetGamepadAxisMovement(Pad, Axes[a]) : 0f;
            // The library's triggers rest at -1; ours rest at 0.
            if (device && a >= (int)GamepadAxis.LeftTrigger) v = (v + 1f) * 0.5f;
            float s = script?.PadAxis((GamepadAxis)a) ?? 0f;
            pad.SetAxis((GamepadAxis)a, s != 0f ? s : v);
        }
        for (int b = 0; b < GamepadState.ButtonCount; b++)
        {
            bool down = device && Raylib.IsGamepadButtonDown(Pad, Buttons[b]) || script?.PadButtonHeld((GamepadButton)b) == true;
            pad.SetButton((GamepadButton)b, down);
        }
    }
}

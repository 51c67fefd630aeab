/*
 * Forwards each read to the input of whichever world is current at that moment. Nothing is cached
 * here, so the same call follows a switch of world. In a running frame the fixed steps come before
 * the backend is polled, while updates, timed tasks and the late pass come after, so those later
 * stages see the fresh snapshot.
 */
using System.Numerics;

namespace Nightrail.Engine;

/// <summary>Static access to the current world's input, as the game's components read it.</summary>
public static class Input
{
    private static InputState State => World.Current.Input;

    public static int touchCount => State.touchCount;
    /// <summary>
    /// The index must lie in 0 to touchCount - 1, otherwise the list's indexer throws.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static IReadOnlyList<Touch> touches => State.Touches;
    public static bool touchSupported => State.touchSupported;
    public static bool mousePresent => State.mousePresent;

    /// <summary>Pixels from the bottom-left corner.</summary>
    public static Vector2 mousePosition => State.MousePosition;
    public static float mouseScrollDelta => State.ScrollDelta;

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    /// <summary>
    /// A press and release within one frame sets both edges, so this can be true while
    /// GetMouseButton is already false.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKey(string key) => State.GetKey(key);
    public static bool GetKeyDown(string key) => State.GetKeyDown(key);
    public static bool GetKeyUp(string key) => State.GetKeyUp(key);
    public static bool anyKeyDown => State.anyKeyDown;

    public static GamepadState gamepad => State.Gamepad;
    public static float GetGamepadAxis(GamepadAxis axis) => State.Gamepad.GetAxis(axis);
    public static bool GetGamepadButton(GamepadButton button) => State.Gamepad.GetButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => State.Gamepad.GetButtonDown(button);
    public static bool GetGamepadButtonUp(GamepadButton button) => State.Gamepad.GetButtonUp(button);

    /// <summary>
    /// Builds a new string from the typed characters on each read, so keep the result when looping
    /// over it.
    /// </summary>
    public static string inputString => State.inputString;

    /// <summary>"Mouse X" and "Mouse Y": this frame's pointer movement in pixels (y up); "Mouse ScrollWheel": the wheel.</summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Mouse X" => State.MouseDelta.X,
        "Mouse Y" => State.MouseDelta.Y,
        "Mouse ScrollWheel" => State.ScrollDelta,
        _ => 0f,
    };
}

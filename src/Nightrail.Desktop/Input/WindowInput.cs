using System.Numerics;
using Nightrail.Engine;
using Raylib_cs;

namespace Nightrail.Desktop.Input;

/// <summary>
/// Frame step 3 in the window: reads the mouse, keyboard, first pad and touch points, turns them into the
/// world's input (y flipped to a bottom-left origin, the mouse acting as one touch while its left
/// button is held), then lets the interface dispatch its pointer events. A playing input script
/// adds its keys, mouse and fingers to the real devices' (the pointer lock the game asks for is applied here).
/// </summary>
public sealed class WindowInput(ScriptPlayback? script = null) : IInputSlot
{
    private readonly TouchTracker tracker = new();
    private bool releaseMouseNextFrame;
    private bool wasFocused = true;
    private bool cursorLocked;

    public void Poll(World world)
    {
        var input = world.Input;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.ScreenWidth = w;
        input.ScreenHeight = h;

        ApplyCursorLock(input.cursorLocked);
        script?.Advance(world);
        var mouse = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        var before = input.MousePosition;
        input.MousePosition = new Vector2(mouse.X, h - mouse.Y);
        input.MouseDelta = new Vector2(delta.X, -delta.Y);
        if (script?.Mouse is { } scripted)
        {
            input.MousePosition = ScriptPlayback.Flip(scripted, h);
            input.MouseDelta = input.MousePosition - before;
        }
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left) || script?.ButtonHeld(0) == true);
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right) || script?.ButtonHeld(1) == true);
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle) || script?.ButtonHeld(2) == true);

        PollKeys(input);
        GamepadInput.Poll(input.Gamepad, script, window: true);
        PollTouches(input, h);
        world.UI.Events.Process();
    }

    private void ApplyCursorLock(bool locked)
    {
        if (locked == cursorLocked) return;
        cursorLocked = locked;
        if (locked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    private void PollKeys(InputState input)
    {
        // Enter also types a line end, which ends a text field's edit: for a held press, a tap shorter than a
        // frame and a scripted press alike.
        bool enter = false;
        foreach (var (key, name) in KeyTable.Keys)
        {
            bool down = Raylib.IsKeyDown(key) || script?.KeyHeld(name) == true;
            if (down && !input.GetKey(name))
            {
                input.PressKey(name);
                enter |= key is KeyboardKey.Enter or KeyboardKey.KpEnter;
            }
            else if (!down && input.GetKey(name)) input.ReleaseKey(name);
        }
        // A tap shorter than a frame is down and up again by now; the library's queue of presses still has it.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            enter |= (KeyboardKey)k is KeyboardKey.Enter or KeyboardKey.KpEnter;
            if (KeyTable.NameOf((KeyboardKey)k) is not { } name || input.GetKey(name)) continue;
            input.PressKey(name);
            input.ReleaseKey(name);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) input.AddTypedChar((char)c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.AddTypedChar('\b');
        if (enter) input.AddTypedChar('\n');
    }

    private void PollTouches(InputState input, int height)
    {
        bool focused = Raylib.IsWindowFocused();
        tracker.BeginFrame();
        if (wasFocused && !focused) tracker.CancelAll();
        wasFocused = focused;

        int points = Raylib.GetTouchPointCount();
        // The desktop reports the held mouse as one touch point; more than one can only be real fingers.
        if (points > 1)
        {
            input.touchSupported = true;
            for (int i = 0; i < points; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                tracker.Report(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
            }
        }
        else if (releaseMouseNextFrame) releaseMouseNextFrame = false;
        else
        {
            bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            // A click quicker than a frame still begins a touch, and ends it on the next frame.
            if (pressed && !down) releaseMouseNextFrame = true;
            if (down || pressed) tracker.Report(TouchTracker.MouseSource, input.MousePosition);
        }
        script?.ReportTouches(tracker, height);
        tracker.EndFrame();
        input.ReplaceTouches(tracker.Touches);
    }
}

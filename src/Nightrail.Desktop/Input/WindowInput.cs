using System.Numerics;
using Nightrail.Engine;
using Raylib_cs;

namespace Nightrail.Desktop.Input;

/// <summary>
/// Frame step 3 in the window: reads the mouse, keyboard and touch points, turns them into the
/// world's input (y flipped to a bottom-left origin, the mouse acting as one touch while its left
/// button is held), then lets the interface dispatch its pointer events.
/// </summary>
public sealed class WindowInput : IInputSlot
{
    private readonly TouchTracker tracker = new();
    private bool releaseMouseNextFrame;
    private bool wasFocused = true;

    public void Poll(World world)
    {
        var input = world.Input;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.ScreenWidth = w;
        input.ScreenHeight = h;

        var mouse = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        input.MousePosition = new Vector2(mouse.X, h - mouse.Y);
        input.MouseDelta = new Vector2(delta.X, -delta.Y);
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        PollKeys(input);
        PollTouches(input, h);
        world.UI.Events.Process();
    }

    private static void PollKeys(InputState input)
    {
        foreach (var (key, name) in KeyTable.Keys)
        {
            bool down = Raylib.IsKeyDown(key);
            if (down && !input.GetKey(name)) input.PressKey(name);
            else if (!down && input.GetKey(name)) input.ReleaseKey(name);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) input.AddTypedChar((char)c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.AddTypedChar('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.AddTypedChar('\n');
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
        tracker.EndFrame();
        input.ReplaceTouches(tracker.Touches);
    }
}

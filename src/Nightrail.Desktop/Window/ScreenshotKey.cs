using Raylib_cs;

namespace Nightrail.Desktop.Window;

/// <summary>
/// F12 as the game's screenshot key, one file per press. The drawing library saves a screenshotNNN.png of
/// its own into the current folder whenever it sees F12 go down at the end of a frame (and records a GIF
/// on Ctrl+F12); the shipped build cannot switch that off. So the key is held down in the library's key
/// state between frames: the library never sees a fresh press, and the game takes the release that ends
/// a press as the press.
/// </summary>
public sealed class ScreenshotKey
{
    private bool held;

    /// <summary>Call once a frame, before the frame runs: true when F12 was pressed since the last call.</summary>
    public bool Pressed()
    {
        bool released = held && !Raylib.IsKeyDown(KeyboardKey.F12);
        var hold = new AutomationEvent { Type = KeyDownEvent };
        unsafe { hold.Params[0] = (int)KeyboardKey.F12; }
        Raylib.PlayAutomationEvent(hold);
        held = true;
        return released;
    }

    // The library's INPUT_KEY_DOWN automation event: sets the key's current state to down.
    private const uint KeyDownEvent = 2;
}

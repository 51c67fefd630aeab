namespace Nightrail.Engine;

// Mouse button edges, typed text and what the device offers.
public sealed partial class InputState
{
    private readonly bool[] buttonDown = new bool[3];
    private readonly bool[] buttonUp = new bool[3];
    private char[] typed = new char[32];
    private int typedCount;

    /// <summary>True where the platform reports real touch points (a phone or a touch screen).</summary>
    public bool touchSupported { get; set; }
    public bool mousePresent { get; set; } = true;

    /// <summary>
    /// Asked for by the game: the pointer is hidden and held in the window, and only its movement counts
    /// (mouse look). The window backend applies it; headless it only records the wish.
    /// </summary>
    public bool cursorLocked { get; set; }

    /// <summary>Sets a mouse button's state for this frame, recording the press or release edge.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButtons.Length) return;
        if (down && !MouseButtons[button]) buttonDown[button] = true;
        if (!down && MouseButtons[button]) buttonUp[button] = true;
        MouseButtons[button] = down;
    }

    public bool GetMouseButton(int button) => (uint)button < MouseButtons.Length && MouseButtons[button];
    public bool GetMouseButtonDown(int button) => (uint)button < buttonDown.Length && buttonDown[button];
    public bool GetMouseButtonUp(int button) => (uint)button < buttonUp.Length && buttonUp[button];

    /// <summary>
    /// Characters typed this frame, in order; a backspace is '\b' and Enter is '\n', so text fields
    /// can replay edits exactly as they came.
    /// </summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedCount);

    public string inputString => new(TypedText);

    public void AddTypedChar(char c)
    {
        if (typedCount == typed.Length) Array.Resize(ref typed, typed.Length * 2);
        typed[typedCount++] = c;
    }

    public void AddTypedText(string text)
    {
        foreach (char c in text) AddTypedChar(c);
    }

    /// <summary>Replaces this frame's touches without allocating.</summary>
    public void ReplaceTouches(List<Touch> current)
    {
        touches.Clear();
        for (int i = 0; i < current.Count; i++) touches.Add(current[i]);
    }

    private void EndFramePointer()
    {
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        typedCount = 0;
        ScrollDelta = 0f;
    }
}

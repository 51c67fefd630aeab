using System.Numerics;

namespace Nightrail.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame; positions in pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition);

/// <summary>
/// A world's input for the current frame: touches, mouse and keys. The desktop backend fills it in
/// frame step 3; tests write to it directly.
/// </summary>
public sealed partial class InputState
{
    private readonly List<Touch> touches = new();
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> pressedThisFrame = new(StringComparer.Ordinal);
    private readonly HashSet<string> releasedThisFrame = new(StringComparer.Ordinal);

    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;

    public IReadOnlyList<Touch> Touches => touches;
    public int touchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float ScrollDelta { get; set; }
    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>Ends the frame: key edges seen this frame are cleared, held keys stay.</summary>
    internal void EndFrame()
    {
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        EndFramePointer();
    }

    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    public void ClearTouches() => touches.Clear();

    public void PressKey(string key)
    {
        if (held.Add(key)) pressedThisFrame.Add(key);
    }

    public void ReleaseKey(string key)
    {
        if (held.Remove(key)) releasedThisFrame.Add(key);
    }

    public bool GetKey(string key) => held.Contains(key);
    /// <summary>The keys pressed this frame (a key binding waits for one of them).</summary>
    public IReadOnlyCollection<string> KeysDown => pressedThisFrame;
    public bool GetKeyDown(string key) => pressedThisFrame.Contains(key);

    /// <summary>Some key went down in this frame.</summary>
    public bool anyKeyDown => pressedThisFrame.Count > 0;
    public bool GetKeyUp(string key) => releasedThisFrame.Contains(key);
}

namespace Nightrail.Engine;

/// <summary>The pad's axes; sticks run -1..1 with y positive down (as pads report it), triggers 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>The pad's buttons by their place: face buttons by the common letters (A below, B right, X left, Y above).</summary>
public enum GamepadButton { A, B, X, Y, LB, RB, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick }

/// <summary>
/// One pad's state for the current frame: axes, held buttons and this frame's press and release edges.
/// The window backend and the input script fill it; the game reads it through <see cref="Input"/>.
/// </summary>
public sealed class GamepadState
{
    public const int AxisCount = 6;
    public const int ButtonCount = 14;

    /// <summary>An axis past this counts as the pad being used (a resting stick drifts a little).</summary>
    public const float ActivityThreshold = 0.3f;

    private readonly float[] axes = new float[AxisCount];
    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] pressed = new bool[ButtonCount];
    private readonly bool[] released = new bool[ButtonCount];
    private int edges;

    /// <summary>A pad is plugged in (or a script drives one).</summary>
    public bool connected { get; set; }

    /// <summary>Some button went down or some axis is past <see cref="ActivityThreshold"/> this frame.</summary>
    public bool active
    {
        get
        {
            if (edges > 0) return true;
            for (int i = 0; i < AxisCount; i++)
                if (MathF.Abs(axes[i]) > ActivityThreshold) return true;
            return false;
        }
    }

    /// <summary>Some button went down in this frame.</summary>
    public bool anyButtonDown => edges > 0;

    public void SetAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= AxisCount) return;
        // A broken reading rests the axis rather than sending the view spinning.
        axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>Sets a button's state for this frame, recording the press or release edge.</summary>
    public void SetButton(GamepadButton button, bool down)
    {
        int b = (int)button;
        if ((uint)b >= ButtonCount) return;
        if (down && !held[b]) { pressed[b] = true; edges++; }
        if (!down && held[b]) released[b] = true;
        held[b] = down;
    }

    public float GetAxis(GamepadAxis axis) => (uint)axis < AxisCount ? axes[(int)axis] : 0f;
    public bool GetButton(GamepadButton button) => (uint)button < ButtonCount && held[(int)button];
    public bool GetButtonDown(GamepadButton button) => (uint)button < ButtonCount && pressed[(int)button];
    public bool GetButtonUp(GamepadButton button) => (uint)button < ButtonCount && released[(int)button];

    /// <summary>The first button that went down this frame, if any (binding a button by pressing it).</summary>
    public GamepadButton? FirstButtonDown()
    {
        if (edges == 0) return null;
        for (int i = 0; i < ButtonCount; i++)
            if (pressed[i]) return (GamepadButton)i;
        return null;
    }

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        edges = 0;
    }
}

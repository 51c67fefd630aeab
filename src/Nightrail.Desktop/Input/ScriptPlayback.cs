using System.Numerics;
using Nightrail.Engine;

namespace Nightrail.Desktop.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into a world's input as a device would report it: keys through
/// the key state, the mouse through its position and buttons (the left button acting as a touch, as
/// the window's mouse does), touches through the same tracker that gives real fingers their ids and
/// phases, the pad through its axes and buttons. Time counts from the first frame it plays in, in unscaled game time.
/// </summary>
public sealed class ScriptPlayback
{
    /// <summary>Platform ids of scripted fingers start here, apart from the window's own.</summary>
    private const int TouchSourceBase = 1 << 20;

    private readonly IReadOnlyList<ScriptEvent> events;
    private readonly List<ScriptEvent> due = new();
    private readonly Dictionary<int, Vector2> touches = new();
    private readonly HashSet<int> liftAfterReport = new();
    private readonly HashSet<string> keys = new(StringComparer.Ordinal);
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] releaseAfterReport = new bool[3];
    private readonly float[] padAxes = new float[GamepadState.AxisCount];
    private readonly bool[] padButtons = new bool[GamepadState.ButtonCount];
    private readonly bool[] padReleaseAfterReport = new bool[GamepadState.ButtonCount];
    private int next;
    private double? start;

    public ScriptPlayback(InputScript script) => events = script.Events;

    public bool QuitRequested { get; private set; }
    public bool Finished => next >= events.Count;

    /// <summary>The script's mouse position (top-left pixels), once it has moved the mouse.</summary>
    public Vector2? Mouse { get; private set; }

    public bool ButtonHeld(int button) => buttons[button];

    /// <summary>The script has driven the pad (a scripted pad counts as plugged in from then on).</summary>
    public bool PadUsed { get; private set; }
    public float PadAxis(GamepadAxis axis) => padAxes[(int)axis];
    public bool PadButtonHeld(GamepadButton button) => padButtons[(int)button];
    public bool KeyHeld(string name) => keys.Contains(name);

    /// <summary>Applies the events that are due by this frame; key edges go straight into <paramref name="input"/>.</summary>
    public void Advance(World world)
    {
        var input = world.Input;
        double now = world.Clock.UnscaledTime;
        start ??= now;
        double t = now - start.Value + 1e-6;
        // A press and release in one frame still reach the game: the release waits a frame.
        for (int b = 0; b < 3; b++)
            if (releaseAfterReport[b]) { buttons[b] = false; releaseAfterReport[b] = false; }
        for (int b = 0; b < padButtons.Length; b++)
            if (padReleaseAfterReport[b]) { padButtons[b] = false; padReleaseAfterReport[b] = false; }
        foreach (int id in liftAfterReport) touches.Remove(id);
        liftAfterReport.Clear();

        due.Clear();
        while (next < events.Count && events[next].Time <= t) due.Add(events[next++]);
        foreach (var e in due)
        {
            switch (e.Action)
            {
                case ScriptAction.KeyDown: keys.Add(e.Key); input.PressKey(e.Key); break;
                case ScriptAction.KeyUp: keys.Remove(e.Key); input.ReleaseKey(e.Key); break;
                case ScriptAction.MouseMove: Mouse = e.Position; break;
                case ScriptAction.MouseDown: buttons[e.Button] = true; releaseAfterReport[e.Button] = false; break;
                case ScriptAction.MouseUp:
                    if (buttons[e.Button] && PressedThisFrame(e.Button)) releaseAfterReport[e.Button] = true;
                    else buttons[e.Button] = false;
                    break;
                case ScriptAction.TouchDown:
                case ScriptAction.TouchMove: touches[e.Id] = e.Position; break;
                case ScriptAction.TouchUp:
                    if (TouchedThisFrame(e.Id)) { touches[e.Id] = e.Position; liftAfterReport.Add(e.Id); }
                    else touches.Remove(e.Id);
                    break;
                case ScriptAction.PadAxis: PadUsed = true; padAxes[e.Button] = e.Value; break;
                case ScriptAction.PadDown: PadUsed = true; padButtons[e.Button] = true; padReleaseAfterReport[e.Button] = false; break;
                case ScriptAction.PadUp:
                    if (padButtons[e.Button] && Due(ScriptAction.PadDown, e.Button)) padReleaseAfterReport[e.Button] = true;
                    else padButtons[e.Button] = false;
                    break;
                case ScriptAction.Quit: QuitRequested = true; break;
            }
        }
    }

    private bool PressedThisFrame(int button) => Due(ScriptAction.MouseDown, button);

    private bool Due(ScriptAction action, int button)
    {
        foreach (var e in due)
            if (e.Action == action && e.Button == button) return true;
        return false;
    }

    private bool TouchedThisFrame(int id)
    {
        foreach (var e in due)
            if (e.Action == ScriptAction.TouchDown && e.Id == id) return true;
        return false;
    }

    /// <summary>Reports the script's fingers (and its left button as one) to a tracker, in bottom-left pixels.</summary>
    public void ReportTouches(TouchTracker tracker, int screenHeight)
    {
        foreach (var (id, p) in touches) tracker.Report(TouchSourceBase + id, Flip(p, screenHeight));
        if (buttons[0] && Mouse is { } m) tracker.Report(TouchSourceBase - 1, Flip(m, screenHeight));
    }

    public static Vector2 Flip(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);
}

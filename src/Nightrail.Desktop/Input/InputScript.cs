/*
 * Turns the text of an input script into a checked, time-ordered list of events that
 * ScriptPlayback later steps through. Load reads the file and hands its lines to Parse, which
 * strips comments, splits each line into words and passes them to ParseLine; pad events go on to
 * PadLine. The line parsers share one contract: true with the event, or false with the reason in
 * why. Parse gathers those reasons over the whole file before it gives up, so one attempt shows
 * the mistake on each bad line.
 */
using System.Globalization;
using System.Numerics;
using Nightrail.Engine;

namespace Nightrail.Desktop.Input;

/// <summary>
/// Playback switches on these, and the action decides which fields of the event carry meaning: Key
/// for keys, Id and Position for touches, Button as an array index for mouse and pad.
/// </summary>
public enum ScriptAction { KeyDown, KeyUp, MouseMove, MouseDown, MouseUp, TouchDown, TouchMove, TouchUp, PadAxis, PadDown, PadUp, Quit }

/// <summary>One timed input event: at <see cref="Time"/> seconds of unscaled game time from the first frame.</summary>
public readonly record struct ScriptEvent(double Time, ScriptAction Action, string Key = "", int Button = 0, int Id = 0, Vector2 Position = default, int Line = 0, float Value = 0f);

/// <summary>
/// A timed list of input events read from a text file, one a line, <c>#</c> starting a comment:
/// <c>TIME key down|up NAME</c>, <c>TIME mouse move X Y</c>, <c>TIME mouse down|up left|right|middle</c>,
/// <c>TIME touch down|move|up ID X Y</c>, <c>TIME pad axis NAME VALUE</c> (LeftX … RightTrigger, -1..1, sticks'
/// y positive down), <c>TIME pad down|up BUTTON</c> (A, B, X, Y, LB, RB, Back, Start, DpadUp …, LeftStick,
/// RightStick), <c>TIME quit</c>. Key names are the window library's without
/// their prefix (<c>W</c>, <c>SPACE</c>, <c>LEFT_SHIFT</c>) or the game's own (<c>LeftShift</c>);
/// X and Y are window pixels from the top-left corner.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Private so that a script comes from Parse, already sorted; playback stops at the first event
    /// that is not yet due and relies on that order.
    /// </summary>
    private InputScript(List<ScriptEvent> events) => Events = events;

    /// <summary>The events in time order (events at the same time keep the file's order).</summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>Reads a script; every bad line is reported with its number and no script is made.</summary>
    public static InputScript? Load(string path, List<string> errors)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A file that cannot be read ends up in the same error list as a bad line, so callers
            // handle one kind of failure.
            errors.Add($"--input-script {path}: cannot be read: {e.Message}");
            return null;
        }
        return Parse(lines, path, errors);
    }

    /// <summary>
    /// The source is used just to label messages. Lines that hold no events give an empty script,
    /// not null.
    /// </summary>
    public static InputScript? Parse(IReadOnlyList<string> lines, string source, List<string> errors)
    {
        // The caller's list may already hold errors from elsewhere, so failure is judged by
        // growth, not by the list being non-empty.
        int before = errors.Count;
        var events = new List<ScriptEvent>();
        for (int i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            // The comment sign cuts anywhere, even inside a word. A line left blank is skipped but
            // still counts, so reported numbers match the file.
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (ParseLine(words, i + 1, out var e, out var why)) events.Add(e);
            else errors.Add($"{source}: line {i + 1}: {why}: \"{lines[i].Trim()}\"");
        }
        if (errors.Count > before) return null;
        // A stable sort: events of one instant stay in the order they were written.
        var ordered = events.Select((e, index) => (e, index)).OrderBy(p => p.e.Time).ThenBy(p => p.index).Select(p => p.e).ToList();
        return new InputScript(ordered);
    }

    /// <summary>
    /// Needs at least one word, since the time is read unchecked from w[0]; Parse skips blank lines
    /// first.
    /// </summary>
    private static bool ParseLine(string[] w, int line, out ScriptEvent e, out string why)
    {
        e = default;
        why = "";
        // The invariant culture makes 0.5 mean the same on every machine. NaN and infinity can
        // parse as doubles, hence the finite test.
        if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
        {
            why = "the time must be a number of seconds, 0 or more";
            return false;
        }
        if (w.Length < 2) { why = "an event (key, mouse, touch, pad or quit) must follow the time"; return false; }
        string kind = w[1].ToLowerInvariant();
        switch (kind)
        {
            case "quit":
                if (w.Length != 2) { why = "quit takes nothing after it"; return false; }
                e = new ScriptEvent(time, ScriptAction.Quit, Line: line);
                return true;
            case "key":
                if (w.Length != 4 || !UpOrDown(w[2], out bool down)) { why = "expected: TIME key down|up NAME"; return false; }
                // The event stores the game's name, not the spelling in the script, so LEFT_SHIFT
                // down and LeftShift up act on the same key.
                if (KeyNameMap.Find(w[3]) is not { } name) { why = $"no key is named {w[3]}"; return false; }
                e = new ScriptEvent(time, down ? ScriptAction.KeyDown : ScriptAction.KeyUp, Key: name, Line: line);
                return true;
            case "mouse":
                // A move has five words and a button event four, so the move is tried first; a
                // move missing its Y falls through to the usage message below.
                if (w.Length == 5 && w[2].Equals("move", StringComparison.OrdinalIgnoreCase))
                {
                    if (!Point(w[3], w[4], out var p)) { why = "X and Y must be numbers of pixels"; return false; }
                    e = new ScriptEvent(time, ScriptAction.MouseMove, Position: p, Line: line);
                    return true;
                }
                if (w.Length != 4 || !UpOrDown(w[2], out bool pressed)) { why = "expected: TIME mouse move X Y, or TIME mouse down|up left|right|middle"; return false; }
                // The numbers index playback's three-element button arrays; -1 marks an unknown
                // word and is refused before an event is made.
                int button = w[3].ToLowerInvariant() switch { "left" => 0, "right" => 1, "middle" => 2, _ => -1 };
                if (button < 0) { why = "the button must be left, right or middle"; return false; }
                e = new ScriptEvent(time, pressed ? ScriptAction.MouseDown : ScriptAction.MouseUp, Button: button, Line: line);
                return true;
            case "touch":
                if (w.Length != 6) { why = "expected: TIME touch down|move|up ID X Y"; return false; }
                // The nullable cast gives the switch a null result for an unknown word, kept apart
                // from the real actions.
                var action = w[2].ToLowerInvariant() switch { "down" => ScriptAction.TouchDown, "move" => ScriptAction.TouchMove, "up" => ScriptAction.TouchUp, _ => (ScriptAction?)null };
                if (action is null) { why = "a touch goes down, moves or goes up"; return false; }
                if (!int.TryParse(w[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id < 0 || id > 63) { why = "the finger id must be a whole number from 0 to 63"; return false; }
                if (!Point(w[4], w[5], out var at)) { why = "X and Y must be numbers of pixels"; return false; }
                e = new ScriptEvent(time, action.Value, Id: id, Position: at, Line: line);
                return true;
            case "pad":
                return PadLine(w, time, line, out e, out why);
            default:
                why = $"unknown event '{w[1]}' (key, mouse, touch, pad or quit)";
                return false;
        }
    }

    private static bool PadLine(string[] w, double time, int line, out ScriptEvent e, out string why)
    {
        e = default;
        why = "";
        if (w.Length == 5 && w[2].Equals("axis", StringComparison.OrdinalIgnoreCase))
        {
            // Enum.TryParse also accepts digits, so "2" could pass as an axis; the int.TryParse
            // test refuses it and leaves names as the way to pick one.
            if (!Enum.TryParse<GamepadAxis>(w[3], ignoreCase: true, out var axis) || !Enum.IsDefined(axis) || int.TryParse(w[3], out _))
            {
                why = $"no pad axis is named {w[3]} ({string.Join(", ", Enum.GetNames<GamepadAxis>())})";
                return false;
            }
            // NaN fails neither range comparison, so the finite test is what stops it. Both -1 and
            // 1 are accepted.
            if (!float.TryParse(w[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value) || value < -1f || value > 1f)
            {
                why = "the axis value must be a number from -1 to 1";
                return false;
            }
            // Button carries the axis number here, which playback uses as its index into the axis
            // values.
            e = new ScriptEvent(time, ScriptAction.PadAxis, Key: axis.ToString(), Button: (int)axis, Line: line, Value: value);
            return true;
        }
        if (w.Length != 4 || !UpOrDown(w[2], out bool down)) { why = "expected: TIME pad axis NAME VALUE, or TIME pad down|up BUTTON"; return false; }
        if (!Enum.TryParse<GamepadButton>(w[3], ignoreCase: true, out var button) || !Enum.IsDefined(button) || int.TryParse(w[3], out _))
        {
            why = $"no pad button is named {w[3]} ({string.Join(", ", Enum.GetNames<GamepadButton>())})";
            return false;
        }
        e = new ScriptEvent(time, down ? ScriptAction.PadDown : ScriptAction.PadUp, Key: button.ToString(), Button: (int)button, Line: line);
        return true;
    }

    private static bool UpOrDown(string word, out bool down)
    {
        // False in down means either "up" or an unknown word; the return value tells them apart,
        // so "left" gives false for both.
        down = word.Equals("down", StringComparison.OrdinalIgnoreCase);
        return down || word.Equals("up", StringComparison.OrdinalIgnoreCase);
    }

    private static bool Point(string xs, string ys, out Vector2 p)
    {
        p = default;
        // Finite is the sole limit: negative or off-window pixels are accepted.
        if (!float.TryParse(xs, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(ys, NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y)) return false;
        p = new Vector2(x, y);
        return true;
    }
}

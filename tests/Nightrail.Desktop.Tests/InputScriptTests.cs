/*
 * Checks the text format that InputScript.Parse reads and the key names that KeyNameMap.Find
 * accepts. Parse gets the lines, a source name and a list that it fills with errors. Good input
 * must give events in time order with an empty list, while any bad line must give null and an
 * error that names its line. The remaining tests pin the pad events, the reporting of several
 * errors at once and the spellings of key names.
 */
using Nightrail.Desktop.Input;
using Nightrail.Engine;

namespace Nightrail.Desktop.Tests;

/// <summary>The input script's format: what a line may say, and how a bad line is refused.</summary>
public class InputScriptTests
{
    [Fact]
    public void A_script_reads_every_kind_of_event_in_time_order()
    {
        var errors = new List<string>();
        // The lines stand out of time order on purpose, so the result shows that Parse sorts them;
        // the comment and the empty line must add no event.
        var script = InputScript.Parse(
        [
            "# a comment line",
            "1.5 key up LEFT_SHIFT   # trailing comment",
            "0 key down W",
            "0.5 mouse move 640 360",
            "0.5 mouse down right",
            "0.25 touch down 2 100 200.5",
            "0.3 touch move 2 110 200",
            "0.4 touch up 2 110 200",
            "1.5 key down SPACE",
            "",
            "3 quit",
        ], "s", errors);
        Assert.Empty(errors);
        Assert.NotNull(script);
        var e = script.Events;
        // Equal times occur twice, at 0.5 and 1.5, so the sort has to be stable for the index
        // checks below to hold.
        Assert.Equal([0, 0.25, 0.3, 0.4, 0.5, 0.5, 1.5, 1.5, 3], e.Select(x => x.Time));
        // Line is 3 because line numbers count the comment that opens the script, although this
        // event sorts first.
        Assert.Equal(new ScriptEvent(0, ScriptAction.KeyDown, Key: "W", Line: 3), e[0]);
        Assert.Equal("LeftShift", e[6].Key);          // same time: the file's order
        Assert.Equal(ScriptAction.KeyUp, e[6].Action);
        Assert.Equal("Space", e[7].Key);
        // At 0.5 the mouse move was written before the press, so the press is e[5]; the right
        // button reads as 1.
        Assert.Equal(1, e[5].Button);
        Assert.Equal(new System.Numerics.Vector2(100, 200.5f), e[1].Position);
        Assert.Equal(ScriptAction.Quit, e[^1].Action);
    }

    /// <summary>
    /// Each message is matched as a part of the error. The number cases go beyond what parsing
    /// alone would refuse: -1, NaN and infinity parse as floating-point values but must be
    /// rejected. Likewise "2" is no axis name, though Enum.TryParse would take it as a number.
    /// </summary>
    [Theory]
    [InlineData("abc key down W", "line 1: the time must be a number")]
    [InlineData("-1 key down W", "line 1: the time must be a number")]
    [InlineData("NaN quit", "line 1: the time must be a number")]
    [InlineData("1 key press W", "line 1: expected: TIME key down|up NAME")]
    [InlineData("1 key down NOPE", "line 1: no key is named NOPE")]
    [InlineData("1 mouse move 10", "line 1: expected: TIME mouse move X Y")]
    [InlineData("1 mouse move 10 infinity", "line 1: X and Y must be numbers")]
    [InlineData("1 mouse down thumb", "line 1: the button must be left, right or middle")]
    [InlineData("1 touch down x 1 2", "line 1: the finger id must be a whole number")]
    [InlineData("1 touch hover 1 1 2", "line 1: a touch goes down, moves or goes up")]
    [InlineData("1 quit now", "line 1: quit takes nothing after it")]
    [InlineData("1 jump", "line 1: unknown event 'jump'")]
    [InlineData("1", "line 1: an event")]
    [InlineData("1 pad axis LeftZ 0.5", "line 1: no pad axis is named LeftZ")]
    [InlineData("1 pad axis 2 0.5", "line 1: no pad axis is named 2")]
    [InlineData("1 pad axis LeftX 1.5", "line 1: the axis value must be a number from -1 to 1")]
    [InlineData("1 pad axis LeftX nan", "line 1: the axis value must be a number from -1 to 1")]
    [InlineData("1 pad axis LeftX", "line 1: expected: TIME pad axis NAME VALUE")]
    [InlineData("1 pad press A", "line 1: expected: TIME pad axis NAME VALUE, or TIME pad down|up BUTTON")]
    [InlineData("1 pad down Turbo", "line 1: no pad button is named Turbo")]
    public void A_bad_line_is_reported_with_its_number_and_no_script_is_made(string line, string message)
    {
        var errors = new List<string>();
        Assert.Null(InputScript.Parse([line], "s.txt", errors));
        Assert.Single(errors);
        Assert.Contains(message, errors[0]);
        // The source name passed to Parse leads the error, so a reader can tell which script is
        // meant.
        Assert.StartsWith("s.txt: ", errors[0]);
    }

    [Fact]
    public void Pad_lines_read_axes_with_their_values_and_buttons_by_name_in_any_case()
    {
        var errors = new List<string>();
        var script = InputScript.Parse(["0.5 pad axis lefty -1", "0.5 pad down a", "0.6 pad up A", "1 pad axis RightTrigger 0.25", "2 pad down DpadLeft"], "s", errors);
        Assert.Empty(errors);
        var e = script!.Events;
        // The written "lefty" comes back as the enum's own spelling in Key, with the axis number
        // in Button and the position in Value. The value -1 is the lowest one allowed and must be
        // accepted.
        Assert.Equal(new ScriptEvent(0.5, ScriptAction.PadAxis, Key: "LeftY", Button: (int)GamepadAxis.LeftY, Line: 1, Value: -1f), e[0]);
        Assert.Equal((ScriptAction.PadDown, (int)GamepadButton.A), (e[1].Action, e[1].Button));
        Assert.Equal(ScriptAction.PadUp, e[2].Action);
        Assert.Equal(0.25f, e[3].Value);
        Assert.Equal((int)GamepadButton.DpadLeft, e[4].Button);
    }

    [Fact]
    public void Every_bad_line_is_reported_not_just_the_first()
    {
        var errors = new List<string>();
        Assert.Null(InputScript.Parse(["0 key down W", "x", "# fine", "2 key down ???"], "s", errors));
        Assert.Equal(2, errors.Count);
        Assert.Contains("line 2", errors[0]);
        Assert.Contains("line 4", errors[1]);
    }

    /// <summary>
    /// Case and underscores make no difference to the lookup: LEFT_SHIFT and LeftShift both give
    /// LeftShift, and KP_0 gives Kp0.
    /// </summary>
    [Theory]
    [InlineData("SPACE", "Space")]
    [InlineData("space", "Space")]
    [InlineData("LEFT_SHIFT", "LeftShift")]
    [InlineData("LeftShift", "LeftShift")]
    [InlineData("F12", "F12")]
    [InlineData("KP_0", "Kp0")]
    [InlineData("W", "W")]
    public void Key_names_take_the_window_librarys_spelling_or_the_games(string written, string name) =>
        Assert.Equal(name, KeyNameMap.Find(written));
}

/*
 * Drives buttons, a slider, an input field and a dropdown with simulated touches and checks how
 * each reacts. Each test builds a TestWorld and a UiScene, hangs its controls under the canvas,
 * then calls Touches once per simulated frame. The finger id ties the frames of one press
 * together, so a press needs a Began in one call and an Ended or Canceled in a later one. No test
 * here asks for a layout, so the hits rely on dispatch finding the elements where their anchors
 * put them.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>
    /// Middle of the default 1920 by 1080 screen, where an element with default anchors and
    /// position has its pivot. The tests reach other points by offsets from it, and y grows
    /// upwards.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    /// <summary>One frame of input: this frame's touches (and whatever was typed) dispatched, then the frame's edges cleared.</summary>
    private static void Touches(World world, params Touch[] touches)
    {
        // Process has to run between the other two calls: before SetTouches it would see the
        // previous frame, and after EndFrame the edges would be gone. Calling with no touches is
        // still a full frame, which is how typed text is handled with no finger down.
        world.Input.SetTouches(touches);
        world.UI.Events.Process();
        world.Input.EndFrame();
    }

    /// <summary>
    /// The last argument stays zero, so the 35 units of drag expected further down have to come
    /// from the positions of successive frames.
    /// </summary>
    private static Touch Finger(int id, TouchPhase phase, Vector2 at) => new(id, phase, at, Vector2.Zero);

    /// <summary>
    /// Turns each callback into one line, so a single list comparison checks kind, order and
    /// pointer id together. Only the X of a drag is kept, since the test moves its finger sideways.
    /// </summary>
    private sealed class Journal : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public readonly List<string> Lines = new();
        public void OnPointerDown(PointerEventData e) => Lines.Add($"down {e.pointerId}");
        public void OnPointerUp(PointerEventData e) => Lines.Add($"up {e.pointerId}");
        public void OnDrag(PointerEventData e) => Lines.Add($"drag {e.pointerId} {e.delta.X}");
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_once_and_tells_down_and_up_with_the_pointer_id()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var button = ui.Image("button", size: new Vector2(200, 100)).gameObject.AddComponent<Button>();
        var log = new List<string>();
        button.onClick.AddListener(() => log.Add("click"));
        button.onPointerDown.AddListener(e => log.Add($"down {e.pointerId}"));
        button.onPointerUp.AddListener(e => log.Add($"up {e.pointerId}"));

        Touches(t.World, Finger(3, TouchPhase.Began, Centre));
        Assert.True(button.isPressed);
        Assert.Equal(button.colors.pressedColor, button.targetGraphic!.stateTint);
        Touches(t.World, Finger(3, TouchPhase.Stationary, Centre));
        // Released 20 units off centre, well inside the button's half width of 100, so this still
        // counts as a click. The up must be told before the click.
        Touches(t.World, Finger(3, TouchPhase.Ended, Centre + new Vector2(20, 0)));
        Assert.Equal(new[] { "down 3", "up 3", "click" }, log);
        Assert.Equal(button.colors.normalColor, button.targetGraphic!.stateTint);
    }

    [Theory]
    [InlineData(300f, TouchPhase.Ended)]    // released off the button
    [InlineData(0f, TouchPhase.Canceled)]   // the platform gave the touch up
    public void A_press_that_ends_off_the_button_or_is_cancelled_does_not_click(float releaseOffset, TouchPhase end)
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var button = ui.Image("button", size: new Vector2(200, 100)).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Touches(t.World, Finger(0, TouchPhase.Began, Centre));
        // An offset of 300 lies beyond the half width of 100. The cancelled touch ends on the
        // button itself, so there only the phase can hold the click back.
        Touches(t.World, Finger(0, end, Centre + new Vector2(releaseOffset, 0)));
        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void Two_fingers_work_two_controls_at_once_and_drags_go_to_the_pressing_finger_only()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        // The stick covers x 310 to 610 and the button x 1360 to 1560, so neither finger can touch
        // the other's control.
        var stick = ui.Image("stick", position: new Vector2(-500, 0), size: new Vector2(300, 300)).gameObject.AddComponent<Journal>();
        var fire = ui.Image("fire", position: new Vector2(500, 0), size: new Vector2(200, 200)).gameObject.AddComponent<Button>();
        int shots = 0;
        fire.onClick.AddListener(() => shots++);
        var left = Centre + new Vector2(-500, 0);
        var right = Centre + new Vector2(500, 0);

        Touches(t.World, Finger(0, TouchPhase.Began, left));
        Touches(t.World, Finger(0, TouchPhase.Moved, left + new Vector2(5, 0)), Finger(1, TouchPhase.Began, right));
        // The drag reported here is 40 - 5 = 35, measured from the last frame's position and not
        // from the press point.
        Touches(t.World, Finger(0, TouchPhase.Moved, left + new Vector2(40, 0)), Finger(1, TouchPhase.Ended, right));
        Touches(t.World, Finger(0, TouchPhase.Ended, left + new Vector2(40, 0)));

        Assert.Equal(1, shots);
        // Under the drag threshold the first move is no drag; past it every move is.
        Assert.Equal(new[] { "down 0", "drag 0 35", "up 0" }, stick.Lines);
    }

    [Fact]
    public void A_slider_follows_the_pointer_along_its_track_within_its_range()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var track = ui.Image("slider", size: new Vector2(400, 40));
        var fill = ui.Element("fill", track.transform);
        var slider = track.gameObject.AddComponent<Slider>(s => { s.minValue = 0; s.maxValue = 10; s.fillRect = fill; });
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The track runs from x 760 to 1160, so a press at 860 is a quarter of the way along: 0.25
        // * 10 = 2.5.
        Touches(t.World, Finger(0, TouchPhase.Began, Centre + new Vector2(-100, 0)));
        Assert.Equal(2.5f, slider.value, 3);
        // This point is 200 units past the track's end. The slider still follows, because it took
        // the press, and stops at maxValue.
        Touches(t.World, Finger(0, TouchPhase.Moved, Centre + new Vector2(400, 0)));
        Assert.Equal(10f, slider.value);
        Assert.Equal(new Vector2(1, 1), fill.anchorMax);
        slider.wholeNumbers = true;
        // Rounded to 4 before the listener hears it. Switching wholeNumbers on adds no entry to
        // the list, as 10 is whole already.
        slider.value = 3.6f;
        Assert.Equal(4f, slider.value);
        Assert.Equal(new[] { 2.5f, 10f, 4f }, values);
    }

    [Fact]
    public void Pressing_a_field_takes_the_keyboard_and_typing_edits_it_until_enter()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var box = ui.Image("name field", size: new Vector2(400, 60));
        var shown = ui.Element("text", box.transform).gameObject.AddComponent<Text>();
        var field = box.gameObject.AddComponent<InputField>(f => { f.textComponent = shown; f.characterLimit = 8; });
        string? ended = null;
        field.onEndEdit.AddListener(s => ended = s);

        Touches(t.World, Finger(0, TouchPhase.Began, Centre));
        Assert.True(field.isFocused);
        // Characters are taken in order, so the three backspaces remove exactly "<b>" and leave
        // "Ana".
        t.World.Input.AddTypedText("Ana<b>\b\b\b");
        Touches(t.World, Finger(0, TouchPhase.Ended, Centre));
        Assert.Equal("Ana", field.text);
        // With three characters in place and a limit of eight, only the first five, "lia d", are
        // accepted.
        t.World.Input.AddTypedText("lia de Sousa");
        Touches(t.World);
        Assert.Equal("Analia d", field.text);           // the limit holds
        Assert.Equal(8, shown.caretIndex);

        // The line feed ends the edit instead of joining the text. The caret index then drops to
        // -1, which stands for no caret.
        t.World.Input.AddTypedText("\n");
        Touches(t.World);
        Assert.False(field.isFocused);
        Assert.Equal("Analia d", ended);
        Assert.Equal(-1, shown.caretIndex);

        // With the limit at 0 all 20 characters are kept, and the label shows the tags as typed
        // instead of colouring the x.
        field.characterLimit = 0;
        field.text = "<color=red>x</color>";
        Assert.Equal("<color=red>x</color>", shown.GetLayout(new ApproximateTextMeasurer(), 400).Shown);
    }

    [Fact]
    public void A_dropdown_opens_a_list_over_the_canvas_and_a_tap_on_an_item_picks_it()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var box = ui.Image("fps", size: new Vector2(300, 60));
        var caption = ui.Element("caption", box.transform).gameObject.AddComponent<Text>();
        var dropdown = box.gameObject.AddComponent<Dropdown>(d => { d.captionText = caption; d.itemHeight = 50; });
        dropdown.AddOptions(["60", "30"]);
        int picked = -1;
        dropdown.onValueChanged.AddListener(v => picked = v);

        Touches(t.World, Finger(0, TouchPhase.Began, Centre));
        Touches(t.World, Finger(0, TouchPhase.Ended, Centre));
        Assert.True(dropdown.isExpanded);
        // The list hangs under the box; its second item is 75 units below the box's centre line.
        var second = Centre + new Vector2(0, -30 - 75);
        // The box reaches 30 units below its centre and the second 50-unit item has its middle 50
        // + 25 = 75 below that edge, so the point is at y 540 - 105 = 435. Item names count from
        // 0, like the index the listener receives.
        Assert.StartsWith("Item 1", UIRaycaster.Raycast(t.World, second)!.name);
        Touches(t.World, Finger(0, TouchPhase.Began, second));
        Touches(t.World, Finger(0, TouchPhase.Ended, second));
        Assert.Equal(1, picked);
        Assert.Equal("30", caption.text);
        Assert.False(dropdown.isExpanded);
    }
}

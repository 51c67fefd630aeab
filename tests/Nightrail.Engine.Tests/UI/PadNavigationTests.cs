/*
 * Drives menus with simulated pad presses and checks the highlighted button, the clicks and the
 * back action. Column builds a vertical list of buttons whose clicks add their names to a log, and
 * Tap sends one press and release through the UI's event processing. Each test lays out its column
 * before tapping. The selection lives in the world's Navigation object and carries over between
 * taps, so every expected highlight depends on the taps before it.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.UI;

/// <summary>Menus driven by the pad: the d-pad moves the highlight, A presses, B goes back.</summary>
public class PadNavigationTests
{
    /// <summary>One frame in which the pad's <paramref name="button"/> goes down (and comes up at the frame's end).</summary>
    private static void Tap(World world, GamepadButton button)
    {
        world.Input.Gamepad.SetButton(button, true);
        world.UI.Events.Process();
        // EndFrame comes after Process, so the press is still new when the UI looks at it.
        world.Input.EndFrame();
        world.Input.Gamepad.SetButton(button, false);
        // The release gets its own pass, so tapping the same button again counts as a new press.
        world.UI.Events.Process();
        world.Input.EndFrame();
    }

    private static (Button[] buttons, List<string> log) Column(UiScene ui, params string[] names)
    {
        var log = new List<string>();
        var buttons = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Each pass has its own copy for the listener to capture. Capturing i instead would
            // leave it at names.Length by the time a click came, outside the array.
            string name = names[i];
            // The centres step down by 150: 200, 50, -100 for three names. At a height of 100 that
            // leaves gaps of 50.
            buttons[i] = ui.Image(name, position: new Vector2(0, 200 - 150 * i), size: new Vector2(300, 100)).gameObject.AddComponent<Button>();
            buttons[i].onClick.AddListener(() => log.Add(name));
        }
        return (buttons, log);
    }

    [Fact]
    public void The_dpad_walks_the_highlight_down_and_up_a_column_and_A_presses_the_highlighted_button()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var (b, log) = Column(ui, "play", "options", "quit");
        ui.Layout();

        Tap(t.World, GamepadButton.DpadDown);          // the first press only shows the highlight
        Assert.Same(b[0], t.World.UI.Navigation.Selected);
        // The highlight borrows the button's pressed colour, so this tint does not mean that a
        // click happened.
        Assert.Equal(b[0].colors.pressedColor, b[0].targetGraphic!.stateTint);
        Tap(t.World, GamepadButton.DpadDown);
        Tap(t.World, GamepadButton.DpadDown);
        Assert.Same(b[2], t.World.UI.Navigation.Selected);
        Tap(t.World, GamepadButton.DpadDown);          // nothing further down: it stays
        Assert.Same(b[2], t.World.UI.Navigation.Selected);
        Tap(t.World, GamepadButton.DpadUp);
        Assert.Same(b[1], t.World.UI.Navigation.Selected);
        // Moving the highlight away has to put the normal tint back.
        Assert.Equal(b[0].colors.normalColor, b[0].targetGraphic!.stateTint);
        Tap(t.World, GamepadButton.A);
        Assert.Equal(["options"], log);
    }

    [Fact]
    public void B_presses_the_back_button_or_raises_the_back_event_when_the_menu_has_none()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var (b, log) = Column(ui, "resume", "back");
        ui.Layout();
        int backs = 0;
        t.World.UI.Navigation.onBack.AddListener(() => backs++);

        // No button is marked as back yet, so the press raises the event instead.
        Tap(t.World, GamepadButton.B);
        Assert.Equal(1, backs);
        b[1].isBack = true;
        Tap(t.World, GamepadButton.B);
        Assert.Equal(["back"], log);
        // Still 1: a press handled by the back button must not raise the event as well.
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_canvas_that_declines_pad_navigation_and_buttons_that_are_off_are_skipped()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var (b, log) = Column(ui, "a", "b", "c");
        ui.Layout();
        b[1].interactable = false;
        Tap(t.World, GamepadButton.DpadDown);
        Tap(t.World, GamepadButton.DpadDown);
        // The first tap shows the highlight on "a"; the second passes over the disabled "b" and
        // lands on "c".
        Assert.Same(b[2], t.World.UI.Navigation.Selected);

        ui.Canvas.padNavigation = false;
        Tap(t.World, GamepadButton.A);
        // "c" was highlighted when the canvas opted out, so a stale selection would have been
        // pressed here.
        Assert.Empty(log);
        // The press is left unconsumed, so the game may use it.
        Assert.False(t.World.UI.Navigation.consumedThisFrame);
        Assert.Null(t.World.UI.Navigation.Selected);
    }

    /// <summary>
    /// In all three cases nothing is clicked or highlighted; they differ only in whether the press
    /// is consumed.
    /// </summary>
    [Theory]
    [InlineData("not navigable")]
    [InlineData("navigation off")]
    [InlineData("held for a binding")]
    public void A_button_the_pad_may_not_highlight_or_navigation_that_is_off_or_held_presses_nothing(string why)
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var (b, log) = Column(ui, "only");
        ui.Layout();
        var nav = t.World.UI.Navigation;
        switch (why)
        {
            case "not navigable": b[0].padNavigable = false; break;
            case "navigation off": nav.enabled = false; break;
            default: nav.heldForBinding = true; break;
        }
        // Sent without Tap, because consumedThisFrame has to be read before EndFrame closes the
        // frame.
        t.World.Input.Gamepad.SetButton(GamepadButton.A, true);
        t.World.UI.Events.Process();
        // Held for a binding, the press is the binding's: the game must not act on it either.
        Assert.Equal(why == "held for a binding", nav.consumedThisFrame);
        t.World.Input.EndFrame();
        Tap(t.World, GamepadButton.A);
        Assert.Empty(log);
        Assert.Null(nav.Selected);
    }
}

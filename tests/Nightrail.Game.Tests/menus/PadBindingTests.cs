namespace Nightrail.Game.Tests.menus;

/// <summary>The controls page with a pad: a row waiting for its key takes a pad button for the row's pad action.</summary>
public sealed class PadBindingTests : IDisposable
{
    private readonly MenuWorld files = new();

    public void Dispose() => files.Dispose();

    private static void Tap(GameTestWorld t, GamepadButton button)
    {
        t.World.Input.Gamepad.SetButton(button, true);
        t.Step();
        t.World.Input.Gamepad.SetButton(button, false);
        t.Step();
    }

    /// <summary>Frame step 3 with no device: the interface dispatches (and the pad drives its menus).</summary>
    private sealed class InterfaceOnly : IInputSlot
    {
        public void Poll(World world) => world.UI.Events.Process();
    }

    private static ControlsPage OpenControls(GameTestWorld t)
    {
        t.World.InputBackend = new InterfaceOnly();
        MenuWorld.BootToMenu(t);
        Menu.Current!.ShowPanel(Menu.PanelControls);
        t.Step();
        return Menu.Current.controlsPanel!.GetComponent<ControlsPage>()!;
    }

    [Fact]
    public void A_pad_button_binds_the_rows_pad_action_a_taken_one_is_refused_and_reset_restores_both()
    {
        using var t = files.Start();
        var page = OpenControls(t);
        Assert.Equal("A", page.padLabels[7].text);
        Assert.Equal("Start", page.padLabels[ControlsPage.PauseRow].text);
        Assert.Equal(KeyNames.Escape, page.keyLabels[ControlsPage.PauseRow].text);

        page.Pick(7); // jump
        t.Step();
        Tap(t, GamepadButton.Y); // the look-back's
        Assert.Equal(7, page.Waiting);
        Assert.Equal(Translations.Tr("That button is taken by another action."), page.status!.text);
        Tap(t, GamepadButton.A); // its own button: a binding to the same, and the wait ends (the menu does not take the A)
        Assert.Equal(-1, page.Waiting);
        Assert.Equal(Menu.PanelControls, Menu.Current!.ShownPanel);

        page.Pick(7);
        t.Step();
        Tap(t, GamepadButton.RightStick);
        Assert.Equal(-1, page.Waiting);
        Assert.Equal("RightStick", page.padLabels[7].text);
        Assert.Equal("RightStick", t.World.Settings.GetString(GamepadBindings.Jump));
        Assert.Equal(KeyNames.Space, KeyBindings.KeyOf(t.World.Settings, 7)); // the key stays

        page.Pick(0); // forward: the pad walks with its stick
        t.Step();
        Tap(t, GamepadButton.X);
        Assert.Equal(Translations.Tr("This action has no pad button."), page.status!.text);

        page.ResetDefaults();
        Assert.Equal("A", page.padLabels[7].text);
        Assert.False(t.World.Settings.HasKey(GamepadBindings.Jump));
    }

    [Fact]
    public void The_dpad_and_A_pick_a_row_and_B_leaves_the_page()
    {
        using var t = files.Start();
        var page = OpenControls(t);
        Tap(t, GamepadButton.DpadDown);   // the highlight shows on the first row
        Assert.Equal("Bind Forward", t.World.UI.Navigation.Selected?.name);
        Tap(t, GamepadButton.A);
        Assert.Equal(0, page.Waiting);
        Tap(t, GamepadButton.DpadUp);     // a pad press while waiting is for the binding: forward has none
        Assert.Equal(0, page.Waiting);
        page.ResetDefaults();
        Tap(t, GamepadButton.B);
        Assert.Equal(Menu.PanelSettings, Menu.Current!.ShownPanel);
    }
}

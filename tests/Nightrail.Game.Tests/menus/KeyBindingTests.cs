/*
 * Drives the controls page as a player would: pick an action by its index, tap a key, then look at
 * the page and the settings. While a key is awaited, Waiting holds the action's index; otherwise
 * it is -1. Each test gets its own MenuWorld, so bindings stored by one do not reach another.
 */
namespace Nightrail.Game.Tests.menus;

/// <summary>The controls page: a key pressed after picking an action is bound and stored, unless another action has it.</summary>
public sealed class KeyBindingTests : IDisposable
{
    private readonly MenuWorld files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// Press and release each get their own step, so the world runs a frame with the key down
    /// before it comes up.
    /// </summary>
    private static void Tap(GameTestWorld t, string key)
    {
        t.World.Input.PressKey(key);
        t.Step();
        t.World.Input.ReleaseKey(key);
        t.Step();
    }

    private static ControlsPage OpenControls(GameTestWorld t)
    {
        MenuWorld.BootToMenu(t);
        Menu.Current!.ShowPanel(Menu.PanelControls);
        t.Step();
        return Menu.Current.controlsPanel!.GetComponent<ControlsPage>()!;
    }

    [Fact]
    public void A_new_key_is_bound_stored_and_kept_after_a_restart()
    {
        var t = files.Start();
        var page = OpenControls(t);
        page.Pick(7); // jump
        t.Step();
        Tap(t, "J");
        Assert.Equal(-1, page.Waiting);
        Assert.Equal("J", page.keyLabels[7].text);
        // The world is closed first, then a fresh SettingsStore reads the same path, so the J
        // found there was really written to the file.
        MenuWorld.Close(t);

        var stored = new SettingsStore(files.FilePath, new ListLogSink());
        Assert.Equal("J", stored.GetString(PlayerSettingKeys.Jump));
    }

    [Theory]
    [InlineData("W")]          // forward's key
    [InlineData("LeftShift")]  // run's key
    public void A_key_that_another_action_has_is_refused_and_the_old_key_stays(string taken)
    {
        using var t = files.Start();
        var page = OpenControls(t);
        page.Pick(7);
        t.Step();
        Tap(t, taken);
        // A refused key leaves the page waiting for the same action, so another key can be tried
        // without picking again.
        Assert.Equal(7, page.Waiting);
        Assert.Equal(KeyNames.Space, KeyBindings.KeyOf(t.World.Settings, 7));
        Assert.Equal(Translations.Tr("That key is taken by another action."), page.status!.text);

        // Escape stops waiting and binds nothing; only a second Escape leaves the page.
        Tap(t, KeyNames.Escape);
        Assert.Equal(-1, page.Waiting);
        Assert.Equal(KeyNames.Space, KeyBindings.KeyOf(t.World.Settings, 7));
        Assert.Equal(Menu.PanelControls, Menu.Current!.ShownPanel);
        Tap(t, KeyNames.Escape);
        Assert.Equal(Menu.PanelSettings, Menu.Current.ShownPanel);
    }

    [Fact]
    public void Reset_puts_every_action_back_on_its_default_key()
    {
        using var t = files.Start();
        var page = OpenControls(t);
        Assert.True(KeyBindings.TryBind(t.World.Settings, 0, "I", out _));
        Assert.True(KeyBindings.TryBind(t.World.Settings, 1, "W", out _)); // forward's old key is free now
        // Action 0 needs W back while action 1 still holds it. A reset that bound the defaults one
        // by one with the taken-key check would be refused at the first action.
        page.ResetDefaults();
        for (int i = 0; i < KeyBindings.Count; i++)
            Assert.Equal(PlayerSettingKeys.Bindings[i].defaultKey, KeyBindings.KeyOf(t.World.Settings, i));
    }
}

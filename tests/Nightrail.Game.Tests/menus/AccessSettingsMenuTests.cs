/*
 * Checks that captions and interface scale take effect as soon as their widgets change, and that a
 * later world reads them back. Worlds started from the same MenuWorld share its stored settings,
 * which is how values pass from one to the next.
 */
namespace Nightrail.Game.Tests.menus;

/// <summary>The captions switch and the interface scale on the settings pages.</summary>
public sealed class AccessSettingsMenuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so stored settings do not leak
    /// between tests.
    /// </summary>
    private readonly MenuWorld files = new();

    public void Dispose() => files.Dispose();

    [Fact]
    public void The_main_menu_shows_captions_off_and_the_scale_at_100_and_both_are_stored_from_the_page()
    {
        using var t = files.Start();
        MenuWorld.BootToMenu(t);
        var w = Menu.Current!.widgets;
        Assert.Equal(0, w.captions!.value);
        Assert.Equal(100f, w.interfaceScale!.value);
        Assert.False(Captions.On);

        w.captions.value = 1;
        Assert.True(Captions.On);
        w.interfaceScale.value = 150f;
        Assert.Equal(150, t.World.Settings.GetInt(AccessSettingKeys.InterfaceScale));
        // The setting holds a whole percentage and the UI a factor: 150 becomes 1.5.
        Assert.Equal(1.5f, t.World.UI.UserScale);
        // The slider's range holds the scale to 75–150 %.
        w.interfaceScale.value = 20f;
        Assert.Equal(75, t.World.Settings.GetInt(AccessSettingKeys.InterfaceScale));
        Assert.Equal(0.75f, t.World.UI.UserScale);
    }

    [Fact]
    public void The_pause_menu_shows_the_stored_values()
    {
        using (var t = files.Start())
        {
            t.BootToGame();
            pausa.Current!.widgets.captions!.value = 1;
            pausa.Current.widgets.interfaceScale!.value = 120f;
            // Closed before the second world starts, so the values seen there can only come from
            // storage.
            MenuWorld.Close(t);
        }
        using var again = files.Start();
        again.BootToGame();
        Assert.Equal(1, pausa.Current!.widgets.captions!.value);
        Assert.Equal(120f, pausa.Current.widgets.interfaceScale!.value);
        Assert.Equal(1.2f, again.World.UI.UserScale, 4);
    }
}

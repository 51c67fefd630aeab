/*
 * Follows the interface size setting from its stored percentage to the canvases. The theory
 * compares each active canvas with a scale recorded before InterfaceScale.Set; the other test
 * checks that a value stored before start-up and one saved through SaveLoad both reach
 * UI.UserScale.
 */
using Nightrail.Game.Tests.player;

namespace Nightrail.Game.Tests.effects;

public class InterfaceScaleTests
{
    [Theory]
    [InlineData(100, 1f)]
    [InlineData(75, 0.75f)]
    [InlineData(150, 1.5f)]
    [InlineData(40, 0.75f)]
    [InlineData(400, 1.5f)]
    [InlineData(-5, 0.75f)]
    public void The_stored_scale_is_held_to_75_to_150_percent_and_reaches_every_canvas(int percent, float factor)
    {
        using var w = new PlayerTestWorld();
        // Must be recorded before Set, as the baseline that the factor multiplies.
        var plain = w.World.UI.Canvases.ToDictionary(c => c, c => c.scaleFactor);
        InterfaceScale.Set(percent);
        Assert.Equal(InterfaceScale.Clamp(percent), w.World.Settings.GetInt(AccessSettingKeys.InterfaceScale));
        Assert.Equal(factor, w.World.UI.UserScale);
        w.Step();
        Assert.NotEmpty(plain);
        int sw = w.World.Input.ScreenWidth, sh = w.World.Input.ScreenHeight;
        foreach (var (canvas, scale) in plain)
        {
            if (!canvas.isActiveAndEnabled) continue;
            var kept = canvas.keepOnScreen;
            // A canvas with no keepOnScreen size takes the factor in full, and so does any canvas
            // when the factor does not enlarge it.
            if (kept == Vector2.Zero || factor <= 1f) Assert.Equal(scale * factor, canvas.scaleFactor, 4);
            else
            {
                // A menu grows only while its whole layout stays on screen.
                Assert.InRange(canvas.scaleFactor, scale - 1e-4f, scale * factor + 1e-4f);
                // Either the canvas did not grow, or its layout fits the screen in both
                // directions, with half a pixel of slack.
                Assert.True(canvas.scaleFactor <= scale + 1e-4f || (kept.X * canvas.scaleFactor <= sw + 0.5f && kept.Y * canvas.scaleFactor <= sh + 0.5f));
            }
        }
        // Without an active unrestricted canvas, the loop could pass without having proved that
        // enlargement works.
        Assert.Contains(plain.Keys, c => c.keepOnScreen == Vector2.Zero && c.isActiveAndEnabled);
    }

    [Fact]
    public void The_scale_is_declared_and_a_stored_value_applies_when_the_game_starts()
    {
        using var w = new PlayerTestWorld(before: world => world.Settings.SetInt(AccessSettingKeys.InterfaceScale, 150));
        Assert.Contains(SaveLoad.DefaultKeys(), k => k.name == AccessSettingKeys.InterfaceScale);
        Assert.Equal(1.5f, w.World.UI.UserScale);
        // Written through the declared-key path (as a settings page does), it applies at once.
        SaveLoad.Save!.SaveData(AccessSettingKeys.InterfaceScale, 80);
        Assert.Equal(0.8f, w.World.UI.UserScale, 4);
    }
}

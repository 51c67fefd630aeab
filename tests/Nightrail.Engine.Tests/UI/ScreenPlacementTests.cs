/*
 * Checks that an element can be moved to a screen point and sized in canvas units under fixed and
 * stretched anchors. Each test lays out once, sets a value, reads it back through the matching
 * getter before any new layout, then lays out again and compares the result.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.UI;

/// <summary>Placing an element by a screen point and sizing it in canvas units, whatever its anchors.</summary>
public class ScreenPlacementTests
{
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1920, 1080, 1f, 0f, 1f, 0f)]          // a corner anchor
    [InlineData(1280, 720, 1f, 0f, 1f, 0f)]
    [InlineData(1280, 720, 0f, 0f, 0.42f, 0.72f)]     // stretched over part of the parent
    [InlineData(2560, 1080, 0.5f, 0.5f, 0.5f, 0.5f)]
    public void An_element_moved_to_a_screen_point_lands_there_after_layout_and_reads_back_at_once(int w, int h, float minX, float minY, float maxX, float maxY)
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World, w, h);
        var parent = ui.Element("Controls", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        var rt = ui.Element("Button", parent.transform, new Vector2(minX, minY), new Vector2(maxX, maxY), position: new Vector2(-150, 170), size: new Vector2(170, 170));
        ui.Layout();
        Near(rt.screenPosition, rt.GetScreenPosition());

        // A point in screen pixels from the lower left, 384 by 432 on a 1280 by 720 screen. The
        // canvas scale there is 2/3, so the setter has to convert it to canvas units.
        var target = new Vector2(w * 0.3f, h * 0.6f);
        rt.SetScreenPosition(target);
        Near(target, rt.GetScreenPosition());
        ui.Layout();
        Near(target, rt.screenPosition);
    }

    [Fact]
    public void A_size_is_given_in_canvas_units_for_fixed_and_stretched_anchors()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World, 1280, 720);
        var fixedRt = ui.Element("Fixed", size: new Vector2(170, 170));
        var stretched = ui.Element("Zone", anchorMin: Vector2.Zero, anchorMax: new Vector2(0.5f, 0.5f), size: Vector2.Zero);
        ui.Layout();
        // 1280 by 720 at scale 2/3 is a canvas of 1920 by 1080 units, and the anchors span half of
        // each side.
        Assert.Equal(new Vector2(960, 540), stretched.GetLayoutSize());

        fixedRt.SetLayoutSize(new Vector2(255, 255));
        // Smaller than the 960 by 540 anchor span, so the offset from the span has to go negative:
        // 480 - 960 = -480 across.
        stretched.SetLayoutSize(new Vector2(480, 270));
        Assert.Equal(new Vector2(255, 255), fixedRt.GetLayoutSize());
        Assert.Equal(new Vector2(480, 270), stretched.GetLayoutSize());
        ui.Layout();
        Assert.Equal(new Vector2(480, 270), stretched.rect.size);
        Assert.Equal(new Vector2(0.5f, 0.5f), stretched.anchorMax);   // the anchors are left alone
    }
}

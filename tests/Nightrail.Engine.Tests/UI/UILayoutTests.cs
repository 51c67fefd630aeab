/*
 * Checks the rectangles that layout gives to elements: canvas scale, anchors and pivots, rotation,
 * and vertical stacking. Each test builds its tree through UiScene, calls Layout once when the
 * tree is complete, and only then reads positions. Results are in screen pixels with y upwards, so
 * offsets in canvas units are multiplied by the scale factor.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.UI;

public class UILayoutTests
{
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // The canvas scale blends the width and height ratios in log space (half and half).
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(1920, 540, 0.70710678f)]
    public void The_canvas_scales_from_the_reference_resolution(int w, int h, float expected)
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World, w, h);
        ui.Layout();
        // For 1920 by 540 the ratios are 1 and 0.5, and blending them in log space gives sqrt(1 *
        // 0.5) = 0.7071, where a plain average would give 0.75.
        Assert.Equal(expected, ui.Canvas.scaleFactor, 4);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void Anchors_and_pivots_place_elements_at_every_window_size(int w, int h)
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World, w, h);
        // A 200×100 button whose top-right corner sits 20 units in from the screen's top-right corner.
        var corner = ui.Element("corner", anchorMin: Vector2.One, pivot: Vector2.One, position: new Vector2(-20, -20), size: new Vector2(200, 100));
        // A bar stretched across the bottom with 10 units of margin and 50 units high.
        var bar = ui.Element("bar", anchorMin: Vector2.Zero, anchorMax: new Vector2(1, 0), pivot: new Vector2(0.5f, 0),
            position: new Vector2(0, 10), size: new Vector2(-20, 50));
        // A child centred in the corner element, offset to the left.
        var inner = ui.Element("inner", corner.transform, position: new Vector2(-30, 0), size: new Vector2(40, 40));
        ui.Layout();

        float s = ui.Canvas.scaleFactor;
        var (cMin, cMax) = UiScene.Box(corner);
        Near(new Vector2(w - 20 * s, h - 20 * s), cMax);
        // The pivot is the top-right corner, so the box extends left and down from it: 20 + 200 =
        // 220 and 20 + 100 = 120 units. At 1280 by 720 that puts the corner at about (1133.3,
        // 640).
        Near(new Vector2(w - 220 * s, h - 120 * s), cMin);

        var (bMin, bMax) = UiScene.Box(bar);
        Near(new Vector2(10 * s, 10 * s), bMin);
        // Across, the size of -20 is added to the full anchor span, and the centred pivot shares
        // the loss as 10 units a side. Upwards, it is the offset of 10 plus the height of 50.
        Near(new Vector2(w - 10 * s, 60 * s), bMax);

        var centre = (cMin + cMax) / 2;
        Near(centre + new Vector2(-30 * s, 0), inner.screenPosition);
        Assert.Equal(40 * s, UiScene.Box(inner).max.X - UiScene.Box(inner).min.X, 0.01f);
    }

    [Fact]
    public void A_z_rotation_turns_an_element_about_its_pivot_and_its_children_with_it()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var arm = ui.Element("arm", pivot: new Vector2(0, 0.5f), size: new Vector2(200, 20));
        // Anchored to the middle of the arm's right edge, 200 units from the pivot, so it shows
        // where that end goes.
        var tip = ui.Element("tip", arm.transform, anchorMin: new Vector2(1, 0.5f), size: new Vector2(10, 10));
        arm.transform.localEulerAngles = new Vector3(0, 0, 90);
        ui.Layout();

        var pivot = new Vector2(960, 540);
        Near(pivot, arm.screenPosition);
        // Turned a quarter anticlockwise, the arm points up: its tip is 200 units above the pivot.
        Near(pivot + new Vector2(0, 200), tip.screenPosition);
        // Without the rotation these two answers would swap: the unturned arm covers the point to
        // the right and not the one above.
        Assert.True(arm.ContainsScreenPoint(pivot + new Vector2(0, 150)));
        Assert.False(arm.ContainsScreenPoint(pivot + new Vector2(150, 0)));
    }

    [Fact]
    public void A_vertical_layout_stacks_active_children_from_the_top_in_sibling_order()
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World);
        var panel = ui.Element("panel", size: new Vector2(400, 600));
        panel.gameObject.AddComponent<VerticalLayoutGroup>(v => { v.spacing = 10; v.paddingTop = 20; v.paddingLeft = 5; v.paddingRight = 15; });
        // The children ask for no width. The group supplies it from the panel: 400 - 5 - 15 = 380.
        var a = ui.Element("a", panel.transform, size: new Vector2(0, 50));
        var hidden = ui.Element("hidden", panel.transform, size: new Vector2(0, 80));
        var b = ui.Element("b", panel.transform, size: new Vector2(0, 30));
        hidden.gameObject.SetActive(false);
        ui.Layout();

        var (pMin, pMax) = UiScene.Box(panel);
        var (aMin, aMax) = UiScene.Box(a);
        var (bMin, bMax) = UiScene.Box(b);
        Near(new Vector2(pMin.X + 5, pMax.Y - 20), new Vector2(aMin.X, aMax.Y));
        Near(new Vector2(pMax.X - 15, pMax.Y - 70), new Vector2(aMax.X, aMin.Y));
        // The second visible child starts at 20 + 50 + 10 = 80 below the top. Had the hidden one
        // kept its 80 units and a gap, this would be 170.
        Near(new Vector2(pMin.X + 5, pMax.Y - 80), new Vector2(bMin.X, bMax.Y));
        Assert.Equal(30, bMax.Y - bMin.Y, 3);
    }
}

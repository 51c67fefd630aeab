using System.Numerics;

namespace Nightrail.Engine.Tests.UI;

public class UserScaleTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(3f, 1.5f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_user_scale_is_held_to_its_range(float asked, float kept)
    {
        using var t = new TestWorld();
        t.World.UI.UserScale = asked;
        Assert.Equal(kept, t.World.UI.UserScale);
    }

    // At 75 % and 150 % every canvas keeps its layout in canvas units: a corner button stays the same
    // canvas distance from its corner, only bigger or smaller on the screen, and stays on the screen.
    [Theory]
    [InlineData(1920, 1080, 0.75f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1280, 720, 0.75f)]
    [InlineData(1280, 720, 1.5f)]
    public void Every_canvas_follows_the_user_scale_and_keeps_its_elements_in_their_corners(int w, int h, float user)
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World, w, h);
        var corner = ui.Element("corner", anchorMin: Vector2.One, pivot: Vector2.One, position: new Vector2(-20, -20), size: new Vector2(200, 100));
        var label = ui.Element("label", corner.transform, size: new Vector2(180, 80));
        ui.Layout();
        float plain = ui.Canvas.scaleFactor;

        t.World.UI.UserScale = user;
        ui.Layout();
        float s = ui.Canvas.scaleFactor;
        Assert.Equal(plain * user, s, 4);
        var (min, max) = UiScene.Box(corner);
        Assert.Equal(w - 20 * s, max.X, 0.01f);
        Assert.Equal(h - 20 * s, max.Y, 0.01f);
        Assert.Equal(200 * s, max.X - min.X, 0.01f);
        Assert.True(min.X >= 0 && min.Y >= 0, "the button left the screen");
        // The label inside keeps the same share of its box.
        var (lMin, lMax) = UiScene.Box(label);
        Assert.True(lMin.X >= min.X && lMax.X <= max.X && lMin.Y >= min.Y && lMax.Y <= max.Y);
        Assert.Equal(180f / 200f, (lMax.X - lMin.X) / (max.X - min.X), 4);
    }
}

public class KeepOnScreenTests
{
    // A canvas that keeps a box on screen grows with the user scale only as far as the box still fits,
    // shrinks freely, and a free canvas follows the scale whatever it covers.
    [Theory]
    [InlineData(1920, 1080, 1.5f, 1920f, 1080f, 1f)]       // the whole layout already fills the screen
    [InlineData(1920, 1080, 1.5f, 1600f, 900f, 1.2f)]      // room for a fifth more
    [InlineData(1920, 1080, 1.1f, 1600f, 900f, 1.1f)]      // the scale asked for fits
    [InlineData(1920, 1080, 0.75f, 1920f, 1080f, 0.75f)]   // smaller always fits
    [InlineData(1920, 1080, 1.5f, 0f, 0f, 1.5f)]           // no box: free
    public void A_kept_box_caps_the_growth_of_its_canvas(int w, int h, float user, float boxW, float boxH, float expected)
    {
        using var t = new TestWorld();
        var ui = new UiScene(t.World, w, h);
        ui.Canvas.keepOnScreen = new Vector2(boxW, boxH);
        t.World.UI.UserScale = user;
        ui.Layout();
        Assert.Equal(expected, ui.Canvas.scaleFactor, 4);
    }
}

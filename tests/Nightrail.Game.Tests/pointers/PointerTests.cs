/*
 * Checks where the objective pointer places its arrow, when it shows it and what distance it
 * writes. The constructor builds one camera, arrow and label for each test, and `Aim` then places
 * the target, starts the pointer and draws a single frame. Further `Draw` calls stand for later
 * frames, which is how the tests tell a hidden arrow from a pointer that has switched itself off.
 * The last theory calls `ScreenProjection.ToEdge` directly, without a scene, to pin down the edge
 * geometry on which the other expectations rest.
 */
namespace Nightrail.Game.Tests.pointers;

/// <summary>The objective pointer on a 1920×1080 canvas, seen by a camera at the origin looking down +z.</summary>
public class PointerTests
{
    private readonly GameTestWorld t = new();
    private readonly pointer arrow;
    private readonly Transform target;

    /// <summary>
    /// The world is booted first because the component and its canvas need a running game. The
    /// camera is left at its default pose, which the coordinates in the tests assume.
    /// </summary>
    public PointerTests()
    {
        t.BootToGame();
        var eye = new GameObject("eye").AddComponent<Camera>();
        var root = new GameObject("pointer");
        var a = new GameObject("arrow");
        a.transform.SetParent(root.transform, false);
        a.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(20, 30));
        var label = new GameObject("label").AddComponent<Text>();
        label.gameObject.AddComponent<RectTransform>();
        arrow = root.AddComponent<pointer>(p => { p.cam = eye; p.texto = label; p.label = label.GetComponent<RectTransform>(); });
        target = new GameObject("target").transform;
    }

    /// <summary>
    /// The constructor never assigns this field, so the component itself has to pick up the child
    /// rectangle.
    /// </summary>
    private RectTransform Arrow => arrow.arrow!;

    /// <summary>
    /// Restarting on each call matters: a pointer switched off by an earlier aim would otherwise
    /// stay off.
    /// </summary>
    private void Aim(Vector3 at)
    {
        target.position = at;
        arrow.target = target;
        arrow.StartTargetPointer();
        arrow.Draw();
    }

    [Fact]
    public void A_target_far_to_the_right_pins_the_arrow_to_the_right_edge_pointing_right()
    {
        Assert.Equal(40f, arrow.halfSize);
        Aim(new Vector3(1000, 0, 10));
        // The inset is `halfSize`, so the right edge lies at 1920 - 40 = 1880, and a target at eye
        // height keeps the middle row, 540. An angle of 0 means the arrow points right.
        Assert.Equal(new Vector2(1880, 540), Arrow.anchoredPosition);
        Assert.Equal(0f, Arrow.transform.localEulerAngles.Z, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, -10f)]
    [InlineData(3f, 1f, -10f)]
    [InlineData(-8f, 0f, -2f)]
    public void A_target_behind_the_camera_goes_to_an_edge(float x, float y, float z)
    {
        Aim(new Vector3(x, y, z));
        var p = Arrow.anchoredPosition;
        // One coordinate must sit exactly on an inset edge: 40 or 1880 across, 40 or 1040 up. The
        // finite check covers the first case, straight behind the camera, where there is no
        // sideways direction to follow.
        Assert.True(p.X is 40f or 1880f || p.Y is 40f or 1040f, $"arrow at {p}");
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    [Theory]
    [InlineData(3f, 1f, -10f)]
    [InlineData(-4f, -2f, -6f)]
    public void Behind_the_camera_the_viewport_point_is_negated_before_it_is_scaled_to_the_canvas(float x, float y, float z)
    {
        var eye = arrow.cam!;
        var s = eye.WorldToScreenPoint(new Vector3(x, y, z));
        // Dividing by the camera's pixel size gives fractions of the view, so the expected point
        // does not depend on the window being as large as the canvas.
        float u = s.X / eye.pixelWidth, v = s.Y / eye.pixelHeight;
        var size = new Vector2(1920, 1080);
        var negated = ScreenProjection.ToEdge(-u * size.X, -v * size.Y, size, 40f);
        // Guards the test itself: if both signs led to the same edge point, the comparison below
        // would prove nothing about the negation.
        Assert.NotEqual(ScreenProjection.ToEdge(u * size.X, v * size.Y, size, 40f), negated);
        Aim(new Vector3(x, y, z));
        Assert.Equal(negated.X, Arrow.anchoredPosition.X, 0.01f);
        Assert.Equal(negated.Y, Arrow.anchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void A_target_on_screen_has_the_arrow_just_above_it_and_the_distance_in_whole_metres()
    {
        Aim(new Vector3(0, 0, 12.3f));
        Assert.Equal(960f, Arrow.anchoredPosition.X, 0.5f);
        Assert.InRange(Arrow.anchoredPosition.Y, 541f, 600f);
        // With 0 pointing right, 270 degrees turns the arrow straight down, towards the target
        // beneath it.
        Assert.Equal(270f, Arrow.transform.localEulerAngles.Z, 0.01f);
        Assert.Equal("12m", arrow.texto!.text);
        Assert.True(Arrow.gameObject.activeSelf);
    }

    [Fact]
    public void Within_a_metre_the_arrow_hides_but_stays_on_and_a_near_target_can_switch_it_off()
    {
        Aim(new Vector3(0, 0, 0.8f));
        Assert.False(Arrow.gameObject.activeSelf);
        // Hiding within a metre affects just the arrow object. `showPointer` stays true, so a
        // later frame can show the arrow again.
        Assert.True(arrow.showPointer);

        arrow.useDisToDesactive = true;
        Aim(new Vector3(0, 0, 4f));
        // A distance of 4 is under the default minimum of 5, and with `useDisToDesactive` set that
        // clears `showPointer` itself.
        Assert.False(arrow.showPointer);
        arrow.Draw();
        Assert.False(Arrow.gameObject.activeSelf);
    }

    [Fact]
    public void Coming_within_the_minimum_distance_switches_the_pointer_off_until_it_is_started_again()
    {
        arrow.useDisToDesactive = true;
        Assert.Equal(5f, arrow.minDistance);
        // 6 is outside the minimum of 5 and 4.9 just inside it, so the switch happens between
        // these two draws.
        Aim(new Vector3(0, 0, 6f));
        Assert.True(arrow.showPointer);
        target.position = new Vector3(0, 0, 4.9f);
        arrow.Draw();
        Assert.False(arrow.showPointer);

        // Walking away again does not bring it back.
        target.position = new Vector3(0, 0, 20f);
        for (int i = 0; i < 3; i++) arrow.Draw();
        Assert.False(arrow.showPointer);
        Assert.False(Arrow.gameObject.activeSelf);

        arrow.StartTargetPointer();
        arrow.Draw();
        Assert.True(arrow.showPointer);
        Assert.True(Arrow.gameObject.activeSelf);
        Assert.Equal("20m", arrow.texto!.text);
    }

    [Fact]
    public void A_target_that_goes_turns_the_pointer_off()
    {
        Aim(new Vector3(0, 0, 10f));
        // An inactive target counts as gone. Starting again does not help while it stays inactive,
        // because the start refuses such a target.
        target.gameObject.SetActive(false);
        arrow.Draw();
        Assert.False(arrow.showPointer);
        arrow.StartTargetPointer();
        Assert.False(arrow.showPointer);
    }

    [Fact]
    public void The_edge_point_asked_for_before_the_first_frame_uses_the_canvas_size()
    {
        // Zero shows that the centre has not been worked out yet. `ProjectToEdge` must fill in the
        // centre and slope itself, or the first request would be measured from the corner.
        Assert.Equal(0f, arrow.xCenter);
        Assert.Equal(new Vector2(1880, 540), arrow.ProjectToEdge(5000f, 540f));
        Assert.Equal((960f, 540f), (arrow.xCenter, arrow.yCenter));
        Assert.Equal(1080f / 1920f, arrow.screenSlope, 4);
    }

    /// <summary>
    /// Each row gives a point and its expected edge point. For (5000, 540) the direction from the
    /// centre (960, 540) is purely rightwards, so it stops at x = 1880 with y unchanged.
    /// </summary>
    [Theory]
    [InlineData(960f, 540f, 960f, 40f)]      // no direction at all: the bottom centre
    [InlineData(5000f, 540f, 1880f, 540f)]
    [InlineData(960f, -5000f, 960f, 40f)]
    [InlineData(-1000f, 540f, 40f, 540f)]
    [InlineData(960f, 9000f, 960f, 1040f)]
    public void The_edge_point_lies_on_the_line_from_the_centre_an_inset_in(float x, float y, float ex, float ey)
    {
        var p = ScreenProjection.ToEdge(x, y, new Vector2(1920, 1080), 40f);
        Assert.Equal(ex, p.X, 0.01f);
        Assert.Equal(ey, p.Y, 0.01f);
    }
}

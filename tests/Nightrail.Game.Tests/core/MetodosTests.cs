/*
 * Pins down the results of the shared helpers for angles, bearings, random picks and gradual
 * movement, then the lookup of start and rising points, then the test for whether a screen point
 * lies on the interface. Several helpers take a ref argument and store state back through it
 * besides returning a value. Angles are in degrees. The point test boots the game to get its point
 * sets, while the interface tests build a small canvas through Scene and Element.
 */
namespace Nightrail.Game.Tests.core;

public class MetodosTests
{
    /// <summary>
    /// The result lies within 180 of the target, both ends included: 10 aimed at 350 becomes 370,
    /// and 1000 aimed at 0 becomes 1000 - 1080 = -80. At an exact half turn the starting side
    /// decides, so 900 ends at 180 and -900 at -180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, -10f)]
    [InlineData(10f, 350f, 370f)]
    [InlineData(-720f, 0f, 0f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(90f, 90f, 90f)]
    [InlineData(1000f, 0f, -80f)]
    [InlineData(900f, 0f, 180f)]
    [InlineData(-900f, 0f, -180f)]
    public void Fix_angle_moves_by_whole_turns_to_the_near_side_of_the_target(float angle, float target, float expected) =>
        Assert.Equal(expected, Metodos.FixAngle(angle, target));

    /// <summary>
    /// Near 1e12 neighbouring floats are 65536 apart, so adding or subtracting 360 leaves the value
    /// unchanged and a loop of single turns would not end. The limits -170 and 190 are the target
    /// 10 minus and plus 180.
    /// </summary>
    [Theory]
    [InlineData(1e12f)]
    [InlineData(-1e12f)]
    [InlineData(3.0e38f)]
    public void A_huge_angle_comes_back_near_its_target_at_once_instead_of_stepping_forever(float angle)
    {
        Assert.InRange(Metodos.FixAngle(angle, 10f), -170f, 190f);
        float a = angle;
        Assert.InRange(Metodos.KeepAngleInside(ref a, 0f, 360f), 0f, 360f);
    }

    /// <summary>
    /// Whole turns are added or taken off: 5000 - 13 * 360 = 320. In the last case the range is
    /// narrower than a turn and 320 is above 90, so one more turn comes off and the result, -40,
    /// lies below the range.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0f, 360f, 330f)]
    [InlineData(400f, 0f, 360f, 40f)]
    [InlineData(200f, -180f, 180f, -160f)]
    [InlineData(90f, 0f, 360f, 90f)]
    [InlineData(-1000f, 0f, 360f, 80f)]
    [InlineData(5000f, 0f, 360f, 320f)]
    [InlineData(5000f, 0f, 90f, -40f)]
    public void Keep_angle_inside_stores_and_returns_the_wrapped_angle(float angle, float from, float to, float expected)
    {
        float a = angle;
        Assert.Equal(expected, Metodos.KeepAngleInside(ref a, from, to));
        Assert.Equal(expected, a);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0f)]     // ahead
    [InlineData(0f, 5f, 0f, 90f)]    // right
    [InlineData(0f, 0f, -5f, 180f)]  // behind
    [InlineData(0f, -5f, 0f, 270f)]  // left
    [InlineData(90f, 5f, 0f, 0f)]    // facing +x, a target at +x is ahead
    [InlineData(90f, 0f, -5f, 90f)]  // facing +x, -z is to the right
    public void Bearings_are_measured_clockwise_from_ahead(float yaw, float x, float z, float expected)
    {
        using var t = new GameTestWorld();
        var origin = new GameObject("origin").transform;
        origin.eulerAngles = new Vector3(0, yaw, 0);
        var target = new GameObject("target").transform;
        target.position = new Vector3(x, 0, z);
        // Both overloads must agree. The origin stands at the world's zero, so the target's
        // position doubles as the direction that the second one takes.
        Assert.Equal(expected, Metodos.angulo(Vector3.Zero, origin, target), 3);
        Assert.Equal(expected, Metodos.angulo(new Vector3(x, 0, z), origin), 3);
    }

    [Fact]
    public void A_zero_direction_has_bearing_zero()
    {
        using var t = new GameTestWorld();
        var origin = new GameObject("o").transform;
        Assert.Equal(0f, Metodos.angulo(new Vector3(0, 0, 0.000001f), origin));
    }

    [Fact]
    public void Random_number_never_repeats_the_last_one_and_a_single_value_range_ends()
    {
        using var t = new GameTestWorld();
        int last = 2;
        for (int i = 0; i < 500; i++)
        {
            int previous = last;
            // The upper bound is exclusive, so 0 to 3 yields 0, 1 or 2. The drawn number is also
            // written to last, which is what the next draw avoids.
            int n = Metodos.randomNumber(ref last, 0, 3);
            Assert.NotEqual(previous, n);
            Assert.InRange(n, 0, 2);
            Assert.Equal(n, last);
        }
        int zero = 0;
        Assert.Equal(0, Metodos.randomNumber(ref zero, 0, 1));
        int five = 5;
        Assert.Equal(5, Metodos.randomNumber(ref five, 5, 6)); // would draw forever if it insisted on a new number
    }

    [Fact]
    public void Move_xz_walks_by_the_clamped_fraction_and_advances_it_by_frame_time()
    {
        using var t = new GameTestWorld();
        t.Step();
        float f = 0.5f;
        // The position uses the fraction as it was on entry, half of the way to 10, although the
        // call also advances it. With useY off, the height stays at the starting 1.
        var p = Metodos.MoveXZ(new Vector3(0, 1, 0), new Vector3(10, 5, 10), 2f, ref f, useY: false);
        Assert.Equal(new Vector3(5, 1, 5), p);
        Assert.Equal(0.5f + Time.deltaTime * 2f, f, 5);
        float over = 3f;
        Assert.Equal(new Vector3(10, 5, 10), Metodos.MoveXZ(new Vector3(0, 1, 0), new Vector3(10, 5, 10), 1f, ref over, useY: true));
    }

    [Fact]
    public void Rotar_turns_all_three_angles_unless_the_axis_is_zero()
    {
        using var t = new GameTestWorld();
        float f = 0.25f, g = 0.25f;
        // The axis works only as a switch: although it points along y, a quarter of each of the
        // three angles is applied. The second call gets its own g because the fraction is passed
        // by ref.
        Assert.Equal(new Vector3(10, 20, 30), Metodos.Rotar(Vector3.UnitY, Vector3.Zero, new Vector3(40, 80, 120), 1f, ref f));
        Assert.Equal(Vector3.Zero, Metodos.Rotar(Vector3.Zero, Vector3.Zero, new Vector3(40, 80, 120), 1f, ref g));
    }
}

public class ControlRisingTests
{
    [Fact]
    public void Points_are_found_by_set_and_id_and_owners_map_to_their_slot_or_one()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var cr = ManageGame.mg!.cr!;
        Assert.Equal(3, cr.GetPointByID("rising", 3)!.idPoint);
        Assert.Equal("rising3", cr.GetPointByID("rising", 3)!.gameObject.name);
        Assert.Null(cr.GetPointByID("rising", 9));
        Assert.Null(cr.GetPointByID("nowhere", 1));
        // Slot ids start at 1 while the array starts at 0, so points[2] is slot 3. An owner
        // without a slot is given id 1.
        cr.points[2].owner = "bea456";
        Assert.Equal(3, cr.GetIdFromPack("bea456"));
        Assert.Equal(1, cr.GetIdFromPack("nobody"));
        Assert.Equal("start3", cr.GetPointByOwner("start", "bea456")!.gameObject.name);
        cr.ClearAllPoint();
        Assert.All(cr.points, p => Assert.True(p.disponible && p.owner == ""));
    }
}

public class IsOverUITests
{
    private static Image Element(Transform canvas, string name, Vector2 position, string tag = "Untagged", int layer = 5)
    {
        var go = new GameObject(name) { layer = layer, tag = tag };
        go.transform.SetParent(canvas, false);
        // Anchors and pivot at zero make position the lower left corner, so an element at 100, 100
        // covers 100 to 300 on both axes.
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = Vector2.Zero;
            r.pivot = Vector2.Zero;
            r.anchoredPosition = position;
            r.sizeDelta = new Vector2(200, 200);
        });
        return go.AddComponent<Image>();
    }

    private static (Metodos mt, Transform canvas) Scene(GameTestWorld t)
    {
        t.World.Input.ScreenWidth = 1920;
        t.World.Input.ScreenHeight = 1080;
        var canvas = new GameObject("Canvas") { layer = 5 };
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var mt = new GameObject("Metodos").AddComponent<Metodos>(m => m.AvoidName = ["Fondo"]);
        t.Step();
        return (mt, canvas.transform);
    }

    [Fact]
    public void A_point_on_a_button_is_over_the_interface_and_a_point_on_nothing_is_not()
    {
        using var t = new GameTestWorld();
        var (mt, canvas) = Scene(t);
        Element(canvas, "Jump", new Vector2(100, 100));
        Assert.True(mt.IsOverUI(new Vector2(150, 150)));
        Assert.False(mt.IsOverUI(new Vector2(1000, 800)));
    }

    [Fact]
    public void Exclusions_by_avoided_name_by_tag_by_name_and_by_layer()
    {
        using var t = new GameTestWorld();
        var (mt, canvas) = Scene(t);
        // The elements are 200 wide and start at 0, 600 and 1200, so each query point below can
        // meet only one of them.
        Element(canvas, "Fondo", new Vector2(0, 0));                          // the look area's background
        Element(canvas, "Pad", new Vector2(600, 0), tag: "Joystick");
        Element(canvas, "World label", new Vector2(1200, 0), layer: 0);
        Assert.False(mt.IsOverUI(new Vector2(50, 50)));                       // avoided by default
        Assert.True(mt.IsOverUI(new Vector2(50, 50), byTag: ["Player"]));     // a list given: the defaults no longer apply
        Assert.False(mt.IsOverUI(new Vector2(650, 50), byTag: ["Joystick"]));
        Assert.False(mt.IsOverUI(new Vector2(650, 50), byName: ["Pad"]));
        Assert.True(mt.IsOverUI(new Vector2(650, 50)));
        Assert.False(mt.IsOverUI(new Vector2(1250, 50)));                     // not on the interface layer
    }
}

/*
 * Checks small placement components one at a time: a test builds plain objects in a GameTestWorld,
 * adds the component with its fields filled in, advances the world and reads the transforms back.
 * The world has to exist before the first GameObject is made, and it is disposed when the test
 * ends. Movement figures rest on a step of 1/60 s, so 30 steps at speed 6 add 3 units.
 */
namespace Nightrail.Game.Tests.player;

/// <summary>The small components that keep an object in place relative to another.</summary>
public class PositionKeeperTests
{
    [Fact]
    public void Chosen_axes_follow_the_target_and_the_others_stay()
    {
        using var w = new GameTestWorld();
        var target = new GameObject("target").transform;
        target.position = new Vector3(4, 5, 6);
        var obj = new GameObject("obj").transform;
        obj.position = new Vector3(1, 2, 3);
        // The keeper sits on a third object, so the component must move thisObj and not its own
        // transform. The y flag is left unset, which is why height 2 survives while 1 and 3 become
        // 4 and 6.
        new GameObject("keeper").AddComponent<PocisionarXYZ>(k => { k.target = target; k.thisObj = obj; k.x = true; k.z = true; });
        w.Step();
        Assert.Equal(new Vector3(4, 2, 6), obj.position);
    }

    /// <summary>Ground whose top face is at height 0, and a body at <paramref name="y"/> whose segment runs from 1 above it to 0.2 below.</summary>
    private static GameObject SunkBody(float y, int mask, float speedToUp)
    {
        var ground = new GameObject("ground") { layer = Layers.Ground };
        ground.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, -0.5f, 0); b.size = new Vector3(10, 1, 10); });
        var body = new GameObject("body");
        body.transform.position = new Vector3(0, y, 0);
        Transform Point(float at)
        {
            var p = new GameObject("p").transform;
            p.SetParent(body.transform, false);
            p.localPosition = new Vector3(0, at, 0);
            return p;
        }
        // The two points are children of the body, so the tested segment rises with it. The mask
        // is a layer bit mask, hence the shifts in the callers.
        body.AddComponent<FixGround>(f => { f.start = Point(1f); f.end = Point(-0.2f); f.layerGround = mask; f.speedToUp = speedToUp; });
        return body;
    }

    [Fact]
    public void A_sunk_object_rises_only_while_its_feet_meet_no_ground()
    {
        using var w = new GameTestWorld();
        var body = SunkBody(-3f, 1 << Layers.Ground, 6f);
        // Two seconds at speed 6 would allow a climb of 12 units, so stopping near -1 comes from
        // touching the ground and not from running out of time. The lower end is then at about
        // -1.2 and the upper end, 1 above the body, just reaches height 0.
        w.Step(120);
        // It stops as soon as the segment reaches into the ground's top face.
        Assert.InRange(body.transform.position.Y, -1.1f, -0.8f);
        float y = body.transform.position.Y;
        w.Step(30);
        Assert.Equal(y, body.transform.position.Y, 4);
    }

    /// <summary>
    /// At -0.5 the segment spans 0.5 down to -0.7 and crosses the top face. With the ground in the
    /// mask the body stays put; with only the obstacle layer in it, nothing is hit and 30 steps
    /// lift it by 3 to 2.5.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 3f)]
    public void A_sunk_object_ignores_ground_that_is_not_on_its_layer(bool groundOnMask, float risen)
    {
        using var w = new GameTestWorld();
        var body = SunkBody(-0.5f, 1 << (groundOnMask ? Layers.Ground : Layers.Obstacle), 6f);
        w.Step(30);
        Assert.Equal(-0.5f + risen, body.transform.position.Y, 3);
    }

    [Fact]
    public void Steady_motion_and_a_locked_rotation_hold_frame_after_frame()
    {
        using var w = new GameTestWorld();
        var parent = new GameObject("parent");
        parent.transform.eulerAngles = new Vector3(0, 40, 0);
        var child = new GameObject("child").transform;
        child.SetParent(parent.transform, false);
        child.localEulerAngles = new Vector3(10, 20, 30);
        parent.AddComponent<RotationLock>(r => r.obj = child);
        parent.AddComponent<Movement>(m => m.movementVector = new Vector3(0, 0, 3));
        w.Step(60);
        // The parent is yawed by 40 degrees, yet one second at 3 gives Z = 3, so the vector is
        // applied along world axes. Along the parent's own axes Z would reach only about 2.3.
        Assert.Equal(3f, parent.transform.position.Z, 1);
        Assert.True(Quaternion.Dot(child.localRotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void Objects_line_up_with_the_screen_point_on_the_near_plane()
    {
        using var w = new GameTestWorld();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var a = new GameObject("a").transform;
        a.position = new Vector3(9, 1, 2);
        var holder = new GameObject("holder");
        // Keeping the holder inactive while the component is added means its fields are set before
        // activation. No step follows, so the conversion has to run on activation itself, and it
        // must pass over the null entry in the list.
        holder.SetActive(false);
        holder.AddComponent<ConvertPointToWold>(c => { c.camera = cam; c.objs = [a, null]; c.amount = 4f; c.multiplier = 2f; });
        holder.SetActive(true);
        // The amount divides the screen width and the multiplier scales the resulting world X. Y
        // and Z of the object must keep their old values.
        var expected = cam.ScreenToWorldPoint(new Vector3(cam.pixelWidth / 4f, 0f, cam.nearClipPlane));
        Assert.Equal(expected.X * 2f, a.position.X, 4);
        Assert.Equal(new Vector2(1, 2), new Vector2(a.position.Y, a.position.Z));
    }
}

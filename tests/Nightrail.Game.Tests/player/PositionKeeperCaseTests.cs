/*
 * Each test here builds a few bare objects, attaches the component under test with its fields
 * filled in the AddComponent callback, runs some frames and compares the resulting transforms with
 * values worked out by hand. Most use a GameTestWorld without booting the game scene, so nothing
 * else moves the objects; the exception is the case that needs a local player. The last test puts
 * the per-frame keepers on one object and measures the memory their frames allocate.
 */
namespace Nightrail.Game.Tests.player;

/// <summary>Case tables for the small position keepers: which axes, which layer, which edge, which step.</summary>
public class PositionKeeperCaseTests
{
    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, true, false)]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, false, true)]
    public void Only_the_chosen_axes_are_copied_and_an_empty_target_means_the_local_player(bool x, bool y, bool z, bool localPlayer)
    {
        // Just one of the two worlds is built. The other stays null, which a using declaration
        // simply skips when it disposes.
        using var player = localPlayer ? new PlayerTestWorld() : null;
        using var plain = localPlayer ? null : new GameTestWorld();
        Action step = localPlayer ? () => player!.Step() : () => plain!.Step();
        // Left null in the local player rows, and the keeper then has to find the avatar by
        // itself.
        Transform? target = null;
        if (!localPlayer)
        {
            target = new GameObject("target").transform;
            target.position = new Vector3(4, 5, 6);
        }
        var obj = new GameObject("obj").transform;
        // Differs from the target on all three axes, so a wrongly copied or wrongly skipped axis
        // shows up.
        var start = new Vector3(-21, -22, -23);
        obj.position = start;
        var keeper = new GameObject("keeper").AddComponent<PocisionarXYZ>(k => { k.target = target; k.thisObj = obj; k.x = x; k.y = y; k.z = z; });
        step();
        step();
        // Read after the steps, since the avatar may have moved a little while they ran.
        var from = localPlayer ? player!.Avatar.transform.position : target!.position;
        var expected = new Vector3(x ? from.X : start.X, y ? from.Y : start.Y, z ? from.Z : start.Z);
        Assert.True(Vector3.Distance(expected, obj.position) < 1e-4f, $"expected {expected}, got {obj.position}");
        Assert.Equal(obj.position, keeper.pos);
    }

    /// <summary>
    /// There is no ground in this world for the keeper to find, so it goes on lifting the body: 50
    /// units a second for 6 frames of 1/60 s makes 5. The start and end markers are separate
    /// objects and do not rise with it.
    /// </summary>
    [Fact]
    public void A_sunk_object_rises_at_the_default_speed()
    {
        using var w = new GameTestWorld();
        var body = new GameObject("body");
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var keeper = body.AddComponent<FixGround>(f => { f.start = a; f.end = b; f.layerGround = 1 << Layers.Ground; });
        Assert.Equal(50f, keeper.speedToUp);
        w.Step(6);
        Assert.Equal(5f, body.transform.position.Y, 3);
    }

    /// <summary>
    /// The last column is more than a label: the test picks its checks by "inside" and by the
    /// opening word "wider", so rewording a row changes what is tested.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0f, "right")]
    [InlineData(-1000f, -1000f, "left bottom")]
    [InlineData(0f, 1000f, "top")]
    [InlineData(100f, 50f, "inside")]
    [InlineData(5000f, 0f, "wider than the screen")]
    public void A_panel_is_kept_wholly_on_screen(float x, float y, string where)
    {
        using var w = new GameTestWorld();
        // Half of 1920 × 1080 on both sides, which gives the scale factor of 0.5 checked below.
        // One canvas unit is then half a pixel.
        w.World.Input.ScreenWidth = 960;
        w.World.Input.ScreenHeight = 540;
        var root = new GameObject("Canvas") { layer = LayerTable.UI };
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        var go = new GameObject("panel") { layer = LayerTable.UI };
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With anchors and pivot in the middle, anchoredPosition is the offset from the screen
        // centre. An x of 1000 lands at 480 + 500 = 980 pixels, past the right edge.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        bool wide = where.StartsWith("wider");
        rt.sizeDelta = wide ? new Vector2(4000, 200) : new Vector2(200, 100);
        go.SetActive(true);
        UILayout.Update(w.World);
        go.SetActive(false);
        // Moved while hidden: the last layout still has it in the middle.
        rt.anchoredPosition = new Vector2(x, y);
        // Added while the panel is hidden, so its first activation happens with the panel already
        // out of place.
        go.AddComponent<FixPos>(f => f.canvas = canvas);
        Assert.Equal(0.5f, canvas.scaleFactor, 3);
        // No frame is stepped after this, so the panel must be back on screen as soon as it has
        // been shown and laid out.
        go.SetActive(true);
        UILayout.Update(w.World);
        // Half the panel in pixels: 200 × 100 units become (50, 25), so the centre may lie between
        // 50 and 910 across and between 25 and 515 up.
        var h = rt.rect.size * canvas.scaleFactor * 0.5f;
        var at = rt.screenPosition;
        if (where == "inside") Assert.Equal(new Vector2(x, y), rt.anchoredPosition);
        else if (wide) Assert.Equal(480f, at.X, 2); // it cannot fit: it is centred
        else
        {
            Assert.InRange(at.X, h.X - 0.01f, 960 - h.X + 0.01f);
            Assert.InRange(at.Y, h.Y - 0.01f, 540 - h.Y + 0.01f);
            // Touching an edge shows the panel was moved no further than needed. Being inside the
            // limits would also be true of one thrown back to the middle.
            Assert.True(MathF.Abs(at.X - h.X) < 0.01f || MathF.Abs(at.X - (960 - h.X)) < 0.01f || MathF.Abs(at.Y - h.Y) < 0.01f || MathF.Abs(at.Y - (540 - h.Y)) < 0.01f,
                $"{where}: {at} should touch an edge");
        }
    }

    /// <summary>
    /// The share covered in one step is 15 × the step length, capped at 1: 0.02 s gives 0.3, 0.05 s
    /// gives 0.75, and 0.1 s would give 1.5 and so lands on the target.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.3f)]
    [InlineData(0.05f, 0.75f)]
    [InlineData(0.1f, 1f)]
    public void A_body_eases_to_its_pose_by_fifteen_steps_a_second_and_never_overshoots(float step, float share)
    {
        using var w = new GameTestWorld(); // the world's own clock, without the game scene
        // Physics step and frame get the same length, so the single frame run below holds one
        // physics step.
        Time.fixedDeltaTime = step;
        var target = new GameObject("target").transform;
        target.position = new Vector3(10, 0, 0);
        target.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var go = new GameObject("body");
        var rb = go.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        go.AddComponent<RigibodyMoveRotate>(m => { m.target = target; m.rb = rb; });
        w.World.Run(1, step);
        Assert.Equal(10f * share, go.transform.position.X, 3);
        // Turns the rotation into degrees: twice the arc cosine of its dot product with the
        // identity. The clamp is needed because rounding can push the dot product just over 1,
        // where Acos gives NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(Quaternion.Dot(Quaternion.Identity, go.transform.rotation), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(90f * share, turned, 1);
    }

    /// <summary>
    /// The agent's own position is held on the target while the object stays where it was and takes
    /// over just the target's heading. Both update flags have to be off, or the agent would drag
    /// the object along.
    /// </summary>
    [Fact]
    public void A_pinned_agent_stops_moving_its_object_and_stands_on_the_target()
    {
        using var w = new GameTestWorld();
        var target = new GameObject("target").transform;
        target.position = new Vector3(3, 0, 4);
        target.eulerAngles = new Vector3(0, 70, 0);
        var go = new GameObject("walker");
        go.transform.position = new Vector3(-2, 0, 0);
        var agent = go.AddComponent<NavAgent>();
        go.AddComponent<AgentPos>(a => { a.agent = agent; a.target = target; });
        w.Step(2);
        Assert.False(agent.updatePosition);
        Assert.False(agent.updateRotation);
        Assert.Equal(target.position, agent.nextPosition);
        Assert.Equal(new Vector3(-2, 0, 0), go.transform.position);
        Assert.Equal(70f, go.transform.eulerAngles.Y, 2);
        // Whatever hands the object back to the agent, the next frame takes it away again.
        agent.updatePosition = agent.updateRotation = true;
        target.position = new Vector3(1, 0, 1);
        w.Step();
        Assert.False(agent.updatePosition);
        Assert.False(agent.updateRotation);
        Assert.Equal(target.position, agent.nextPosition);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Setting_one_angle_of_the_lined_up_objects_keeps_the_other_two(int axis)
    {
        using var w = new GameTestWorld();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.eulerAngles = new Vector3(10, 20, 30);
        b.eulerAngles = new Vector3(15, 25, 35);
        // The empty slot sits between the two objects on purpose: it must be skipped without
        // keeping b from being turned.
        var c = new GameObject("holder").AddComponent<ConvertPointToWold>(k => k.objs = [a, null, b]);
        switch (axis)
        {
            case 0: c.SetRotationX(45); break;
            case 1: c.SetRotationY(45); break;
            default: c.SetRotationZ(45); break;
        }
        // The expected angles are the old ones with the chosen axis set to 45. The two objects
        // start with different angles, so copying one onto the other would fail.
        static Vector3 With(Vector3 e, int i) => i switch { 0 => e with { X = 45 }, 1 => e with { Y = 45 }, _ => e with { Z = 45 } };
        Assert.True(Vector3.Distance(With(new Vector3(10, 20, 30), axis), a.eulerAngles) < 0.01f, $"a: {a.eulerAngles}");
        Assert.True(Vector3.Distance(With(new Vector3(15, 25, 35), axis), b.eulerAngles) < 0.01f, $"b: {b.eulerAngles}");
    }

    [Fact]
    public void Lined_up_objects_are_moved_under_the_parent_and_the_divisor_can_be_changed()
    {
        using var w = new GameTestWorld();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(0, 3, 0);
        var a = new GameObject("a").transform;
        a.position = new Vector3(9, 1, 2);
        var holder = new GameObject("holder");
        // Kept inactive until the divisor is set, because the objects are lined up when the holder
        // becomes active.
        holder.SetActive(false);
        var c = holder.AddComponent<ConvertPointToWold>(k => { k.camera = cam; k.objs = [a]; k.parent = parent; });
        Assert.Equal(-2.5f, c.amount);
        Assert.Equal(1f, c.multiplier);
        c.SetAmountToDivide(4f);
        Assert.Equal(4f, c.amount);
        holder.SetActive(true);
        // The point at a quarter of the screen's width on the near plane, from the divisor 4. Its
        // X is the one coordinate taken over.
        var expected = cam.ScreenToWorldPoint(new Vector3(cam.pixelWidth / 4f, 0f, cam.nearClipPlane));
        Assert.Same(parent, a.parent);
        Assert.Equal(expected.X, a.position.X, 4);
        // Y and Z keep their world values although the new parent stands at height 3, so the move
        // under the parent must preserve the world position.
        Assert.Equal(new Vector2(1, 2), new Vector2(a.position.Y, a.position.Z));
    }

    /// <summary>
    /// The second row runs 30 frames, half a second: (1, 1, 1) plus half of (1, −2, 0.5) ends at
    /// (1.5, 0, 1.25). The tolerance covers rounding that adds up over the frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, 60)]
    [InlineData(1f, -2f, 0.5f, 30)]
    public void Steady_motion_moves_by_the_vector_times_the_frame_time(float x, float y, float z, int frames)
    {
        using var w = new GameTestWorld();
        var go = new GameObject("mover");
        go.transform.position = new Vector3(1, 1, 1);
        var v = new Vector3(x, y, z);
        go.AddComponent<Movement>(m => m.movementVector = v);
        w.Step(frames);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1) + v * (frames / 60f), go.transform.position) < 1e-3f, $"{go.transform.position}");
    }

    [Fact]
    public void The_keepers_that_run_every_frame_cost_no_garbage()
    {
        using var w = new GameTestWorld();
        var target = new GameObject("target").transform;
        var ground = new GameObject("ground") { layer = Layers.Ground };
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(10, 1, 10));
        var go = new GameObject("keepers");
        var child = new GameObject("child").transform;
        child.SetParent(go.transform, false);
        var agent = go.AddComponent<NavAgent>();
        var rb = go.AddComponent<Rigidbody>(r => r.isKinematic = true);
        go.AddComponent<PocisionarXYZ>(k => { k.target = target; k.thisObj = child; k.x = k.z = true; });
        go.AddComponent<AgentPos>(a => { a.agent = agent; a.target = target; });
        go.AddComponent<RigibodyMoveRotate>(m => { m.target = target; m.rb = rb; });
        go.AddComponent<RotationLock>(r => r.obj = child);
        go.AddComponent<FixGround>(f => { f.start = go.transform; f.end = child; f.layerGround = 1 << Layers.Ground; f.speedToUp = 0.1f; });
        go.AddComponent<Movement>(m => m.movementVector = new Vector3(0.1f, 0, 0));
        // Lets first-time work such as compiling methods and filling caches happen before anything
        // is measured.
        w.Step(10);
        long Round()
        {
            long total = 0;
            for (int frame = 0; frame < 30; frame++)
            {
                // The target moves in each frame so the keepers have something to follow. It is
                // moved before the counter is read, which keeps the test's own work out of the
                // sum.
                target.position = new Vector3(frame * 0.1f, 0, 1);
                // Counts allocations on this thread alone, so work on other threads does not
                // disturb the figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                w.Step();
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return total;
        }
        Assert.Equal(0, SteadyState.FewestBytes(Round));
    }
}

/*
 * Pins down the rotation and hierarchy conventions that other code relies on: forward is +Z,
 * positive yaw turns it to +X, and positive pitch turns it down. Expected poses are worked out by
 * hand and compared through Near, which allows for float error. The Rotation helpers are checked
 * directly for the order of the Euler angles, and the transforms for parenting, point and
 * direction conversion, and LookAt.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by the length of the difference, not per component. A NaN in the actual value fails
    /// too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_turns_forward_to_the_right_and_positive_pitch_looks_down()
    {
        using var t = new TestWorld();
        var tr = new GameObject().transform;
        tr.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, tr.forward);
        tr.eulerAngles = new Vector3(30, 0, 0);
        // A pitch of 30 degrees gives Y = -sin 30° = -0.5, and the bound leaves a little room for
        // rounding.
        Assert.True(tr.forward.Y < -0.49f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 300, 200)]
    [InlineData(89.9f, 10, 0)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        using var t = new TestWorld();
        var tr = new GameObject().transform;
        tr.eulerAngles = new Vector3(x, y, z);
        var e = tr.eulerAngles;
        // The upper bound shuts out 360 itself, so a full turn has to read back as 0.
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        // Same rotation, whatever the representation.
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(e)) < 0.05f);
        // The var pattern matches whatever it is given, so the default branch is not taken. It
        // merely names the rotation inside a single expression.
        Near(Rotation.Euler(x, y, z) is var q ? Vector3.Transform(Vector3.UnitZ, q) : default, tr.forward);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // The angles are chosen so that order matters. With yaw first, +Z would turn to +X and the
        // pitch about X would leave it there, giving +X instead of -Y.
        var q = Rotation.Euler(90, 90, 0);
        // Pitch down first (forward → -y), then yaw cannot move a vertical vector.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        // With yaw first, up would stay +Y and the roll would then end at -X instead of +Z.
        var roll = Rotation.Euler(0, 90, 90);
        // Roll first turns up to -x, then yaw turns -x to +z.
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, roll));
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_reparented()
    {
        using var t = new TestWorld();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c").transform;
        // False keeps the local values instead of the world pose. The local position is set right
        // after, so the offset is counted from the parent.
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 2);
        // The parent's yaw turns the local offset (0, 0, 2) into (2, 0, 0), and adding the
        // parent's 10 gives 12.
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);

        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.position);

        var other = new GameObject("o").transform;
        other.position = new Vector3(-3, 0, 0);
        other.localScale = new Vector3(2, 2, 2);
        child.SetParent(other, true);
        Near(new Vector3(2, 5, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        // Keeping the world pose means solving for new local values: (2 - (-3)) / 2 = 2.5 and 5 /
        // 2 = 2.5, because the new parent has scale 2.
        Near(new Vector3(2.5f, 2.5f, 0), child.localPosition);
    }

    [Fact]
    public void Point_and_direction_conversions_are_inverse()
    {
        using var t = new TestWorld();
        var tr = new GameObject().transform;
        tr.position = new Vector3(1, 2, 3);
        tr.eulerAngles = new Vector3(10, 200, 30);
        tr.localScale = new Vector3(2, 1, 0.5f);
        var p = new Vector3(4, -5, 6);
        Near(p, tr.InverseTransformPoint(tr.TransformPoint(p)));
        Near(p, tr.InverseTransformDirection(tr.TransformDirection(p)));
        // A unit vector comes back as a unit vector although the Z scale is 0.5, so directions are
        // rotated but not scaled, unlike points.
        Near(new Vector3(0, 0, 1), tr.InverseTransformDirection(tr.forward));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_up()
    {
        using var t = new TestWorld();
        var tr = new GameObject().transform;
        tr.position = new Vector3(0, 1, 0);
        // The target is at the same height, so the direction is (5, 0, 5): a yaw of 45 degrees and
        // no pitch.
        tr.LookAt(new Vector3(5, 1, 5));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), tr.forward);
        Assert.Equal(45f, tr.eulerAngles.Y, 2);
        Assert.True(tr.up.Y > 0.999f);
    }

    [Fact]
    public void A_transform_cannot_be_parented_under_its_own_child()
    {
        using var t = new TestWorld();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // Accepting this would make a loop, a under b under a, and a walk up the parents would
        // have no end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}

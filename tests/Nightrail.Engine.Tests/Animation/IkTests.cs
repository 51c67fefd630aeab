/*
 * Checks limb and head inverse kinematics by posing bare transforms and comparing the resulting
 * positions and angles. TwoBoneIK.Solve is called directly on the limb that Arm builds and changes
 * it at once, while LookAtIK is a component that acts when the world is stepped.
 */
using System.Numerics;
using Nightrail.Engine;
using Nightrail.Engine.Tests.Physics;

namespace Nightrail.Engine.Tests.Animation;

public class IkTests
{
    /// <summary>A right arm along +x from the shoulder at the origin: 0.3 m upper arm, 0.3 m forearm, slightly bent.</summary>
    private static (Transform upper, Transform lower, Transform hand) Arm()
    {
        var upper = new GameObject("upperArm").transform;
        var lower = new GameObject("lowerArm").transform;
        lower.SetParent(upper, false);
        lower.localPosition = new Vector3(0.3f, 0, 0);
        var hand = new GameObject("hand").transform;
        hand.SetParent(lower, false);
        hand.localPosition = new Vector3(0.3f, 0, 0);
        lower.localRotation = Rotation.Euler(0, -10, 0); // elbow bent a little toward +z
        return (upper, lower, hand);
    }

    [Theory]
    [InlineData(0.3f, 0.2f, 0.1f)]
    [InlineData(0.1f, -0.3f, 0.2f)]
    [InlineData(0.0f, 0.0f, 0.45f)]
    public void A_reachable_target_is_reached_with_both_bone_lengths_kept(float x, float y, float z)
    {
        using var f = new PhysicsFixture();
        var (upper, lower, hand) = Arm();
        // The targets lie 0.37 to 0.45 m from the shoulder, within the arm's 0.6 m reach. The
        // final arguments of Solve weigh position and rotation; here rotation is left out.
        var target = new Vector3(x, y, z);
        TwoBoneIK.Solve(upper, lower, hand, target, Quaternion.Identity, 1f, 0f);
        QueryTests.AssertNear(target, hand.position, 1e-3f);
        Assert.Equal(0.3f, Vector3.Distance(upper.position, lower.position), 4);
        Assert.Equal(0.3f, Vector3.Distance(lower.position, hand.position), 4);
    }

    [Fact]
    public void Out_of_reach_the_arm_points_straight_at_the_target_and_weights_blend()
    {
        using var f = new PhysicsFixture();
        var (upper, lower, hand) = Arm();
        TwoBoneIK.Solve(upper, lower, hand, new Vector3(0, 2, 0), Quaternion.Identity, 1f, 0f);
        // The target is 2 m up but the arm is 0.6 m long, so a straight arm ends just under Y =
        // 0.6.
        Assert.True(hand.position.Y > 0.59f && MathF.Abs(hand.position.X) < 0.02f, $"hand at {hand.position}");

        var (u2, l2, h2) = Arm();
        // Read before solving, because Solve moves the hand and the blend is measured from where
        // it was.
        var start = h2.position;
        var goal = new Vector3(0.2f, 0.3f, 0.1f);
        TwoBoneIK.Solve(u2, l2, h2, goal, Rotation.Euler(0, 90, 0), 0.5f, 0.5f);
        QueryTests.AssertNear(Vector3.Lerp(start, goal, 0.5f), h2.position, 1e-3f);
        // Half way from the animated hand (yawed -10°) to the target rotation.
        Assert.Equal(50f, Rotation.Angle(h2.rotation, Rotation.Euler(0, 90, 0)), 1);

        var (u3, l3, h3) = Arm();
        var before = (u3.rotation, l3.rotation, h3.rotation);
        TwoBoneIK.Solve(u3, l3, h3, goal, Rotation.Euler(0, 90, 0), 0f, 0f);
        // Compared without a tolerance: zero weights must leave the joints untouched, not merely
        // close.
        Assert.Equal(before, (u3.rotation, l3.rotation, h3.rotation));
    }

    [Fact]
    public void The_head_turns_toward_its_target_by_its_weight_and_no_further_than_its_limit()
    {
        using var f = new PhysicsFixture();
        var head = new GameObject("head").transform;
        var look = head.gameObject.AddComponent<LookAtIK>(l => { l.head = head; l.weight = 1f; l.maxAngle = 60f; });
        look.targetPosition = new Vector3(1, 0, 1); // 45° to the right
        f.World.Step(1f / 60f);
        Assert.Equal(45f, head.eulerAngles.Y, 1);

        // Back to facing forward, so the second case does not start from the 45° of the first.
        head.rotation = Quaternion.Identity;
        look.targetPosition = new Vector3(1, 0, 0); // 90°: clamped to 60°
        look.weight = 0.5f;
        f.World.Step(1f / 60f);
        // The limit applies before the weight: 90° is cut to 60° and then halved to 30°. Weighting
        // first would give 45°, which the limit would let through.
        Assert.Equal(30f, head.eulerAngles.Y, 1);
    }
}

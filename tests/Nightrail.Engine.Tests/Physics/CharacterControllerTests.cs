/*
 * Drives a character controller through small physics scenes and checks where it ends up. Each
 * test builds its own world through the fixture, places boxes or terrain, and lets the character
 * settle for some steps before pushing it. Movement goes in as a displacement for the coming step,
 * mostly through the walking helper, and the asserts then read position, grounded state or flags.
 * Expected stopping points follow from the scene: the obstacle's face, less the 0.3 m capsule
 * radius, less a thin skin.
 */
using System.Numerics;
using Nightrail.Engine;

namespace Nightrail.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Must equal the fixture's default fixed step, since Walk uses it to turn metres per second
    /// into metres per step.
    /// </summary>
    private const float Step = 0.02f;

    private static TerrainCollider Ramp(PhysicsFixture f, float degrees)
    {
        // Rises along +z from z = 0; flat ground before it.
        float slope = MathF.Tan(degrees * Rotation.Deg2Rad);
        var go = new GameObject("ramp");
        go.transform.position = new Vector3(-10, 0, -10);
        // 41 samples at 0.5 m span 20 m, so the terrain covers -10 to 10 on both axes. The
        // function gets local z, where 10 is world 0: at 20 degrees the surface at world z = 3 is
        // 3 × 0.364 = 1.09 m high.
        return go.AddComponent<TerrainCollider>(t =>
            t.heightField = HeightField.FromFunction(41, 41, 0.5f, (_, z) => MathF.Max(0f, z - 10f) * slope));
    }

    private static void Walk(PhysicsFixture f, CharacterController c, Vector3 velocity, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // A distance, not a speed, set again before each step: 2 m/s gives 0.04 m, so 150
            // steps ask for 6 m.
            c.moveVector = velocity * Step;
            f.Steps(1);
        }
    }

    [Fact]
    public void Standing_on_flat_ground_it_settles_and_then_does_not_move_at_all()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var c = f.Character(new Vector3(0, 0.5f, 0));
        f.Steps(30);
        Assert.True(c.isGrounded);
        var settled = c.transform.position;
        Assert.InRange(settled.Y, 0f, 0.03f);
        for (int i = 0; i < 200; i++)
        {
            f.Steps(1);
            // Compared without tolerance, so the slightest drift or jitter at rest fails.
            Assert.Equal(settled, c.transform.position);
            Assert.True(c.isGrounded);
        }
    }

    [Fact]
    public void It_climbs_stairs_within_the_step_offset_and_is_stopped_by_a_higher_ledge()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // Five steps of 0.25 m rising along +z, then a 0.6 m ledge along +x.
        for (int i = 0; i < 5; i++)
        {
            // The boxes are 10 m deep and overlap, leaving 0.4 m of tread between fronts at z = 1,
            // 1.4, 1.8, 2.2 and 2.6.
            float top = (i + 1) * 0.25f, front = 1f + i * 0.4f;
            f.Box(new Vector3(0, top / 2, front + 5), new Vector3(4, top, 10));
        }
        f.Box(new Vector3(3, 0.3f, 0), new Vector3(1, 0.6f, 4));
        var c = f.Character(Vector3.Zero);
        f.Steps(5);

        Walk(f, c, new Vector3(0, 0, 2f), 150);
        Assert.InRange(c.transform.position.Y, 1.25f, 1.3f);
        Assert.True(c.isGrounded);
        Assert.InRange(c.transform.position.Z, 5f, 7f);

        // The stairs begin at z = 1, so a walk along x at z = 0 meets only the ledge; unhindered
        // it would reach x = 4.
        c.transform.position = Vector3.Zero;
        f.Steps(5);
        Walk(f, c, new Vector3(2f, 0, 0), 100);
        Assert.InRange(c.transform.position.X, 2.1f, 2.2f); // ledge face at 2.5, radius 0.3, skin
        Assert.InRange(c.transform.position.Y, 0f, 0.05f);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    public void It_walks_up_slopes_below_the_limit_only(float degrees, bool climbs)
    {
        using var f = new PhysicsFixture();
        Ramp(f, degrees);
        var c = f.Character(new Vector3(0, 0.1f, -2f));
        f.Steps(10);
        Walk(f, c, new Vector3(0, 0, 2f), 150);
        // On a slope the bottom of the capsule floats above the ground under it by r (1 / cos a - 1).
        float surface = c.transform.position.Z * MathF.Tan(degrees * Rotation.Deg2Rad);
        // With r = 0.3 at 40 degrees this is 0.3 × (1.305 - 1) = 0.09 m, more than the 0.05 m
        // tolerance below, so the height check would fail without it.
        float lift = c.radius * (1f / MathF.Cos(degrees * Rotation.Deg2Rad) - 1f);
        if (climbs)
        {
            Assert.True(c.transform.position.Z > 3f, $"got only to {c.transform.position}");
            Assert.True(c.isGrounded);
            Assert.InRange(c.transform.position.Y, surface + lift, surface + lift + 0.05f);
        }
        else Assert.True(c.transform.position.Y < 0.5f, $"climbed to {c.transform.position}");
    }

    [Fact]
    public void Idle_on_a_gentle_slope_it_stays_put_and_on_a_steep_one_it_slides_down()
    {
        using var gentle = new PhysicsFixture();
        Ramp(gentle, 30f);
        var c = gentle.Character(new Vector3(0, 2.5f, 3f));
        gentle.Steps(40);
        var rest = c.transform.position;
        gentle.Steps(300);
        Assert.True(c.isGrounded);
        Assert.True(Vector3.Distance(rest, c.transform.position) < 1e-3f, $"crept from {rest} to {c.transform.position}");

        using var steep = new PhysicsFixture();
        Ramp(steep, 60f);
        // The surface here is 3 × tan 60° = 5.2 m high, so the character drops about 0.8 m and
        // then has to slide back to the foot within 6 s.
        var s = steep.Character(new Vector3(0, 6f, 3f));
        steep.Steps(300);
        Assert.True(s.transform.position.Z < 0.5f, $"still on the slope at {s.transform.position}");
    }

    [Fact]
    public void Walking_into_a_wall_at_an_angle_slides_along_it_without_crossing()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box(new Vector3(0, 1.5f, 2f), new Vector3(20, 3, 0.2f));
        var c = f.Character(Vector3.Zero);
        f.Steps(5);
        Walk(f, c, Vector3.Normalize(new Vector3(1, 0, 1)) * 4f, 100);
        Assert.InRange(c.transform.position.Z, 1.5f, 1.6f);
        // The push is 8 m in all, 5.7 m of it along x, so passing 4 m shows that contact leaves
        // most of the sideways motion.
        Assert.True(c.transform.position.X > 4f, $"stuck at {c.transform.position}");
        Assert.True((c.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(12f)]
    [InlineData(60f)]
    public void It_never_tunnels_through_a_thin_wall(float speed)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box(new Vector3(0, 1.5f, 3f), new Vector3(4, 3, 0.05f));
        var c = f.Character(Vector3.Zero);
        f.Steps(5);
        // At 60 m/s one step is 1.2 m, twice the capsule's width, so checking only where each step
        // ends could miss the 0.05 m wall altogether.
        Walk(f, c, new Vector3(0, 0, speed), 100);
        Assert.InRange(c.transform.position.Z, 2.6f, 2.7f);
    }

    [Fact]
    public void Crouching_shrinks_the_capsule_and_it_stands_only_where_there_is_headroom()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // A low passage from z = 2 to z = 6 with 1.4 m of headroom.
        f.Box(new Vector3(0, 1.9f, 4f), new Vector3(4, 1f, 4f));
        var c = f.Character(Vector3.Zero, cc => { cc.height = 1.8f; cc.crouchHeight = 1.1f; });
        f.Steps(5);

        Walk(f, c, new Vector3(0, 0, 2f), 60);
        Assert.InRange(c.transform.position.Z, 1.6f, 1.8f); // standing, the lintel stops it

        c.crouchRequest = true;
        Walk(f, c, new Vector3(0, 0, 2f), 60);
        Assert.True(c.isCrouching);
        Assert.InRange(c.transform.position.Z, 3.5f, 4.5f);

        c.crouchRequest = false;
        f.Steps(5);
        Assert.True(c.isCrouching); // no room to stand under the passage
        // Another 2.4 m from about z = 4.1 leads to roughly 6.5, where the whole capsule has
        // cleared the passage's end at 6.
        Walk(f, c, new Vector3(0, 0, 2f), 60);
        f.Steps(2);
        Assert.False(c.isCrouching);
        Assert.Equal(1.8f, c.currentCapsuleHeight);
    }

    [Fact]
    public void Jumping_rises_to_the_height_the_speed_gives_and_without_gravity_it_floats()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var c = f.Character(Vector3.Zero, cc => { cc.jumpSpeed = 6f; cc.gravity = 20f; });
        f.Steps(5);
        c.jumpRequest = true;
        f.Steps(1);
        // Requested for one step only. The flight lasts 2 × 6 / 20 = 0.6 s, or 30 steps, so the 60
        // below also cover the landing.
        c.jumpRequest = false;
        float peak = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Steps(1);
            peak = MathF.Max(peak, c.transform.position.Y);
        }
        Assert.InRange(peak, 0.85f, 0.95f); // 6² / (2 × 20) = 0.9
        Assert.True(c.isGrounded);

        c.useGravity = false;
        c.transform.position = new Vector3(0, 3, 0);
        f.Steps(50);
        Assert.Equal(3f, c.transform.position.Y, 4);
        Assert.False(c.isGrounded);
    }

    [Fact]
    public void It_keeps_its_body_upright_and_walks_over_rolling_terrain_without_losing_the_ground()
    {
        using var f = new PhysicsFixture();
        var go = new GameObject("hills");
        go.transform.position = new Vector3(-20, 0, -20);
        go.AddComponent<TerrainCollider>(t => t.heightField = HeightField.FromFunction(81, 81, 0.5f,
            (x, z) => 0.6f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f)));
        var c = f.Character(new Vector3(-15, 2, 0));
        c.transform.rotation = Rotation.Euler(20, 90, 10);
        f.Steps(40);
        // Pitch and roll must be gone while the yaw of 90 stays.
        Assert.Equal(new Vector3(0, 90, 0), c.transform.eulerAngles, new Vector3Comparer(1e-3f));
        int airborne = 0;
        for (int i = 0; i < 400; i++)
        {
            c.moveVector = new Vector3(3f * Step, 0, 0);
            f.Steps(1);
            // The steepest rise along x is 0.6 × 0.4 = 0.24, about 13 degrees; no crest may lift
            // the character off, even for one step.
            if (!c.isGrounded) airborne++;
        }
        Assert.True(c.transform.position.X > 5f);
        Assert.Equal(0, airborne);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Constant because values within the tolerance count as equal, and equal values must share
        /// a hash code.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

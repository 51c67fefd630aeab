/*
 * Follows a rider on the moving train and the volumes that throw a player back. The riding test
 * brings the train to top speed, puts the avatar on a deck and measures it in the car's own frame,
 * where a carried rider should not move at all; it then walks him along the deck and off the
 * stopped locomotive. The throw tests build a trigger volume around the avatar, and check the
 * direction calculation on its own with plain numbers.
 */
using Nightrail.Game.Tests.player;

namespace Nightrail.Game.Tests.train;

public class RidingTests
{
    private static SplineLocomotive Train => GameMap.Current!.locomotive;

    /// <summary>Where the avatar stands in the car's own frame.</summary>
    private static Vector3 OnCar(Transform car, Vector3 world) => Vector3.Transform(world - car.position, Quaternion.Inverse(car.rotation));

    private static void AtTopSpeed(PlayerTestWorld w)
    {
        // The acceleration is raised so that thirty steps are enough to reach the top speed
        // asserted below.
        Train.follower.acceleration = 50f;
        Train.StartEngine();
        w.Step(30);
        Assert.Equal(Train.MaxSpeed, Train.Speed, 2);
    }

    [Fact]
    public void A_rider_on_a_deck_at_top_speed_through_curves_stays_put_without_jitter_walks_and_steps_off()
    {
        using var w = new PlayerTestWorld();
        AtTopSpeed(w);
        var car = Train.cars[1].transform;
        // The offset is given in the car's frame and turned into the world, 5 cm above the deck,
        // so the avatar settles onto it and not into it.
        w.Avatar.transform.position = car.position + Vector3.Transform(new Vector3(0, TrainBuilder.DeckHeight + 0.05f, 1f), car.rotation);
        w.Step(20);
        var passenger = Train.passenger!;
        // The session manager's directory holds the same attachment.
        Assert.Same(passenger, w.Mg.passenger);
        Assert.True(passenger.localOnBoard);
        Assert.Equal([w.Mg.playerName], passenger.Players);

        // Long enough to take the stand-in loop's curves: the car turns through a good angle meanwhile.
        var start = OnCar(car, w.Avatar.transform.position);
        // The turning is summed step by step because the difference between the first and last yaw
        // would lose whole turns.
        float yawStart = car.eulerAngles.Y, turned = 0f;
        var last = start;
        for (int i = 0; i < 600; i++)
        {
            float yawBefore = car.eulerAngles.Y;
            w.Step();
            // Adding 540, taking the remainder and subtracting 180 gives the short way round. From
            // 359° to 1° the difference is -358, which becomes 182 and then 2.
            turned += MathF.Abs(((car.eulerAngles.Y - yawBefore + 540f) % 360f) - 180f);
            var now = OnCar(car, w.Avatar.transform.position);
            // This bound is for jitter within a single step. A slow slide could pass it 600 times
            // and add up to 6 m, which is why the total is checked separately after the loop.
            Assert.True(Vector3.Distance(now, last) < 0.01f, $"step {i}: the rider moved {Vector3.Distance(now, last):0.000} m on the deck");
            last = now;
        }
        Assert.True(turned > 60f, $"the car turned only {turned:0}° (from {yawStart:0}°)");
        Assert.True(Vector3.Distance(start, last) < 0.05f, $"the rider slid {Vector3.Distance(start, last):0.000} m");
        Assert.True(w.Control.GetComponent<CharacterController>()!.isGrounded);

        // Walking along the deck while it moves, toward the car's back.
        w.Avatar.transform.rotation = car.rotation * Rotation.Euler(0, 180f, 0);
        w.Step();
        // Read again after the turn and one step, so that only the walk itself counts in the
        // distance below.
        last = OnCar(car, w.Avatar.transform.position);
        w.Press("W");
        w.StepSeconds(1f);
        w.Release("W");
        w.Step(5);
        float walked = Vector3.Distance(OnCar(car, w.Avatar.transform.position), last);
        Assert.True(walked > 1f, $"walked {walked:0.00} m on the deck");
        Assert.True(passenger.localOnBoard);

        // Off the side of the stopped locomotive, which has no side boards: the rider is let go.
        Train.follower.brakeDeceleration = 100f;
        // With the deceleration raised to 100, ten steps are given to bring the train to rest
        // before the rider is moved.
        Train.StopEngine();
        Train.SetBrakes(true);
        w.Step(10);
        var engine = Train.cars[0].transform;
        w.Avatar.transform.position = engine.position + Vector3.Transform(new Vector3(0.9f, TrainBuilder.DeckHeight + 0.05f, 0f), engine.rotation);
        w.Step(10);
        // Moving from one car to another must leave the rider on board, though the exits of one
        // car and the entries of the other both pass through the same attachment.
        Assert.True(passenger.localOnBoard);
        w.Avatar.transform.rotation = engine.rotation;
        w.Press("D");
        w.StepSeconds(2f);
        w.Release("D");
        w.Step(30);
        Assert.False(passenger.localOnBoard);
        Assert.Empty(passenger.Players);
        Assert.Equal(0, passenger.amountParent);
        // The attachment's count and each car's own rider list are kept apart, so both have to be
        // empty.
        Assert.All(Train.cars, c => Assert.Empty(c.riders));
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("PlayerClone", false)]
    public void A_keep_on_board_volume_throws_only_the_tags_it_lists(string tag, bool thrown)
    {
        using var w = new PlayerTestWorld();
        var target = new GameObject("Throw Target");
        // The target lies straight along world X, so the throw can be measured by the X coordinate
        // alone.
        target.transform.position = w.Avatar.transform.position + new Vector3(6f, 0f, 0f);
        var volume = new GameObject("Keep On Board");
        volume.transform.position = w.Avatar.transform.position + new Vector3(0, 1f, 0);
        volume.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = new Vector3(2f, 2f, 2f);
        });
        volume.AddComponent<ForceTrainStay>(f =>
        {
            f.direction = target.transform;
            // The avatar carries the tag "Player"; with only "PlayerClone" listed, the same volume
            // must leave it standing.
            f.tags = [tag];
            f.timeEvaluate = 0.35f;
            f.ModifierCurve = 6f;
        });
        float x = w.Avatar.transform.position.X;
        w.Step(3);
        Assert.Equal(thrown, w.Motor.isThrowingAway);
        w.Step(30);
        Assert.Equal(thrown, w.Avatar.transform.position.X - x > 0.5f);
    }

    [Theory]
    [InlineData(3f, 0f, 4f, 0.6f, 0.8f)]   // level: the plain direction
    [InlineData(3f, 4f, 0f, 0.6f, 0f)]     // a point above: shortened by the climb, not renormalised on the ground
    [InlineData(0f, 0f, 0f, 0f, 0f)]       // already there: no throw
    public void The_throw_points_along_the_ground_scaled_by_the_whole_way(float dx, float dy, float dz, float x, float z)
    {
        var from = new Vector3(1f, 2f, 3f);
        // The way is divided by its full length and then loses its height. For (3, 4, 0) the
        // length is 5, which gives (0.6, 0, 0), where renormalising on the ground would give 1. A
        // way of zero length gives zero and not NaN.
        var v = ForceTrainStay.Toward(from, from + new Vector3(dx, dy, dz));
        Assert.Equal(new Vector3(x, 0f, z), v, new Vec3Near(1e-4f));
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal but could hash differently, so one constant
        /// hash keeps the comparer consistent.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

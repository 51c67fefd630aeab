/*
 * Drives the route follower by itself, without a world, in fixed steps round a small square loop.
 * Follower builds one with round figures (top speed 10, acceleration 2, braking 4), so the
 * expected speeds can be worked out by hand, and Run advances it by seconds. The tests cover
 * gathering speed, braking, reversing, the online receive switch and the wrapping of progress.
 */
namespace Nightrail.Game.Tests.train;

public class SplineRouteFollowerTests
{
    private const float Dt = 1f / 50f;

    // A 40 m square of control points: a loop of about 140 m.
    private static SplineRouteFollower Follower() =>
        new(new RailRoute([new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)])) { MaxSpeed = 10f, acceleration = 2f, brakeDeceleration = 4f };

    private static void Run(SplineRouteFollower f, float seconds, bool online = false)
    {
        // The number of steps is cut to a whole number, so speeds read in the middle of a change
        // are compared to one decimal only.
        for (int i = 0; i < (int)(seconds / Dt); i++) f.Step(Dt, online);
    }

    [Fact]
    public void With_the_engine_running_it_gathers_speed_up_to_its_top_and_goes_round_the_loop()
    {
        var f = Follower();
        f.StartEngine();
        Run(f, 2f);
        // 2 s at an acceleration of 2 makes 4. The next 20 s cover more than the loop's 140 m, so
        // progress has to wrap at least once.
        Assert.Equal(4f, f.speed, 1);
        Run(f, 20f);
        Assert.Equal(10f, f.speed, 3);
        // Laps wrap: progress stays a fraction of the loop.
        Assert.InRange(f.splineProgress, 0f, 1f);
        f.MaxSpeed = 15f;
        Run(f, 5f);
        Assert.Equal(15f, f.speed, 3);
    }

    [Fact]
    public void Braking_stops_it_and_reversing_runs_it_the_other_way()
    {
        var f = Follower();
        f.StartEngine();
        Run(f, 10f);
        f.SetBrakes(true);
        Run(f, 2f);
        // From 10, two seconds of braking at 4 leave 2. A further second would pass zero, and the
        // speed has to stop there exactly.
        Assert.Equal(2f, f.speed, 1);
        Run(f, 1f);
        Assert.Equal(0f, f.speed);
        f.SetBrakes(false);
        // The engine has been running all the while, so releasing the brakes and reversing is
        // enough to set it moving backwards.
        f.Reverse();
        Run(f, 1f);
        Assert.True(f.speed < 0f);
        float before = f.splineProgress;
        Run(f, 1f);
        Assert.NotEqual(before, f.splineProgress);
        f.StopEngine();
        Run(f, 30f);
        // The speed comes up from below zero this time and must end at exactly 0, without swinging
        // over to the other side.
        Assert.Equal(0f, f.speed);
    }

    [Theory]
    [InlineData(true, true, false)]   // following online: stands still by its own means
    [InlineData(true, false, true)]   // the switch means nothing offline
    [InlineData(false, true, true)]   // the driver online
    public void The_receive_switch_holds_it_still_only_online(bool receiving, bool online, bool moves)
    {
        var f = Follower();
        f.RecibirTransmision = receiving;
        f.StartEngine();
        Run(f, 3f, online);
        Assert.Equal(moves, f.splineProgress > 0f);
        Assert.Equal(moves, f.speed > 0f);
    }

    [Theory]
    [InlineData(1.25f, 0.25f)]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Progress_written_outside_the_loop_is_brought_onto_it(float written, float expected)
    {
        var f = Follower();
        f.splineProgress = written;
        // 1.25 loses a whole lap and -0.25 gains one. NaN and infinity have no usable remainder
        // and become 0; a stored NaN would spoil each later addition.
        Assert.Equal(expected, f.splineProgress, 5);
    }
}

/*
 * Exercises AvatarTimeline alone, without a network or a world. Walk feeds it evenly spaced sends,
 * and the tests then ask for poses between, beyond and before those samples, or add one more send
 * that does not fit.
 */
namespace Nightrail.Game.Tests.online;

public class AvatarTimelineTests
{
    private static readonly Vector3 East = new(1, 0, 0);

    /// <summary>Ten sends a second (25 steps of 4 ms) of a walk east at 3 m/s, heard on time.</summary>
    private static AvatarTimeline Walk(int sends, int firstByte = 0)
    {
        var timeline = new AvatarTimeline();
        // The cast wraps the time byte: starting at 200, the fourth send is 275, stored as 19.
        for (int i = 0; i < sends; i++)
            timeline.Add((byte)(firstByte + 25 * i), East * (0.3f * i), 90f, 1f, 0.1f * i);
        return timeline;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(200)] // the time byte wraps between sends
    public void Samples_keep_their_owners_spacing_and_the_pose_between_two_is_interpolated(int firstByte)
    {
        var timeline = Walk(5, firstByte);
        Assert.Equal(5, timeline.Count);
        Assert.Equal(0.4, timeline.Newest.Time, 4);
        Assert.Equal(0.1f, timeline.Interval, 3);
        var pose = timeline.At(0.25);
        // Halfway between the samples at 0.2 s (x 0.6) and 0.3 s (x 0.9).
        Assert.Equal(0.75f, pose.Position.X, 3);
        Assert.Equal(90f, pose.Yaw, 3);
        Assert.Equal(0f, timeline.Extrapolated);
    }

    [Fact]
    public void Past_the_newest_send_the_motion_carries_on_for_one_interval_and_no_further()
    {
        var timeline = Walk(5);
        // The last sample is x 1.2 at 0.4 s; 0.05 s more at 3 m/s adds 0.15 m. Asked for 2.0 s, it
        // stops after 0.1 s, at 1.5 m.
        Assert.Equal(1.2f + 0.15f, timeline.At(0.45).Position.X, 3);
        Assert.Equal(1.2f + 0.3f, timeline.At(2.0).Position.X, 3);
        Assert.Equal(0.1f, timeline.Extrapolated, 3);
    }

    /// <summary>
    /// Five sends end at byte 100, x 1.2, heard at 0.4 s. In the last case byte 125 looks like 0.1
    /// s later, but 1.2 s have passed and the byte wraps every 1.024 s, so the arrival time has to
    /// decide.
    /// </summary>
    [Theory]
    [InlineData("the same send again", 100, 0.3f, 0.45f, 5)]
    [InlineData("a teleport", 125, 50f, 0.5f, 1)]
    [InlineData("after a long silence", 125, 1.5f, 1.6f, 1)]
    public void A_send_that_cannot_follow_on_starts_the_timeline_again_or_is_dropped(string what, int timeByte, float x, float heardAt, int count)
    {
        var timeline = Walk(5);
        timeline.Add((byte)timeByte, East * x, 90f, 1f, heardAt);
        Assert.True(count == timeline.Count, what);
        if (count == 1) Assert.Equal(x, timeline.Newest.Position.X);
    }

    [Fact]
    public void Playback_starts_one_delay_behind_its_first_sample_and_keeps_the_pace_of_the_frames()
    {
        var timeline = Walk(1);
        Assert.True(timeline.Play(1f / 60, out var pose));
        Assert.Equal(0f, pose.Position.X);
        // The first sample is at time 0, so the playhead starts at minus the delay and moves on
        // one frame; before the first sample the pose is that sample's.
        Assert.Equal(-timeline.Delay + 1f / 60, timeline.Playhead, 4);
        Assert.False(new AvatarTimeline().Play(1f / 60, out _));
    }
}

using Nightrail.Net.Server;

namespace Nightrail.Net.Tests.Relay;

/// <summary>Where a room's stream tick falls among its players' sends.</summary>
public class StreamTickPhaseTests
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    /// <summary>How close, at best, steady sends at these moments (ms before the first tick) come to any later tick.</summary>
    private static double ClosestToTick(StreamTick tick, TimeSpan firstDue, double[] aheadMs)
    {
        var closest = double.MaxValue;
        foreach (var ahead in aheadMs)
        {
            var sentAt = firstDue.TotalMilliseconds - ahead;
            var phase = ((tick.Due.TotalMilliseconds - sentAt) % 100 + 100) % 100;
            closest = Math.Min(closest, Math.Min(phase, 100 - phase));
        }
        return closest;
    }

    [Theory]
    [InlineData(new[] { 30.0, 55, 80 }, false)] // clear of the tick: it keeps its pace
    [InlineData(new[] { 2.0, 40, 60 }, true)] // one send just before the tick
    [InlineData(new[] { 98.0 }, true)] // one send just after the last tick
    [InlineData(new[] { 5.0, 10, 15, 97 }, true)] // sends crowding one side
    public void The_tick_moves_into_the_widest_gap_between_sends_only_when_one_comes_close(double[] aheadMs, bool moves)
    {
        var tick = new StreamTick();
        tick.Start(TimeSpan.FromSeconds(1), Interval);
        var firstDue = tick.Due;
        foreach (var ahead in aheadMs) tick.Arrived(firstDue - TimeSpan.FromMilliseconds(ahead));
        tick.Advance(firstDue, Interval);

        if (!moves) Assert.Equal(firstDue + Interval, tick.Due);
        else Assert.True(tick.Due > firstDue && tick.Due < firstDue + Interval);
        Assert.True(ClosestToTick(tick, firstDue, aheadMs) >= 20, $"a send within 20 ms of the tick at {tick.Due}");
    }

    [Fact]
    public void A_room_whose_sends_fill_the_interval_does_not_hop_every_tick()
    {
        var tick = new StreamTick();
        tick.Start(TimeSpan.Zero, Interval);
        var moves = 0;
        for (var i = 0; i < 50; i++)
        {
            var due = tick.Due;
            foreach (var ahead in new[] { 1.0, 26, 51, 76 }) tick.Arrived(due - TimeSpan.FromMilliseconds(ahead));
            tick.Advance(due, Interval);
            if (tick.Due != due + Interval) moves++;
        }
        Assert.InRange(moves, 0, 5);
    }
}

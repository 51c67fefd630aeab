/*
 * Tests two helpers of the UDP transport without opening a socket: the bridge that passes the
 * network library's log lines to attached loggers, and the signal that wakes a waiting thread. The
 * bridge is reached through one shared Instance, so a test must dispose what it attaches or later
 * lines would still reach its logger.
 */
using Nightrail.Net.Transport;
using LibLevel = LiteNetLib.NetLogLevel;

namespace Nightrail.Net.Tests.Transport;

public sealed class UdpTransportPartsTests
{
    /// <summary>
    /// A null level means the line is dropped.
    /// </summary>
    [Theory]
    [InlineData(LibLevel.Error, NetLogLevel.Error)]
    [InlineData(LibLevel.Warning, NetLogLevel.Warning)]
    [InlineData(LibLevel.Info, null)]
    [InlineData(LibLevel.Trace, null)]
    public void The_network_library_keeps_its_errors_and_warnings_and_drops_its_chatter(LibLevel library, NetLogLevel? ours) =>
        Assert.Equal(ours, LiteNetLogBridge.LevelOf(library));

    [Fact]
    public void A_library_line_reaches_each_open_log_once_with_its_endpoints_until_detached()
    {
        var lines = new List<(NetLogLevel Level, string Text)>();
        NetLogger log = (level, text) => lines.Add((level, text));
        // Both endpoints attach the same delegate, so one library line must give one entry naming
        // the two of them, not two entries.
        var rooms = LiteNetLogBridge.Attach(log, "udp://0.0.0.0:5055");
        var chat = LiteNetLogBridge.Attach(log, "udp://0.0.0.0:5056");

        LiteNetLogBridge.Instance.WriteNet(LibLevel.Error, "socket error {0}", "AddressAlreadyInUse");
        LiteNetLogBridge.Instance.WriteNet(LibLevel.Trace, "sent merged packet");
        rooms.Dispose();
        chat.Dispose();
        LiteNetLogBridge.Instance.WriteNet(LibLevel.Warning, "after both closed");

        var line = Assert.Single(lines);
        Assert.Equal(NetLogLevel.Error, line.Level);
        Assert.Contains("udp://0.0.0.0:5055, udp://0.0.0.0:5056", line.Text);
        Assert.Contains("socket error AddressAlreadyInUse", line.Text);
    }

    [Fact]
    public async Task A_traffic_signal_wakes_for_what_arrived_before_the_wait_and_times_out_without()
    {
        using var signal = new TrafficSignal();
        // Two notifications before the wait collapse into one wake-up: the first Wait returns at
        // once and the second finds nothing left.
        signal.Notify();
        signal.Notify();
        Assert.True(signal.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(signal.Wait(TimeSpan.FromMilliseconds(5)));

        var waker = Task.Run(() =>
        {
            // The pause lets the main thread reach Wait first in the usual case; a notification
            // that came earlier would be remembered and wake it as well.
            Thread.Sleep(20);
            signal.Notify();
        });
        Assert.True(signal.Wait(TimeSpan.FromSeconds(10)));
        await waker;
    }
}

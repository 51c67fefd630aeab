using Nightrail.Net.Protocol;

namespace Nightrail.Net.Server;

internal enum TrafficVerdict { Accept, Drop, Disconnect }

/// <summary>
/// Token buckets for messages and bytes, plus strike counts for bad packets, for one client. The counts restart
/// every window, so a client that slips once is forgiven but one that keeps at it is let go.
/// </summary>
internal sealed class TrafficGuard(TrafficLimits limits, TimeSpan now)
{
    private double _messageTokens = limits.MessageBurst;
    private double _byteTokens = limits.ByteBurst;
    private TimeSpan _lastRefill = now;
    private TimeSpan _windowStart = now;
    private int _strikes;
    private int _rateDrops;

    public DisconnectCause Cause { get; private set; }

    public TrafficVerdict Admit(int bytes, TimeSpan now)
    {
        Refill(now);
        if (_messageTokens >= 1 && _byteTokens >= bytes)
        {
            _messageTokens -= 1;
            _byteTokens -= bytes;
            return TrafficVerdict.Accept;
        }
        return CountDrop();
    }

    /// <summary>A packet dropped because the address's shared budget is spent counts like one over this client's own rate.</summary>
    public TrafficVerdict Throttled(TimeSpan now)
    {
        Refill(now);
        return CountDrop();
    }

    private TrafficVerdict CountDrop()
    {
        if (++_rateDrops <= limits.FloodDropLimit) return TrafficVerdict.Drop;
        Cause = DisconnectCause.RateLimitExceeded;
        return TrafficVerdict.Disconnect;
    }

    /// <summary>Counts one malformed packet; true when the client has now used up its tolerance.</summary>
    public bool Strike(TimeSpan now)
    {
        Refill(now);
        if (++_strikes <= limits.MalformedLimit) return false;
        Cause = DisconnectCause.MalformedMessages;
        return true;
    }

    private void Refill(TimeSpan now)
    {
        var elapsed = (now - _lastRefill).TotalSeconds;
        if (elapsed > 0)
        {
            _messageTokens = Math.Min(limits.MessageBurst, _messageTokens + elapsed * limits.MessagesPerSecond);
            _byteTokens = Math.Min(limits.ByteBurst, _byteTokens + elapsed * limits.BytesPerSecond);
            _lastRefill = now;
        }
        if (now - _windowStart >= limits.Window)
        {
            _windowStart = now;
            _strikes = 0;
            _rateDrops = 0;
        }
    }
}

namespace Nightrail.Net.Server;

/// <summary>
/// One message and byte budget shared by every connection from the same source address. A new connection starts
/// with a full burst of its own, but not of its address's, so closing and reopening connections buys a flooder
/// nothing. Addresses whose budget has filled up again are forgotten.
/// </summary>
internal sealed class AddressBudget(TrafficLimits limits)
{
    private readonly Dictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private TimeSpan _lastPrune;

    public int TrackedAddresses => _buckets.Count;

    public bool Admit(string address, int bytes, TimeSpan now)
    {
        if (address.Length == 0) return true;
        if (!_buckets.TryGetValue(address, out var bucket))
        {
            Prune(now);
            _buckets[address] = bucket = new Bucket(limits, now);
        }
        return bucket.Take(bytes, now, limits);
    }

    private void Prune(TimeSpan now)
    {
        if (now - _lastPrune < limits.Window) return;
        _lastPrune = now;
        List<string>? full = null;
        foreach (var (address, bucket) in _buckets)
        {
            if (bucket.IsFull(now, limits)) (full ??= []).Add(address);
        }
        if (full is not null) foreach (var address in full) _buckets.Remove(address);
    }

    private sealed class Bucket(TrafficLimits limits, TimeSpan now)
    {
        private double _messages = limits.AddressMessageBurst;
        private double _bytes = limits.AddressByteBurst;
        private TimeSpan _lastRefill = now;

        public bool Take(int bytes, TimeSpan now, TrafficLimits limits)
        {
            Refill(now, limits);
            if (_messages < 1 || _bytes < bytes) return false;
            _messages -= 1;
            _bytes -= bytes;
            return true;
        }

        public bool IsFull(TimeSpan now, TrafficLimits limits)
        {
            Refill(now, limits);
            return _messages >= limits.AddressMessageBurst && _bytes >= limits.AddressByteBurst;
        }

        private void Refill(TimeSpan now, TrafficLimits limits)
        {
            var elapsed = (now - _lastRefill).TotalSeconds;
            if (elapsed <= 0) return;
            _messages = Math.Min(limits.AddressMessageBurst, _messages + elapsed * limits.AddressMessagesPerSecond);
            _bytes = Math.Min(limits.AddressByteBurst, _bytes + elapsed * limits.AddressBytesPerSecond);
            _lastRefill = now;
        }
    }
}

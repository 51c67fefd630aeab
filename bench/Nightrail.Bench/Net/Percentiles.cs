/*
 * Gathers samples under one lock, so threads may add while another queries, and sorts a fresh copy
 * for each percentile asked for.
 */
namespace Nightrail.Bench.Net;

/// <summary>Latency samples in microseconds and their percentiles.</summary>
public sealed class Percentiles
{
    private readonly List<double> _samples = [];
    private readonly object _gate = new();

    public int Count
    {
        get { lock (_gate) return _samples.Count; }
    }

    public void Add(double microseconds)
    {
        lock (_gate) _samples.Add(microseconds);
    }

    public void Clear()
    {
        lock (_gate) _samples.Clear();
    }

    public double At(double fraction)
    {
        lock (_gate)
        {
            if (_samples.Count == 0) return double.NaN;
            var sorted = _samples.Order().ToArray();
            // The product is truncated to an index: 0.5 of 5 samples gives 2, the middle one. The
            // cap keeps fraction 1.0 on the last element.
            return sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
        }
    }

    public override string ToString() => $"p50 {At(0.50):0} µs, p99 {At(0.99):0} µs ({Count} samples)";
}

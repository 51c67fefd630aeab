namespace Nightrail.Engine;

/// <summary>
/// Sound made while it plays (a player's voice): mono float samples written by the game and read by the sound
/// output, through a ring of fixed size so neither side allocates. Both run on the main thread. When the writer
/// gets ahead of the reader by more than the ring holds, the oldest samples go: late sound is worse than lost sound.
/// </summary>
public sealed class AudioStreamBuffer
{
    private readonly float[] ring;
    private int start, count;

    public AudioStreamBuffer(int frequency, int capacity)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate must be positive");
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "the ring must hold samples");
        this.frequency = frequency;
        ring = new float[capacity];
    }

    public int frequency { get; }
    public int capacity => ring.Length;

    /// <summary>Samples written and not yet read.</summary>
    public int buffered => count;

    /// <summary>Samples lost to a full ring since the stream was made.</summary>
    public long overwritten { get; private set; }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (samples.Length >= ring.Length)
        {
            overwritten += count + samples.Length - ring.Length;
            samples[^ring.Length..].CopyTo(ring);
            start = 0;
            count = ring.Length;
            return;
        }
        int overflow = count + samples.Length - ring.Length;
        if (overflow > 0)
        {
            start = (start + overflow) % ring.Length;
            count -= overflow;
            overwritten += overflow;
        }
        int end = (start + count) % ring.Length;
        int first = Math.Min(samples.Length, ring.Length - end);
        samples[..first].CopyTo(ring.AsSpan(end));
        samples[first..].CopyTo(ring);
        count += samples.Length;
    }

    /// <summary>Takes up to <paramref name="into"/>'s length of the oldest samples; returns how many.</summary>
    public int Read(Span<float> into)
    {
        int n = Math.Min(into.Length, count);
        int first = Math.Min(n, ring.Length - start);
        ring.AsSpan(start, first).CopyTo(into);
        ring.AsSpan(0, n - first).CopyTo(into[first..]);
        start = (start + n) % ring.Length;
        count -= n;
        return n;
    }

    public void Clear()
    {
        start = 0;
        count = 0;
    }
}

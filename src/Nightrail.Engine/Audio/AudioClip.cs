/*
 * Wraps a sample array with its layout; the private constructor makes Create the only way in, so
 * its checks hold for each clip.
 */
namespace Nightrail.Engine;

/// <summary>A sound made in code: float samples in [-1, 1], channels interleaved.</summary>
public sealed class AudioClip
{
    private static int nextId;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>
    /// Counts from 1; the atomic increment keeps ids distinct even when threads create clips
    /// together.
    /// </summary>
    public int id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; }
    /// <summary>
    /// The caller's array itself, not a copy, so later writes to it change the clip.
    /// </summary>
    public float[] samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public int samplesPerChannel => samples.Length / channels;
    /// <summary>
    /// The cast keeps fractions: 44100 stereo samples at 44100 Hz are 22050 frames, 0.5 seconds.
    /// </summary>
    public float length => samplesPerChannel / (float)frequency;

    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips are mono or stereo");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate must be positive");
        // An empty array passes and gives length 0.
        if (samples.Length % channels != 0) throw new ArgumentException("the sample count must be a whole number of frames", nameof(samples));
        return new AudioClip(name, samples, channels, frequency);
    }
}

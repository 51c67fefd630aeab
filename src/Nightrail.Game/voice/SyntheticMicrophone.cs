namespace Nightrail.Game;

/// <summary>
/// A test source in place of a microphone: it "captures" a looped recording (a WAV file) or a tone at the pace a
/// real device would, by a clock in seconds, so that tests and headless runs speak without a sound card.
/// </summary>
public sealed class SyntheticMicrophone : IMicrophone
{
    private readonly short[] loop;
    private readonly Func<double> clock;
    private readonly double started;
    private long produced;
    private int position;

    private SyntheticMicrophone(string name, short[] loop, Func<double> clock)
    {
        Name = name;
        this.loop = loop;
        this.clock = clock;
        started = clock();
    }

    public string Name { get; }

    /// <summary>A sine of <paramref name="frequency"/> Hz at <paramref name="amplitude"/> (0 to 1 of full scale).</summary>
    public static SyntheticMicrophone Tone(double frequency, double amplitude, Func<double> clock)
    {
        // A whole number of periods in one second loops without a click for any whole frequency.
        var samples = new short[VoiceFormat.SampleRate];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (short)Math.Round(Math.Sin(2 * Math.PI * frequency * i / VoiceFormat.SampleRate) * amplitude * short.MaxValue);
        return new SyntheticMicrophone($"tone {frequency} Hz", samples, clock);
    }

    /// <summary>A recording, resampled to the voice's rate and mixed to mono, played in a loop.</summary>
    public static SyntheticMicrophone FromWav(string path, Func<double> clock) => new($"file {path}", WavReader.ReadVoice(path), clock);

    public int Read(Span<short> into)
    {
        long due = (long)((clock() - started) * VoiceFormat.SampleRate);
        int n = (int)Math.Clamp(due - produced, 0, into.Length);
        for (int i = 0; i < n; i++)
        {
            into[i] = loop[position];
            if (++position == loop.Length) position = 0;
        }
        produced += n;
        // A source that fell far behind (a long frame) skips ahead as a device's own buffer would overflow.
        if (due - produced > VoiceFormat.SampleRate) produced = due;
        return n;
    }

    public void Dispose() { }
}

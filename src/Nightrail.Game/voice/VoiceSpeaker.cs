namespace Nightrail.Game;

/// <summary>
/// One other player heard: the frames in their jitter buffer, the decoder, and the stream their voice plays
/// through, from an object that follows the player's avatar so the voice fades with distance. Everything is made
/// when the player is first heard and reused for every frame after.
/// </summary>
internal sealed class VoiceSpeaker : IDisposable
{
    /// <summary>Frames kept ahead of the device at least: 60 ms.</summary>
    public const int MinAheadSamples = VoiceFormat.FrameSamples * 3;

    /// <summary>
    /// What the device must have to play until the next frame of the game tops it up again: one device block, two and
    /// a half frames' time and one voice frame more, so a slow frame (a software-drawn window runs at 20 a second) never lets it
    /// run dry, while a fast one keeps the voice's delay at its least.
    /// </summary>
    public static int AheadSamples(float frameSeconds, int deviceBlock) =>
        Math.Clamp((int)(frameSeconds * 2.5f * VoiceFormat.SampleRate) + VoiceFormat.FrameSamples, MinAheadSamples, VoiceFormat.SampleRate / 4)
        + Math.Clamp(deviceBlock, 0, VoiceFormat.SampleRate / 4);

    private readonly IVoiceDecoder decoder = VoiceCodecs.NewDecoder();
    private readonly short[] pcm = new short[VoiceFormat.FrameSamples];
    private readonly float[] samples = new float[VoiceFormat.FrameSamples];

    public VoiceSpeaker(NetPlayer player, GameObject voice, AudioSource source)
    {
        Player = player;
        Voice = voice;
        Source = source;
        Stream = new AudioStreamBuffer(VoiceFormat.SampleRate, VoiceFormat.SampleRate / 2);
        source.PlayStream(Stream);
    }

    public NetPlayer Player { get; }
    public GameObject Voice { get; }
    public AudioSource Source { get; }
    public AudioStreamBuffer Stream { get; }
    public JitterBuffer Frames { get; } = new();

    /// <summary>Unscaled time of the last frame that arrived.</summary>
    public float LastHeard { get; set; } = float.NegativeInfinity;

    /// <summary>Frames that arrived, whether heard or not.</summary>
    public long Received { get; set; }

    /// <summary>Frames decoded and concealed, for the report and the tests.</summary>
    public long Decoded { get; private set; }
    public long Concealed { get; private set; }

    /// <summary>Decodes due frames until the device has enough to play (see <see cref="AheadSamples"/>).</summary>
    public void Play(int ahead)
    {
        while (Stream.buffered + VoiceFormat.FrameSamples <= ahead)
        {
            var next = Frames.Take(out var packet);
            if (next == JitterBuffer.Next.None) return;
            if (next == JitterBuffer.Next.Lost) Concealed++;
            else Decoded++;
            int n = decoder.Decode(packet, pcm);
            for (int i = 0; i < n; i++) samples[i] = pcm[i] / 32768f;
            Stream.Write(samples.AsSpan(0, n));
        }
    }

    public void Dispose() => decoder.Dispose();

    /// <summary>Drops what is waiting, for a speaker the local player does not hear.</summary>
    public void Silence()
    {
        Frames.Reset();
        Stream.Clear();
        decoder.Reset();
    }
}

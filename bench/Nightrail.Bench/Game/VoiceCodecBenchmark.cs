using BenchmarkDotNet.Attributes;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Bench.Game;

/// <summary>
/// The voice's cost per 20 ms frame for a room of four talking at once: each client encodes its own microphone and
/// decodes the other three, so four streams are four encodes and four decodes (the busiest client does one and
/// three). The goal is at most 5 % of one core, that is 1 ms per 20 ms frame for the four, and no allocation: the
/// receive path is the frame loop's (jitter buffer, decoder, the stream the device plays).
/// </summary>
[MemoryDiagnoser]
public class VoiceCodecBenchmark
{
    private const int Streams = 4;
    private readonly IVoiceEncoder[] encoders = new IVoiceEncoder[Streams];
    private readonly IVoiceDecoder[] decoders = new IVoiceDecoder[Streams];
    private readonly JitterBuffer[] buffers = new JitterBuffer[Streams];
    private readonly AudioStreamBuffer[] streams = new AudioStreamBuffer[Streams];
    private readonly short[][] speech = new short[Streams][];
    private readonly byte[][] packets = new byte[Streams][];
    private readonly int[] lengths = new int[Streams];
    private readonly short[] pcm = new short[VoiceFormat.FrameSamples];
    private readonly float[] samples = new float[VoiceFormat.FrameSamples];
    private readonly float[] device = new float[VoiceFormat.FrameSamples];
    private int offset;
    private ushort sequence;

    /// <summary>The system's Opus library (what the desktop game uses when it is installed) or Concentus, the managed fallback.</summary>
    [Params("native", "managed")]
    public string Codec { get; set; } = "native";

    [GlobalSetup]
    public void Setup()
    {
        for (int s = 0; s < Streams; s++)
        {
            encoders[s] = Codec == "native" ? new Nightrail.Desktop.Audio.NativeOpus.Encoder() : new ConcentusVoiceEncoder();
            decoders[s] = Codec == "native" ? new Nightrail.Desktop.Audio.NativeOpus.Decoder() : new ConcentusVoiceDecoder();
            buffers[s] = new JitterBuffer();
            streams[s] = new AudioStreamBuffer(VoiceFormat.SampleRate, VoiceFormat.SampleRate / 2);
            packets[s] = new byte[VoiceFormat.MaxPacketBytes];
            // A voice-like signal: a wandering pitch with its harmonics and a little noise, a second of it looped.
            var random = new System.Random(s);
            speech[s] = new short[VoiceFormat.SampleRate];
            double phase = 0;
            for (int i = 0; i < speech[s].Length; i++)
            {
                double pitch = 120 + 40 * s + 30 * Math.Sin(i * 2 * Math.PI * 3 / VoiceFormat.SampleRate);
                phase += 2 * Math.PI * pitch / VoiceFormat.SampleRate;
                double v = 0.3 * Math.Sin(phase) + 0.15 * Math.Sin(2 * phase) + 0.08 * Math.Sin(3 * phase) + 0.02 * (random.NextDouble() - 0.5);
                speech[s][i] = (short)(v * 32767 * (0.5 + 0.5 * Math.Abs(Math.Sin(i * Math.PI * 2 / VoiceFormat.SampleRate))));
            }
        }
        // Settle the codecs and fill the jitter buffers to their playing depth.
        for (int i = 0; i < 50; i++) FourStreams();
    }

    /// <summary>Encodes one frame of each of the four speakers.</summary>
    [Benchmark]
    public int EncodeFour()
    {
        int total = 0;
        for (int s = 0; s < Streams; s++) total += lengths[s] = encoders[s].Encode(speech[s].AsSpan(offset, VoiceFormat.FrameSamples), packets[s]);
        offset = (offset + VoiceFormat.FrameSamples) % (VoiceFormat.SampleRate - VoiceFormat.FrameSamples);
        return total;
    }

    /// <summary>One frame of four streams end to end: encode, then on the receiving side the jitter buffer, the decoder and the device's stream.</summary>
    [Benchmark(Baseline = true)]
    public int FourStreams()
    {
        int total = EncodeFour();
        for (int s = 0; s < Streams; s++)
        {
            buffers[s].Push(sequence, packets[s].AsSpan(0, lengths[s]));
            if (buffers[s].Take(out var packet) == JitterBuffer.Next.None) continue;
            int n = decoders[s].Decode(packet, pcm);
            for (int i = 0; i < n; i++) samples[i] = pcm[i] / 32768f;
            streams[s].Write(samples.AsSpan(0, n));
            total += streams[s].Read(device);
        }
        sequence++;
        return total;
    }
}

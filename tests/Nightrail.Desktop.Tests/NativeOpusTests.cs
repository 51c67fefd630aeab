/*
 * Sends sound through the native and the managed Opus codecs in mixed pairs and measures what
 * comes out, then feeds the native decoder random bytes and a missing packet. Encoder and Decoder
 * choose the implementation behind a common interface, so a single test body serves all the pairs.
 * Available is asked first, and where the library cannot be used the tests return early and count
 * as passed.
 */
using Nightrail.Desktop.Audio;
using Nightrail.Game;

namespace Nightrail.Desktop.Tests;

/// <summary>The system's Opus library against the managed codec: players with and without it hear each other.</summary>
public class NativeOpusTests
{
    /// <summary>
    /// Creating a decoder forces the library to load and its functions to be found. The three
    /// exceptions caught mean that it cannot be used here; any other one still fails the test.
    /// </summary>
    private static bool Available()
    {
        try
        {
            using var probe = new NativeOpus.Decoder();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The caller owns the codec returned and must dispose it.
    /// </summary>
    private static IVoiceEncoder Encoder(bool native) => native ? new NativeOpus.Encoder() : new ConcentusVoiceEncoder();
    private static IVoiceDecoder Decoder(bool native) => native ? new NativeOpus.Decoder() : new ConcentusVoiceDecoder();

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_tone_keeps_its_pitch_and_level_between_the_codecs(bool nativeEncoder, bool nativeDecoder)
    {
        if (!Available()) return; // libopus0 is not installed: the managed codec alone is used, as tested in the game's tests
        using var encoder = Encoder(nativeEncoder);
        using var decoder = Decoder(nativeDecoder);
        var frame = new short[VoiceFormat.FrameSamples];
        var packet = new byte[VoiceFormat.MaxPacketBytes];
        var output = new short[VoiceFormat.FrameSamples];
        var heard = new List<float>();
        for (int f = 0; f < 50; f++)
        {
            // The sample index runs on across frames (f * frame.Length + i), so the 1000 Hz sine
            // has no jump at a frame boundary that would disturb the pitch and level measured.
            for (int i = 0; i < frame.Length; i++)
                frame[i] = (short)(0.3 * 32767 * Math.Sin(2 * Math.PI * 1000 * (f * frame.Length + i) / VoiceFormat.SampleRate));
            int n = encoder.Encode(frame, packet);
            Assert.InRange(n, 1, VoiceFormat.MaxPacketBytes);
            // Only the n bytes the encoder wrote are passed on; the rest of the buffer may hold
            // leftovers of earlier packets.
            Assert.Equal(VoiceFormat.FrameSamples, decoder.Decode(packet.AsSpan(0, n), output));
            // The first 25 of the 50 frames are left out, so that the codec's start does not count
            // in the measurement.
            if (f >= 25) heard.AddRange(output.Select(s => s / 32768f));
        }
        double rms = Math.Sqrt(heard.Sum(v => (double)v * v) / heard.Count);
        // A sine with peak 0.3 has an RMS of 0.3 / √2, about 0.212; with 20 % either way, 0.170 to
        // 0.255 passes.
        Assert.InRange(rms, 0.3 / Math.Sqrt(2) * 0.8, 0.3 / Math.Sqrt(2) * 1.2);
        int crossings = 0;
        // A rise from below zero to zero or above happens once per cycle, so the crossings divided
        // by the seconds heard give the frequency in hertz.
        for (int i = 1; i < heard.Count; i++) if (heard[i - 1] < 0 && heard[i] >= 0) crossings++;
        double hz = crossings / (heard.Count / (double)VoiceFormat.SampleRate);
        Assert.InRange(hz, 980, 1020);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void A_packet_no_encoder_made_gives_at_most_a_frame_and_a_lost_one_is_concealed(int seed)
    {
        if (!Available()) return;
        using var decoder = new NativeOpus.Decoder();
        var junk = new byte[VoiceFormat.MaxPacketBytes];
        new Random(seed).NextBytes(junk);
        var frame = new short[VoiceFormat.FrameSamples];
        // The random bytes may be refused or happen to decode, so any count from nothing to a full
        // frame is accepted.
        Assert.InRange(decoder.Decode(junk, frame), 0, VoiceFormat.FrameSamples);
        // An empty span stands for a lost packet, for which the decoder must still fill a whole
        // frame.
        Assert.Equal(VoiceFormat.FrameSamples, decoder.Decode(default, frame));
    }
}

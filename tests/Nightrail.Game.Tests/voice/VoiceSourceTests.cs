/*
 * Checks the voice pipeline's inputs without a room or a peer. Wav writes recordings in memory in
 * several sample formats, which WavReader must bring to the voice rate with their pitch kept, as
 * measured by VoiceKit's frequency scan. The synthetic microphone is driven by a hand-set clock,
 * and the Opus decoder is fed seeded junk followed by a real packet. Each test builds its own
 * objects, so none depends on another.
 */
using System.Buffers.Binary;

namespace Nightrail.Game.Tests.voice;

/// <summary>The test sources that stand in for a microphone, and the decoder's answer to what no encoder made.</summary>
public class VoiceSourceTests
{
    /// <summary>
    /// Builds a whole WAV file from a signal in -1..1, with the same value in every channel so that
    /// mixing them down cannot change the pitch. Format 3 writes 32-bit floats and so needs bits =
    /// 32; otherwise 16 bits means signed samples, and any other width is written as one unsigned
    /// byte.
    /// </summary>
    private static byte[] Wav(int rate, int channels, int bits, int format, Func<int, double> signal, int frames)
    {
        int block = channels * bits / 8;
        var data = new byte[frames * block];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
            {
                // Channels are interleaved: in 16-bit stereo a frame is 4 bytes, so frame 2,
                // channel 1 starts at 2 * 4 + 1 * 16 / 8 = 10.
                var at = data.AsSpan(f * block + c * bits / 8);
                double v = signal(f);
                if (format == 3) BinaryPrimitives.WriteSingleLittleEndian(at, (float)v);
                else if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(at, (short)(v * 32767));
                else at[0] = (byte)(128 + v * 127);
            }
        var file = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the 8 bytes of its own tag and length, hence 44 - 8 = 36 plus
        // the data.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), rate);
        // Bytes per second, which for 44100 Hz 16-bit stereo is 44100 * 4 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), rate * block);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), (short)block);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), (short)bits);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), data.Length);
        data.CopyTo(file.AsSpan(44));
        return file;
    }

    [Theory]
    [InlineData(44100, 2, 16, 1)]
    [InlineData(16000, 1, 16, 1)]
    [InlineData(48000, 1, 32, 3)]
    [InlineData(8000, 1, 8, 1)]
    public void A_recording_is_read_at_the_voices_rate_with_its_pitch(int rate, int channels, int bits, int format)
    {
        // Half a second of 500 Hz at each rate, so the expected length is half the voice rate
        // whatever the input was; the two samples of slack allow for rounding in the rate
        // conversion.
        var file = Wav(rate, channels, bits, format, f => 0.5 * Math.Sin(2 * Math.PI * 500 * f / rate), rate / 2);
        var samples = WavReader.Decode(file, "test.wav");
        Assert.InRange(samples.Length, VoiceFormat.SampleRate / 2 - 2, VoiceFormat.SampleRate / 2);
        // The scan moves in 10 Hz steps at this pitch, so 500 is the one candidate inside the
        // range. A rate conversion left out would shift the tone and fail here.
        Assert.InRange(VoiceKit.DominantFrequency(samples.Select(s => s / 32768f).ToList()), 495, 505);
    }

    /// <summary>
    /// The first input has no RIFF header, the second has a proper one but ends after 12 bytes,
    /// before any chunk. Both must end in InvalidDataException naming the source, not in an index
    /// error.
    /// </summary>
    [Theory]
    [InlineData("not a wav")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    public void What_is_not_a_usable_wav_says_so(string content)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Decode(System.Text.Encoding.ASCII.GetBytes(content), "bad.wav"));
        Assert.Contains("bad.wav", e.Message);
    }

    [Fact]
    public void A_synthetic_source_captures_at_the_pace_of_its_clock()
    {
        // The microphone reads this variable through the closure, so assigning it moves time. No
        // time gives no samples, 0.1 s gives 1600 (16000 a second), and a second read at the same
        // instant gives 0 because those samples are already taken. The buffer of 8000 is larger
        // than what is due, so the clock sets the limit.
        double now = 0;
        var mic = SyntheticMicrophone.Tone(1000, 0.5, () => now);
        var into = new short[8000];
        Assert.Equal(0, mic.Read(into));
        now = 0.1;
        Assert.Equal(1600, mic.Read(into));
        Assert.Equal(0, mic.Read(into));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(200)]
    public void A_packet_no_encoder_made_decodes_to_at_most_a_frame_and_never_throws(int seed)
    {
        // A fixed seed makes length and bytes the same on every run. The upper bound of Next is
        // exclusive, so the junk is 1 to MaxPacketBytes - 1 bytes long.
        var junk = new byte[new System.Random(seed).Next(1, VoiceFormat.MaxPacketBytes)];
        new System.Random(seed).NextBytes(junk);
        var decoder = new ConcentusVoiceDecoder();
        var frame = new short[VoiceFormat.FrameSamples];
        int n = decoder.Decode(junk, frame);
        Assert.InRange(n, 0, VoiceFormat.FrameSamples);
        // The decoder goes on with real frames after it.
        var encoder = new ConcentusVoiceEncoder();
        var packet = new byte[VoiceFormat.MaxPacketBytes];
        int length = encoder.Encode(new short[VoiceFormat.FrameSamples], packet);
        // The same decoder instance must still return a full frame, so junk may not leave its
        // state unusable.
        Assert.Equal(VoiceFormat.FrameSamples, decoder.Decode(packet.AsSpan(0, length), frame));
    }
}

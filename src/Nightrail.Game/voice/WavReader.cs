/*
 * Turns a WAV file into 16-bit mono samples at the voice chat's rate. Decode walks the file's
 * chunks for the format and the sound, rejects what it can't read, averages the channels of each
 * frame through Sample, and passes the result to Resample. Between those steps the sound is held
 * as floats from -1 to 1, whatever the file's own sample type.
 */
using System.Buffers.Binary;

namespace Nightrail.Game;

/// <summary>Reads a PCM WAV file (8, 16 or 32-bit integer, or 32-bit float; any rate and channel count) as voice samples.</summary>
public static class WavReader
{
    /// <summary>Longest recording read: a test source loops, so a minute is plenty.</summary>
    public const int MaxSeconds = 60;

    /// <summary>The file's sound mixed to mono at <see cref="VoiceFormat.SampleRate"/>; a clear <see cref="InvalidDataException"/> when it is no usable WAV.</summary>
    public static short[] ReadVoice(string path)
    {
        // Errors in opening or reading the file pass through as the exceptions File throws; only
        // bad content becomes InvalidDataException.
        var bytes = File.ReadAllBytes(path);
        return Decode(bytes, path);
    }

    public static short[] Decode(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name} is not a WAV file");
        // Zeros fail the checks below, so a file without a usable format chunk is rejected there.
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            int body = at + 8;
            // A chunk that claims more than the file holds is cut to what is there: 1000 bytes
            // claimed with 600 left reads 600.
            int length = (int)Math.Min(size, file.Length - body);
            if (id.SequenceEqual("fmt "u8) && length >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14, 2));
                // 0xFFFE marks the extensible format, whose real format code is the first two
                // bytes of the identifier 24 bytes into the chunk.
                if (format == 0xFFFE && length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = file.Slice(body, length);
                haveData = true;
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 6.
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        bool supported = (format == 1 && bits is 8 or 16 or 32) || (format == 3 && bits == 32);
        // These limits also protect the arithmetic below: a frame is at least one byte, so the
        // division can't be by zero, and 192000 * 60 fits an int.
        if (!haveData || !supported || channels is < 1 or > 8 || rate is < 4000 or > 192000)
            throw new InvalidDataException($"{name}: only PCM WAV (8, 16 or 32-bit integer or 32-bit float, 1 to 8 channels, 4 to 192 kHz) can stand in for a microphone");
        int frameBytes = bits / 8 * channels;
        // Whole division drops an incomplete last frame: 16-bit stereo has 4-byte frames, so 10
        // bytes give 2.
        int frames = Math.Min(data.Length / frameBytes, rate * MaxSeconds);
        if (frames == 0) throw new InvalidDataException($"{name} holds no sound");
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += Sample(data.Slice(f * frameBytes + c * bits / 8, bits / 8), format, bits);
            mono[f] = sum / channels;
        }
        return Resample(mono, rate);
    }

    /// <summary>
    /// 8-bit WAV samples are unsigned with silence at 128, so 0 becomes -1 and 255 about 0.99. A
    /// float that is not finite becomes silence, so it can't spoil the channel average. The last
    /// arm is reached only by 32-bit integers, because Decode has refused the other sizes.
    /// </summary>
    private static float Sample(ReadOnlySpan<byte> s, int format, int bits) => (format, bits) switch
    {
        (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s) is var v && float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f,
        (_, 8) => (s[0] - 128) / 128f,
        (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
    };

    /// <summary>Linear interpolation: a test source needs the pitch right, not studio quality.</summary>
    private static short[] Resample(float[] mono, int rate)
    {
        // The product needs a long, since a minute at 192 kHz times 16000 overflows an int. At
        // least one sample comes out, even from a single 48 kHz one.
        int count = (int)Math.Max(1, (long)mono.Length * VoiceFormat.SampleRate / rate);
        var output = new short[count];
        double step = rate / (double)VoiceFormat.SampleRate;
        for (int i = 0; i < count; i++)
        {
            double x = i * step;
            // At 44100 Hz the step is 2.75625, so output 1 lies 0.75625 of the way from input 2 to
            // input 3. Past the end both indexes stay on the last sample.
            int a = Math.Min((int)x, mono.Length - 1);
            int b = Math.Min(a + 1, mono.Length - 1);
            float v = (float)(mono[a] + (mono[b] - mono[a]) * (x - a));
            output[i] = (short)Math.Clamp(MathF.Round(v * 32767f), short.MinValue, short.MaxValue);
        }
        return output;
    }
}

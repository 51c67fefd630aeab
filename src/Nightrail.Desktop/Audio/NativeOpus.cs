using System.Runtime.InteropServices;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Desktop.Audio;

/// <summary>
/// The system's Opus library (libopus0 on Debian and Ubuntu), bound for the voice's four calls. It does per frame
/// what the managed codec does without making garbage, at a few times its speed, so the frame loop stays
/// allocation-free while players talk. Where the library is missing the game keeps the managed codec.
/// </summary>
public static partial class NativeOpus
{
    private const string Library = "libopus.so.0";
    private const int OPUS_APPLICATION_VOIP = 2048;
    private const int OPUS_SET_BITRATE_REQUEST = 4002;
    private const int OPUS_SET_COMPLEXITY_REQUEST = 4010;
    private const int OPUS_SET_INBAND_FEC_REQUEST = 4012;
    private const int OPUS_SET_PACKET_LOSS_PERC_REQUEST = 4014;
    private const int OPUS_SET_SIGNAL_REQUEST = 4024;
    private const int OPUS_SIGNAL_VOICE = 3001;
    private const int OPUS_RESET_STATE = 4028;

    /// <summary>Makes the voice use the system's Opus when it loads and works; says in the log which codec the voice uses.</summary>
    public static void TryInstall(ILogSink log)
    {
        // The ctl calls are variadic in C; passing their one int as a fixed argument is sound on x86-64 Linux only.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        try
        {
            using (new Encoder()) { }
            using (new Decoder()) { }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.Write(LogLevel.Info, $"voice: the system's Opus library ({Library}) is not usable ({e.Message}); the managed codec encodes the voice");
            return;
        }
        VoiceCodecs.NewEncoder = () => new Encoder();
        VoiceCodecs.NewDecoder = () => new Decoder();
    }

    public sealed unsafe class Encoder : IVoiceEncoder
    {
        private nint state;

        public Encoder()
        {
            int error;
            state = opus_encoder_create(VoiceFormat.SampleRate, 1, OPUS_APPLICATION_VOIP, &error);
            if (state == 0 || error != 0) throw new InvalidOperationException($"opus_encoder_create failed ({error})");
            opus_encoder_ctl(state, OPUS_SET_BITRATE_REQUEST, VoiceFormat.Bitrate);
            opus_encoder_ctl(state, OPUS_SET_SIGNAL_REQUEST, OPUS_SIGNAL_VOICE);
            opus_encoder_ctl(state, OPUS_SET_COMPLEXITY_REQUEST, VoiceCodecs.Complexity);
            opus_encoder_ctl(state, OPUS_SET_INBAND_FEC_REQUEST, 1);
            opus_encoder_ctl(state, OPUS_SET_PACKET_LOSS_PERC_REQUEST, VoiceCodecs.PacketLossPercent);
        }

        public int Encode(ReadOnlySpan<short> frame, Span<byte> packet)
        {
            if (state == 0 || frame.Length < VoiceFormat.FrameSamples) return 0;
            fixed (short* pcm = frame)
            fixed (byte* data = packet)
            {
                int n = opus_encode(state, pcm, VoiceFormat.FrameSamples, data, packet.Length);
                return n > 0 ? n : 0;
            }
        }

        public void Reset()
        {
            if (state != 0) opus_encoder_ctl(state, OPUS_RESET_STATE, 0);
        }

        public void Dispose()
        {
            if (state != 0) opus_encoder_destroy(state);
            state = 0;
        }
    }

    public sealed unsafe class Decoder : IVoiceDecoder
    {
        private nint state;

        public Decoder()
        {
            int error;
            state = opus_decoder_create(VoiceFormat.SampleRate, 1, &error);
            if (state == 0 || error != 0) throw new InvalidOperationException($"opus_decoder_create failed ({error})");
        }

        public int Decode(ReadOnlySpan<byte> packet, Span<short> frame)
        {
            if (state == 0 || frame.Length < VoiceFormat.FrameSamples) return 0;
            fixed (byte* data = packet)
            fixed (short* pcm = frame)
            {
                // The frame size bounds the output: a hostile packet that claims more than 20 ms is refused, not written past the end.
                int n = opus_decode(state, packet.IsEmpty ? null : data, packet.Length, pcm, VoiceFormat.FrameSamples, 0);
                if (n >= 0) return n;
            }
            frame.Clear();
            Reset();
            return 0;
        }

        public void Reset()
        {
            if (state != 0) opus_decoder_ctl(state, OPUS_RESET_STATE, 0);
        }

        public void Dispose()
        {
            if (state != 0) opus_decoder_destroy(state);
            state = 0;
        }
    }

    [LibraryImport(Library)]
    private static unsafe partial nint opus_encoder_create(int fs, int channels, int application, int* error);

    [LibraryImport(Library)]
    private static partial int opus_encoder_ctl(nint st, int request, int value);

    [LibraryImport(Library)]
    private static unsafe partial int opus_encode(nint st, short* pcm, int frameSize, byte* data, int maxDataBytes);

    [LibraryImport(Library)]
    private static partial void opus_encoder_destroy(nint st);

    [LibraryImport(Library)]
    private static unsafe partial nint opus_decoder_create(int fs, int channels, int* error);

    [LibraryImport(Library)]
    private static partial int opus_decoder_ctl(nint st, int request, int value);

    [LibraryImport(Library)]
    private static unsafe partial int opus_decode(nint st, byte* data, int len, short* pcm, int frameSize, int decodeFec);

    [LibraryImport(Library)]
    private static partial void opus_decoder_destroy(nint st);
}

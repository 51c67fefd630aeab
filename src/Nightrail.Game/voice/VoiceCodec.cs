using Concentus;
using Concentus.Enums;

namespace Nightrail.Game;

/// <summary>Encodes the local microphone's 20 ms frames; Opus keeps state from frame to frame, so one per stream.</summary>
public interface IVoiceEncoder : IDisposable
{
    /// <summary>Encodes one frame of <see cref="VoiceFormat.FrameSamples"/> samples; returns the packet's length (0 on failure).</summary>
    int Encode(ReadOnlySpan<short> frame, Span<byte> packet);

    void Reset();
}

/// <summary>Decodes one speaker's frames; an empty packet conceals a lost frame from what came before.</summary>
public interface IVoiceDecoder : IDisposable
{
    /// <summary>
    /// Decodes one packet into <paramref name="frame"/> (<see cref="VoiceFormat.FrameSamples"/> long). Returns the
    /// samples written; a broken packet gives silence and 0, never an exception.
    /// </summary>
    int Decode(ReadOnlySpan<byte> packet, Span<short> frame);

    void Reset();
}

/// <summary>
/// Where the voice's codecs come from. Concentus (Opus in managed code) always works; a platform that has the
/// native Opus library installs a faster one that allocates nothing per frame (the managed codec makes tens of
/// kilobytes of garbage per encoded frame).
/// </summary>
public static class VoiceCodecs
{
    public static Func<IVoiceEncoder> NewEncoder { get; set; } = () => new ConcentusVoiceEncoder();
    public static Func<IVoiceDecoder> NewDecoder { get; set; } = () => new ConcentusVoiceDecoder();

    /// <summary>The settings both codecs use.</summary>
    public const int Complexity = 5;
    public const int PacketLossPercent = 5;
}

/// <summary>Opus through Concentus.</summary>
public sealed class ConcentusVoiceEncoder : IVoiceEncoder
{
    private readonly IOpusEncoder opus;

    public ConcentusVoiceEncoder()
    {
        opus = OpusCodecFactory.CreateEncoder(VoiceFormat.SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        opus.Bitrate = VoiceFormat.Bitrate;
        opus.SignalType = OpusSignal.OPUS_SIGNAL_VOICE;
        // Moderate effort: four speakers must cost the frame little (see the voice benchmark).
        opus.Complexity = VoiceCodecs.Complexity;
        // A lost frame is common on the unreliable channel; in-band redundancy lets the next one cover it.
        opus.UseInbandFEC = true;
        opus.PacketLossPercent = VoiceCodecs.PacketLossPercent;
    }

    public int Encode(ReadOnlySpan<short> frame, Span<byte> packet)
    {
        int n = opus.Encode(frame, VoiceFormat.FrameSamples, packet, packet.Length);
        return n > 0 ? n : 0;
    }

    public void Reset() => opus.ResetState();

    public void Dispose() => opus.Dispose();
}

/// <summary>Opus through Concentus.</summary>
public sealed class ConcentusVoiceDecoder : IVoiceDecoder
{
    private readonly IOpusDecoder opus = OpusCodecFactory.CreateDecoder(VoiceFormat.SampleRate, 1);

    public int Decode(ReadOnlySpan<byte> packet, Span<short> frame)
    {
        try
        {
            int n = opus.Decode(packet, frame, VoiceFormat.FrameSamples, false);
            return Math.Max(0, n);
        }
        catch (Exception e) when (e is OpusException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            // What another player sent is not to be trusted: a corrupt frame is silence, and the decoder starts over.
            frame.Clear();
            opus.ResetState();
            return 0;
        }
    }

    public void Reset() => opus.ResetState();

    public void Dispose() => opus.Dispose();
}

using Concentus;
using Concentus.Enums;

namespace Nightrail.Game;

/// <summary>
/// Opus for one speaker's voice, through Concentus (the codec in managed code, so nothing native to ship). One
/// encoder for the local microphone, one decoder per speaker heard: Opus keeps state from frame to frame.
/// </summary>
public sealed class VoiceEncoder
{
    private readonly IOpusEncoder opus;

    public VoiceEncoder()
    {
        opus = OpusCodecFactory.CreateEncoder(VoiceFormat.SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        opus.Bitrate = VoiceFormat.Bitrate;
        opus.SignalType = OpusSignal.OPUS_SIGNAL_VOICE;
        // Moderate effort: four speakers must cost the frame little (see the voice benchmark).
        opus.Complexity = 5;
        // A lost frame is common on the unreliable channel; in-band redundancy lets the next one cover it.
        opus.UseInbandFEC = true;
        opus.PacketLossPercent = 5;
    }

    /// <summary>Encodes one frame of <see cref="VoiceFormat.FrameSamples"/> samples; returns the packet's length (0 on failure).</summary>
    public int Encode(ReadOnlySpan<short> frame, Span<byte> packet)
    {
        int n = opus.Encode(frame, VoiceFormat.FrameSamples, packet, packet.Length);
        return n > 0 ? n : 0;
    }

    public void Reset() => opus.ResetState();
}

/// <summary>Decodes one speaker's frames; a lost frame is concealed from what came before.</summary>
public sealed class VoiceDecoder
{
    private readonly IOpusDecoder opus = OpusCodecFactory.CreateDecoder(VoiceFormat.SampleRate, 1);

    /// <summary>
    /// Decodes one packet into <paramref name="frame"/> (<see cref="VoiceFormat.FrameSamples"/> long); an empty packet
    /// conceals a lost frame. Returns the samples written; a broken packet gives silence and 0, never an exception.
    /// </summary>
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
}

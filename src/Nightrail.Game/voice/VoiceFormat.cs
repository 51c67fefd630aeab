namespace Nightrail.Game;

/// <summary>How the game's voices travel: Opus, 16 kHz mono, one 20 ms frame per packet.</summary>
public static class VoiceFormat
{
    public const int SampleRate = 16000;
    public const int FrameSamples = SampleRate / 50;
    public const float FrameSeconds = FrameSamples / (float)SampleRate;

    /// <summary>Speech at 16 kHz is clear at this rate; a frame is some 50 bytes.</summary>
    public const int Bitrate = 20000;

    /// <summary>Room on the wire for one frame; the room service refuses larger ones.</summary>
    public const int MaxPacketBytes = Nightrail.Net.Protocol.VoiceFrameMessage.MaxPayloadBytes;
}

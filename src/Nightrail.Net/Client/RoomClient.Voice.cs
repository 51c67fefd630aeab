using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Client;

/// <summary>Voice frames: sent on the unreliable sequenced channel, received in place without allocating.</summary>
public sealed partial class RoomClient
{
    /// <summary>Receives the other players' voice frames; none drops them.</summary>
    public IVoiceReceiver? VoiceReceiver { get; set; }

    /// <summary>Voice frames that arrived but could not be read or named no player of the room.</summary>
    public long VoiceFramesDropped { get; private set; }

    /// <summary>
    /// Sends one Opus frame to the others in the room. False (and nothing sent) outside a room, while the room's
    /// scene loads, or for an empty frame or one over <see cref="VoiceFrameMessage.MaxPayloadBytes"/>.
    /// </summary>
    public bool SendVoiceFrame(ushort sequence, ReadOnlySpan<byte> opus)
    {
        if (!_transportOpen || Room is null || IsLoadingScene) return false;
        if (opus.IsEmpty || opus.Length > VoiceFrameMessage.MaxPayloadBytes) return false;
        _writer.Reset();
        VoiceFrameMessage.Write(_writer, 0, sequence, opus);
        return Transmit(MessageKind.VoiceFrame, NetChannel.UnreliableSequenced);
    }

    private void ReceiveVoiceFrame(ReadOnlySpan<byte> packet)
    {
        if (!VoiceFrameMessage.TryRead(packet, out var sender, out var sequence, out var opus)
            || Room?.GetPlayer(sender) is not { IsLocal: false } speaker)
        {
            VoiceFramesDropped++;
            return;
        }
        if (IsLoadingScene) return;
        VoiceReceiver?.OnVoiceFrame(speaker, sequence, opus);
    }
}

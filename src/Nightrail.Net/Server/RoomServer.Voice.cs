using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Server;

/// <summary>
/// Voice frames: passed on at once to the others in the sender's room, stamped with the sender's actor number. They
/// skip the stream tick, which would add up to its interval to every frame's latency; a lost one is the receiver's
/// jitter buffer's business, so nothing is held or resent.
/// </summary>
public sealed partial class RoomServer
{
    private void OnVoiceFrame(ServerPeer peer, ReadOnlySpan<byte> packet)
    {
        if (!VoiceFrameMessage.TryRead(packet, out _, out var sequence, out var payload))
        {
            Malformed(peer, $"unreadable voice frame of {packet.Length} bytes");
            return;
        }
        RelayVoice(peer, sequence, payload);
    }

    private void RelayVoice(ServerPeer peer, ushort sequence, ReadOnlySpan<byte> payload)
    {
        if (payload.IsEmpty || payload.Length > VoiceFrameMessage.MaxPayloadBytes)
        {
            Malformed(peer, $"voice frame of {payload.Length} bytes");
            return;
        }
        if (!TryGetPlayingRoom(peer, out var room)) return;
        _writer.Reset();
        VoiceFrameMessage.Write(_writer, peer.Actor, sequence, payload);
        var stamped = _writer.WrittenSpan;
        Stats.VoiceFramesRelayed++;
        foreach (var member in room.Members)
        {
            if (member != peer && member.IsReadyIn(room)) SendRaw(member, stamped, NetChannel.UnreliableSequenced);
        }
    }
}

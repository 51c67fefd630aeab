namespace Nightrail.Net.Client;

/// <summary>
/// Hears the room's voice frames. Called from <see cref="RoomClient.Service"/> as each frame arrives, not through
/// the dispatch queue: voice has no order with the room's other traffic, and a frame waits for nothing. The
/// payload is only valid during the call.
/// </summary>
public interface IVoiceReceiver
{
    void OnVoiceFrame(NetPlayer speaker, ushort sequence, ReadOnlySpan<byte> opus);
}

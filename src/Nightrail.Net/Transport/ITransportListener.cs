namespace Nightrail.Net.Transport;

/// <summary>
/// Receives what a transport's Poll delivers. The data span is only valid during the call.
/// A disconnect the local side asked for is not reported back to it.
/// </summary>
public interface ITransportListener
{
    void OnConnected(int connectionId);

    void OnReceived(int connectionId, ReadOnlySpan<byte> data, NetChannel channel);

    /// <summary><paramref name="farewell"/> is what the other side attached to its disconnect, or empty.</summary>
    void OnDisconnected(int connectionId, ReadOnlySpan<byte> farewell);
}

namespace Nightrail.Net.Transport;

/// <summary>The connecting side: one connection, reported to the listener with connection id 0.</summary>
public interface IClientTransport : IDisposable
{
    /// <summary>Starts connecting. Success or failure arrives through a later Poll.</summary>
    void Connect(string address);

    void Poll(ITransportListener listener);

    void Send(ReadOnlySpan<byte> data, NetChannel channel);

    void Disconnect(ReadOnlySpan<byte> farewell);

    void Flush();
}

namespace Nightrail.Net.Transport;

/// <summary>The listening side: many connections, each with a number the transport chooses.</summary>
public interface IServerTransport : IDisposable
{
    /// <summary>Where clients reach this transport, for log lines.</summary>
    string Endpoint { get; }

    /// <summary>Delivers every event that has arrived, on the caller's thread.</summary>
    void Poll(ITransportListener listener);

    void Send(int connectionId, ReadOnlySpan<byte> data, NetChannel channel);

    /// <summary>Closes one connection; packets sent before it still arrive first where the transport can promise it.</summary>
    void Disconnect(int connectionId, ReadOnlySpan<byte> farewell);

    /// <summary>Pushes queued packets out now rather than at the transport's next tick.</summary>
    void Flush();

    /// <summary>The source address of a connection without its port, for limits per address; empty when not known.</summary>
    string AddressOf(int connectionId) => string.Empty;

    /// <summary>
    /// The policy that decides which connection requests to accept; transports that cannot refuse a connection
    /// ignore it. The transport reports each connection's opening and closing to it.
    /// </summary>
    void UseAdmission(ConnectionAdmission admission) { }

    /// <summary>Blocks until something arrives or the timeout passes; lets a server loop sleep without adding latency.</summary>
    void WaitForTraffic(TimeSpan timeout);
}

using System.Collections.Concurrent;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// An in-process transport for the capacity run: clients on load threads, the server on its own thread, packets
/// handed over through concurrent queues. It takes the kernel's UDP cost out, so what is measured is the room
/// server's own work on one core. Each packet carries the moment the server handed it over, for latency.
/// </summary>
public sealed class ThreadedLoopbackServer : IServerTransport
{
    private readonly ConcurrentQueue<(int Connection, byte[]? Data, NetChannel Channel, bool Connect)> _inbound = new();
    private readonly ConcurrentDictionary<int, ThreadedLoopbackClient> _clients = new();
    private readonly SemaphoreSlim _traffic = new(0);
    private int _nextId;

    public string Endpoint => "loopback";

    /// <param name="onPolled">Called on the client's thread with each packet and the timestamp at which the server handed it over.</param>
    public ThreadedLoopbackClient CreateClient(Action<byte[], long>? onPolled = null)
    {
        var client = new ThreadedLoopbackClient(this, Interlocked.Increment(ref _nextId), onPolled);
        _clients[client.Id] = client;
        return client;
    }

    internal void Enqueue(int connection, byte[]? data, NetChannel channel, bool connect)
    {
        _inbound.Enqueue((connection, data, channel, connect));
        _traffic.Release();
    }

    public void Poll(ITransportListener listener)
    {
        while (_inbound.TryDequeue(out var item))
        {
            if (item.Connect)
            {
                listener.OnConnected(item.Connection);
                _clients[item.Connection].Accept();
            }
            else listener.OnReceived(item.Connection, item.Data, item.Channel);
        }
    }

    public void Send(int connectionId, ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (_clients.TryGetValue(connectionId, out var client)) client.Deliver(data.ToArray(), channel);
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> farewell) => _clients.TryRemove(connectionId, out _);

    public void Flush() { }

    public void WaitForTraffic(TimeSpan timeout)
    {
        if (_traffic.Wait(timeout))
            while (_traffic.CurrentCount > 0 && _traffic.Wait(0)) { }
    }

    public void Dispose() => _traffic.Dispose();
}

public sealed class ThreadedLoopbackClient : IClientTransport
{
    private readonly ThreadedLoopbackServer _server;
    private readonly Action<byte[], long>? _onPolled;
    private readonly ConcurrentQueue<(byte[]? Data, NetChannel Channel, long HandedOverAt)> _inbound = new();

    internal ThreadedLoopbackClient(ThreadedLoopbackServer server, int id, Action<byte[], long>? onPolled)
    {
        _server = server;
        Id = id;
        _onPolled = onPolled;
    }

    public int Id { get; }

    public long BytesSent { get; private set; }
    public long BytesReceived { get; private set; }

    internal void Accept() => _inbound.Enqueue((null, NetChannel.ReliableOrdered, 0));

    internal void Deliver(byte[] data, NetChannel channel) => _inbound.Enqueue((data, channel, System.Diagnostics.Stopwatch.GetTimestamp()));

    public void Connect(string address) => _server.Enqueue(Id, null, NetChannel.ReliableOrdered, connect: true);

    public void Poll(ITransportListener listener)
    {
        while (_inbound.TryDequeue(out var item))
        {
            if (item.Data is null) listener.OnConnected(0);
            else
            {
                BytesReceived += item.Data.Length;
                _onPolled?.Invoke(item.Data, item.HandedOverAt);
                listener.OnReceived(0, item.Data, item.Channel);
            }
        }
    }

    public void Send(ReadOnlySpan<byte> data, NetChannel channel)
    {
        BytesSent += data.Length;
        _server.Enqueue(Id, data.ToArray(), channel, connect: false);
    }

    public void Disconnect(ReadOnlySpan<byte> farewell) { }

    public void Flush() { }

    public void Dispose() { }
}

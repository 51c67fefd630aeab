/*
 * Lets a test send any message or raw bytes over the in-memory transport and look at what came
 * back. Poll hands this object to the transport as the listener, and the On methods store what
 * they are given for the test to read.
 */
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Support;

/// <summary>
/// Speaks the wire protocol directly, with none of the client's checks, to play a misbehaving or hostile client.
/// </summary>
public sealed class RawClient(InMemoryClientTransport transport, string name) : ITransportListener
{
    public string Name { get; } = name;
    public InMemoryClientTransport Transport { get; } = transport;
    public List<INetMessage> Received { get; } = [];
    public bool Connected { get; private set; }
    public FarewellMessage? Farewell { get; private set; }
    public bool Closed { get; private set; }

    /// <summary>
    /// The latest join wins, so the number follows a client that joins again; before any join it is
    /// 0.
    /// </summary>
    public int Actor => Received.OfType<JoinedRoomMessage>().LastOrDefault()?.LocalActor ?? 0;

    public void Connect(string address) => Transport.Connect(address);

    public void Poll() => Transport.Poll(this);

    public void Send(INetMessage message, NetChannel channel = NetChannel.ReliableOrdered) =>
        Transport.Send(MessageCodec.ToBytes(message), channel);

    public void SendBytes(byte[] packet, NetChannel channel = NetChannel.ReliableOrdered) => Transport.Send(packet, channel);

    public IEnumerable<T> Of<T>() => Received.OfType<T>();

    public void OnConnected(int connectionId) => Connected = true;

    public void OnReceived(int connectionId, ReadOnlySpan<byte> data, NetChannel channel)
    {
        // A packet that does not decode is dropped without a trace, so Received holds decoded
        // messages only.
        if (MessageCodec.TryDecode(data, CodecLimits.Default, out var message, out _)) Received.Add(message!);
    }

    public void OnDisconnected(int connectionId, ReadOnlySpan<byte> farewell)
    {
        Closed = true;
        // Farewell stays null when the closing bytes do not decode or hold some other message;
        // Closed is set either way.
        if (MessageCodec.TryDecode(farewell, CodecLimits.Default, out var message, out _)) Farewell = message as FarewellMessage;
    }
}

using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Game;

/// <summary>
/// Stands in for the room server once a benchmark's room is playing: stream packets and remote calls for the
/// others go straight from each client to the others (senders already carry their actor number), and so do voice
/// frames, with the sender's actor number stamped as the server does; all are copied into preallocated slots, so
/// a measured frame holds only the clients' own work.
/// Until <see cref="Active"/> is set every call goes to the real transport (the in-memory network and server).
/// </summary>
public sealed class StreamHub
{
    private readonly List<StreamHubTransport> _members = [];

    public bool Active { get; set; }

    /// <summary>Packets other than streams sent while active; a steady online frame sends none.</summary>
    public int OtherPackets { get; internal set; }

    public StreamHubTransport Wrap(IClientTransport inner)
    {
        var transport = new StreamHubTransport(this, inner);
        _members.Add(transport);
        return transport;
    }

    internal void Relay(StreamHubTransport from, ReadOnlySpan<byte> packet, NetChannel channel)
    {
        foreach (var member in _members)
            if (member != from) member.Queue(packet, channel);
    }
}

public sealed class StreamHubTransport : IClientTransport
{
    private const int Slots = 256;
    private readonly StreamHub _hub;
    private readonly IClientTransport _inner;
    private readonly byte[][] _slots = new byte[Slots][];
    private readonly int[] _lengths = new int[Slots];
    private readonly NetChannel[] _channels = new NetChannel[Slots];
    private readonly byte[] _stamped = new byte[1024];
    private int _head;
    private int _count;

    internal StreamHubTransport(StreamHub hub, IClientTransport inner)
    {
        _hub = hub;
        _inner = inner;
        for (var i = 0; i < Slots; i++) _slots[i] = new byte[1024];
    }

    internal void Queue(ReadOnlySpan<byte> packet, NetChannel channel)
    {
        if (_count == Slots) throw new InvalidOperationException("a client stopped polling");
        var slot = (_head + _count++) % Slots;
        packet.CopyTo(_slots[slot]);
        _lengths[slot] = packet.Length;
        _channels[slot] = channel;
    }

    /// <summary>The actor number the server gave this client, stamped on its voice frames while the hub relays.</summary>
    public int Actor { get; set; }

    public void Connect(string address) => _inner.Connect(address);

    public void Poll(ITransportListener listener)
    {
        if (!_hub.Active)
        {
            _inner.Poll(listener);
            return;
        }
        for (; _count > 0; _count--, _head = (_head + 1) % Slots)
            listener.OnReceived(0, _slots[_head].AsSpan(0, _lengths[_head]), _channels[_head]);
    }

    public void Send(ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (!_hub.Active) _inner.Send(data, channel);
        else if (data[0] is (byte)MessageKind.ViewData || IsCallForOthers(data)) _hub.Relay(this, data, channel);
        else if (IsVoiceFrame(data)) _hub.Relay(this, Stamped(data), channel);
        else _hub.OtherPackets++;
    }

    // A client sends its voice with sender 0, one byte of varint after the kind; the server puts the actor there.
    private bool IsVoiceFrame(ReadOnlySpan<byte> data) =>
        data.Length > 1 && data[0] == (byte)MessageKind.VoiceFrame && data[1] == 0 && Actor is > 0 and < 0x80 && data.Length <= _stamped.Length;

    private ReadOnlySpan<byte> Stamped(ReadOnlySpan<byte> data)
    {
        data.CopyTo(_stamped);
        _stamped[1] = (byte)Actor;
        return _stamped.AsSpan(0, data.Length);
    }

    private static bool IsCallForOthers(ReadOnlySpan<byte> data)
    {
        // kind, sender and view (4 bytes each), the method name (a one-byte length for short names), the target.
        if (data[0] != (byte)MessageKind.Rpc || data.Length < 10 || data[9] >= 0x80) return false;
        var targetAt = 10 + data[9];
        return targetAt < data.Length && (DeliveryTarget)data[targetAt] == DeliveryTarget.ToOthers;
    }

    public void Disconnect(ReadOnlySpan<byte> farewell) => _inner.Disconnect(farewell);

    public void Flush()
    {
        if (!_hub.Active) _inner.Flush();
    }

    public void Dispose() => _inner.Dispose();
}

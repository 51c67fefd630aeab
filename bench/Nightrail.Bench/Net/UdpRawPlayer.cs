using System.Buffers.Binary;
using System.Diagnostics;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// The raw counterpart of <see cref="UdpRoomPlayer"/> for the forwarding server: the same encoded stream and call
/// messages at the same rates and channels, over the same client transport, without the room protocol.
/// </summary>
public sealed class UdpRawPlayer : IUdpLoadPlayer, ITransportListener
{
    // The raw echo relays the same bytes a quantised avatar stream sends in steady play.
    private static readonly byte[] SteadyPayload = AvatarPose.SteadyPayload();

    /// <summary>First byte of the one message that tells the forwarder which group of four a client is in.</summary>
    public const byte GroupTag = 0xFE;

    private static readonly TimeSpan StreamInterval = TimeSpan.FromSeconds(0.1);

    private readonly UdpClientTransport _transport = new(manualUpdate: true);
    private readonly int _group;
    private readonly TimeSpan _callInterval;
    private readonly Percentiles? _latency;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly WireWriter _writer = new(256);
    private bool _connected;
    private TimeSpan _nextStream;
    private TimeSpan _nextCall;

    public UdpRawPlayer(string address, int group, double callsPerSecond, Percentiles? latency)
    {
        _group = group;
        _callInterval = TimeSpan.FromSeconds(1 / callsPerSecond);
        _latency = latency;
        _transport.Connect(address);
    }

    public bool Playing => _connected;

    public void Step()
    {
        var now = _clock.Elapsed;
        _transport.Poll(this);
        if (_connected && now >= _nextStream)
        {
            _writer.Reset();
            MessageCodec.Encode(new ViewDataMessage(0, 1001, SteadyPayload), _writer);
            _transport.Send(_writer.WrittenSpan, NetChannel.UnreliableSequenced);
            _nextStream = Later(_nextStream, StreamInterval, now);
        }
        if (_connected && now >= _nextCall)
        {
            _writer.Reset();
            MessageCodec.Encode(new RpcMessage(0, 1001, "Probe", DeliveryTarget.ToOthers, [Stopwatch.GetTimestamp()]), _writer);
            _transport.Send(_writer.WrittenSpan, NetChannel.ReliableOrdered);
            _nextCall = Later(_nextCall, _callInterval, now);
        }
        _transport.Flush();
    }

    private static TimeSpan Later(TimeSpan due, TimeSpan interval, TimeSpan now)
    {
        due += interval;
        return due < now ? now + interval : due;
    }

    public void OnConnected(int connectionId)
    {
        Span<byte> hello = stackalloc byte[5];
        hello[0] = GroupTag;
        BinaryPrimitives.WriteInt32LittleEndian(hello[1..], _group);
        _transport.Send(hello, NetChannel.ReliableOrdered);
        _connected = true;
        var now = _clock.Elapsed;
        _nextStream = now + TimeSpan.FromTicks(Random.Shared.NextInt64(StreamInterval.Ticks));
        _nextCall = now + TimeSpan.FromTicks(Random.Shared.NextInt64(_callInterval.Ticks));
    }

    public void OnReceived(int connectionId, ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (_latency is null || data.IsEmpty || data[0] != (byte)MessageKind.Rpc) return;
        if (MessageCodec.TryDecode(data, CodecLimits.Default, out var message, out _) && message is RpcMessage { Args: [long sentAt] })
            _latency.Add((Stopwatch.GetTimestamp() - sentAt) * 1_000_000.0 / Stopwatch.Frequency);
    }

    public void OnDisconnected(int connectionId, ReadOnlySpan<byte> farewell) => _connected = false;

    public void Dispose() => _transport.Dispose();
}

/*
 * Measures time and allocations for encoding and decoding one avatar pose message and one remote
 * call. Setup encodes both messages with the codec under test, so the decode benchmarks read what
 * the encode benchmarks produce.
 */
using BenchmarkDotNet.Attributes;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;

namespace Nightrail.Bench.Net;

/// <summary>Encoding and decoding the two messages the relay handles most: avatar streams and remote calls.</summary>
[MemoryDiagnoser]
public class CodecBenchmarks
{
    /// <summary>
    /// Shared by both encode benchmarks, which reset it first; otherwise the returned length would
    /// grow with every iteration.
    /// </summary>
    private readonly WireWriter _writer = new();
    private readonly ViewDataMessage _pose = new(2, 2001, AvatarPose.SteadyPayload());
    private readonly RpcMessage _call = new(2, 2001, "PickUpDataRpc", DeliveryTarget.ToAllViaServer, [new[] { 4, 17 }, new object?[] { -1 }]);
    private byte[] _posePacket = [];
    private byte[] _callPacket = [];

    [GlobalSetup]
    public void Setup()
    {
        _posePacket = MessageCodec.ToBytes(_pose);
        _callPacket = MessageCodec.ToBytes(_call);
    }

    [Benchmark]
    public int EncodePose()
    {
        _writer.Reset();
        MessageCodec.Encode(_pose, _writer);
        return _writer.Length;
    }

    /// <summary>
    /// Returning the result keeps the decode from being eliminated as dead code, since
    /// BenchmarkDotNet consumes returned values.
    /// </summary>
    [Benchmark]
    public bool DecodePose() => MessageCodec.TryDecode(_posePacket, CodecLimits.Default, out _, out _);

    [Benchmark]
    public int EncodeCall()
    {
        _writer.Reset();
        MessageCodec.Encode(_call, _writer);
        return _writer.Length;
    }

    [Benchmark]
    public bool DecodeCall() => MessageCodec.TryDecode(_callPacket, CodecLimits.Default, out _, out _);
}

/*
 * Times one message through a room server and, as the baseline, three plain sends of the same call
 * bytes. Setup builds both sides on one in-memory network: four clients joined to a room, and four
 * bare links to a raw server. It also encodes the packets once, so the benchmarks only send,
 * service and drain. The benchmarks share this state, and each ends in the same drain, which
 * leaves the queues read for the next iteration.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightrail.Net.Client;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// Server work for one message in a room of four on the in-memory network, against the bare cost of moving the
/// same bytes to three receivers. The ratio is what authority (decode, checks, stamping, re-encode) costs.
/// </summary>
[MemoryDiagnoser]
public class RelayCostBenchmarks
{
    private sealed class Sink : ITransportListener
    {
        public void OnConnected(int connectionId) { }
        public void OnReceived(int connectionId, ReadOnlySpan<byte> data, NetChannel channel) { }
        public void OnDisconnected(int connectionId, ReadOnlySpan<byte> farewell) { }
    }

    private readonly Sink _sink = new();
    private InMemoryNetwork _network = null!;
    private RoomServer _server = null!;
    private InMemoryServerTransport _rawServer = null!;
    private List<InMemoryClientTransport> _rawClients = null!;
    private List<RoomClient> _clients = null!;
    private InMemoryClientTransport _firstPlayerLink = null!;
    private byte[] _callPacket = [];
    private byte[] _posePacket = [];

    [GlobalSetup]
    public void Setup()
    {
        _network = new InMemoryNetwork();
        // Limits this high keep rate limiting from dropping the benchmark's back-to-back messages,
        // while the limiter's own bookkeeping stays part of the measured work.
        _server = new RoomServer(_network.Listen("rooms"), new RoomServerOptions
        {
            Clock = _network.Clock, Regions = ["eu"],
            Traffic = new TrafficLimits { MessagesPerSecond = 1e12, MessageBurst = 1e12, BytesPerSecond = 1e15, ByteBurst = 1e15 },
        });
        var links = Enumerable.Range(0, 4).Select(_ => _network.CreateClient()).ToList();
        // The link under client 0 is kept so the benchmarks can send ready-made bytes as that
        // player, past its RoomClient.
        _firstPlayerLink = links[0];
        _clients = links.Select((link, i) => new RoomClient(link, new RoomClientOptions { Clock = _network.Clock }) { NickName = $"P{i}00" }).ToList();
        foreach (var c in _clients) c.Connect(new ConnectSettings("rooms", "nightrail", "1.0"));
        // Connecting, creating, joining and instantiating each depend on server replies, so every
        // stage is pumped before the next begins.
        Pump();
        _clients[0].CreateRoom("bench");
        Pump();
        foreach (var c in _clients.Skip(1)) c.JoinRoom("bench");
        Pump();
        var avatar = _clients[0].Instantiate("Character1", Vector3.Zero, Quaternion.Identity);
        Pump();
        // Encoded only after Instantiate, because both packets carry the id of an avatar that the
        // first player owns in the room.
        _callPacket = MessageCodec.ToBytes(new RpcMessage(1, avatar.ObjectId, "Probe", DeliveryTarget.ToOthers, [1L]));
        _posePacket = MessageCodec.ToBytes(new ViewDataMessage(1, avatar.ObjectId, AvatarPose.SteadyPayload()));

        _rawServer = _network.Listen("raw");
        _rawClients = Enumerable.Range(0, 4).Select(_ => _network.CreateClient()).ToList();
        foreach (var c in _rawClients) c.Connect("raw");
        _rawServer.Poll(_sink);
    }

    /// <summary>
    /// Nothing runs in the background here: server and clients advance only when serviced. Five
    /// fixed passes let a request, its reply and any follow-up travel without waiting on a
    /// condition.
    /// </summary>
    private void Pump()
    {
        for (var i = 0; i < 5; i++)
        {
            _server.Service();
            foreach (var c in _clients)
            {
                c.Service();
                while (c.TryDispatchNext()) { }
            }
        }
    }

    [Benchmark(Baseline = true)]
    public void MoveBytesToThree()
    {
        // Addresses connections 2, 3 and 4, matching the three receivers that a ToOthers call has
        // in a room of four.
        for (var i = 1; i <= 3; i++) _rawServer.Send(i + 1, _callPacket, NetChannel.ReliableOrdered);
        Drain();
    }

    [Benchmark]
    public void RelayCall()
    {
        // Pre-encoded bytes on the first player's own link: the benchmark times the server, not the client's encoder.
        _firstPlayerLink.Send(_callPacket, NetChannel.ReliableOrdered);
        _server.Service();
        Drain();
    }

    [Benchmark]
    public void RelayPose()
    {
        _firstPlayerLink.Send(_posePacket, NetChannel.UnreliableSequenced);
        _server.Service();
        Drain();
    }

    /// <summary>
    /// Empties both the raw and the room clients whichever benchmark ran, so its polling overhead
    /// is in the baseline and the relay figures alike.
    /// </summary>
    private void Drain()
    {
        foreach (var c in _rawClients) c.Poll(_sink);
        foreach (var c in _clients) c.Service();
        foreach (var c in _clients) while (c.TryDispatchNext()) { }
    }
}

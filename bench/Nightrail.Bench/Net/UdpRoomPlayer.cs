using System.Diagnostics;
using Nightrail.Net.Client;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// A player of the room service over real UDP: joins its room, streams one avatar at the game's send rate and
/// sends calls to the others. A probe player records how long each call it receives took from its sender's
/// call to its own dispatch.
/// </summary>
public sealed class UdpRoomPlayer : RoomCallbacks, IUdpLoadPlayer
{
    private readonly RoomClient _client;
    private readonly string _room;
    private readonly bool _creator;
    private readonly LoadAvatar _avatar;
    private readonly Percentiles? _latency;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _retryJoinAt;
    private int _tick;

    public UdpRoomPlayer(string address, string room, bool creator, double callsPerSecond, Percentiles? latency)
    {
        _room = room;
        _creator = creator;
        _avatar = new LoadAvatar(TimeSpan.FromSeconds(1 / callsPerSecond));
        _latency = latency;
        _client = new RoomClient(new UdpClientTransport(manualUpdate: true)) { NickName = $"P{Random.Shared.Next(100, 999)}", Callbacks = this };
        _client.Connect(new ConnectSettings(address, "nightrail", "1.0"));
    }

    public bool Playing => _avatar.Spawned;

    public void Step()
    {
        var now = _clock.Elapsed;
        _client.Service();
        while (_client.TryDispatchNext()) { }
        if (_client.State == ClientState.ConnectedToMaster && now >= _retryJoinAt)
        {
            if (_creator) _client.CreateRoom(_room, new RoomOptions { MaxPlayers = 4 });
            else _client.JoinRoom(_room);
            _retryJoinAt = now + TimeSpan.FromSeconds(1);
        }
        // A call goes out at once, as a game sends what it did this frame.
        if (_avatar.Step(_client, now)) _client.Service();
    }

    // The creator may not have made the room yet; try again shortly.
    public override void OnJoinRoomFailed(JoinFailure reason) => _retryJoinAt = _clock.Elapsed + TimeSpan.FromMilliseconds(100);

    public override void OnRpc(RpcCall call)
    {
        if (_latency is not null && call.Args is [long sentAt])
            _latency.Add((Stopwatch.GetTimestamp() - sentAt) * 1_000_000.0 / Stopwatch.Frequency);
    }

    public override void OnSerializeView(NetView view, ViewStream stream)
    {
        if (stream.IsWriting) AvatarPose.Write(stream, ++_tick);
    }

    public void Dispose() => _client.Dispose();
}

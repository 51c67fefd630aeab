using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using LiteNetLib;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// The floor the room relay is measured against: plain LiteNetLib forwarding each message to the other members
/// of its sender's group of four, on the library's receive thread, with the library's send pass every
/// millisecond. No decoding, no checks, no rooms: what the same traffic costs the network library alone.
/// </summary>
public sealed class RawForwardServer : IDisposable
{
    private readonly NetManager _manager;
    private readonly ConcurrentDictionary<int, NetPeer[]> _groups = new();
    private readonly ConcurrentDictionary<int, int> _groupOf = new();

    public RawForwardServer(int maxConnections)
    {
        var events = new EventBasedNetListener();
        events.ConnectionRequestEvent += request =>
        {
            if (_manager!.ConnectedPeersCount >= maxConnections) request.Reject();
            else request.AcceptIfKey(UdpServerTransport.ConnectionKey);
        };
        events.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            Forward(peer, reader.GetRemainingBytesSpan(), method);
            reader.Recycle();
        };
        events.PeerDisconnectedEvent += (peer, _) => _groupOf.TryRemove(peer.Id, out var _);
        _manager = new NetManager(events) { UnsyncedEvents = true, AutoRecycle = false, IPv6Enabled = false, DisconnectTimeout = 10_000, UpdateTime = 1 };
        if (!_manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0)) throw new InvalidOperationException("no free UDP port");
    }

    public int Port => _manager.LocalPort;

    private void Forward(NetPeer from, ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        if (data.Length == 5 && data[0] == UdpRawPlayer.GroupTag)
        {
            var group = BinaryPrimitives.ReadInt32LittleEndian(data[1..]);
            _groupOf[from.Id] = group;
            _groups.AddOrUpdate(group, _ => [from], (_, members) => [.. members, from]);
            return;
        }
        if (!_groupOf.TryGetValue(from.Id, out var g) || !_groups.TryGetValue(g, out var peers)) return;
        foreach (var peer in peers)
        {
            if (peer != from) peer.Send(data, method);
        }
    }

    public void Dispose() => _manager.Stop(true);
}

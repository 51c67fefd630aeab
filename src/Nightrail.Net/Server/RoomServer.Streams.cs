using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Server;

/// <summary>
/// The stream tick. Each player streams its avatar at its own moments, so relaying every message at once costs the
/// receiver one datagram (and its 48 bytes of IPv6 and UDP headers) per remote avatar and send. Held per recipient
/// and sent together once per <see cref="RoomServerOptions.StreamFlushInterval"/>, a room's streams reach each
/// player in one datagram per tick, each view's messages in the order they came. Calls, properties and everything
/// reliable still go out at once, in order: only the unreliable streams wait, and they never had an order with the
/// reliable traffic.
/// </summary>
public sealed partial class RoomServer
{
    /// <summary>Rooms with a stream tick running, soonest first: a thousand rooms' ticks fall every tenth of a millisecond.</summary>
    private readonly PriorityQueue<ServerRoom, TimeSpan> _streamRooms = new();

    /// <summary>
    /// How long until the first held streams are due, for a host that sleeps between services; infinite when none
    /// are held.
    /// </summary>
    public TimeSpan UntilStreamFlush
    {
        get
        {
            if (!_streamRooms.TryPeek(out _, out var due)) return Timeout.InfiniteTimeSpan;
            var left = due - Now;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    private void RelayStream(ServerRoom room, ServerPeer sender, ViewDataMessage data)
    {
        var packet = Encode(data with { Sender = sender.Actor });
        var interval = Options.StreamFlushInterval;
        var tick = room.StreamTick;
        if (interval > TimeSpan.Zero)
        {
            if (!tick.Listed)
            {
                tick.Start(Now, interval);
                tick.Listed = true;
                _streamRooms.Enqueue(room, tick.Due);
            }
            tick.Arrived(Now);
        }
        foreach (var member in room.Members)
        {
            if (member == sender || member.ReadyScene != room.SceneIndex) continue;
            if (interval <= TimeSpan.Zero)
            {
                SendRaw(member, packet, NetChannel.UnreliableSequenced);
                continue;
            }
            var held = member.Streams;
            // A full store goes out early rather than letting the new message pass the ones it follows.
            if (held.Count >= Options.MaxHeldStreamsPerPlayer) SendHeldStreams(member);
            held.Hold(room, data.ViewId, sender.Actor, packet);
            if (held.Listed) continue;
            held.Listed = true;
            tick.Recipients.Add(member);
        }
    }

    private void FlushStreamsIfDue()
    {
        var now = Now;
        while (_streamRooms.TryPeek(out var room, out var due) && due <= now)
        {
            _streamRooms.Dequeue();
            var tick = room.StreamTick;
            FlushStreams(tick);
            if (tick.Advance(now, Options.StreamFlushInterval)) _streamRooms.Enqueue(room, tick.Due);
            else tick.Listed = false;
        }
    }

    /// <summary>Sends what each recipient holds, in one pass so the transport can pack it into one datagram.</summary>
    private void FlushStreams(StreamTick tick)
    {
        foreach (var member in tick.Recipients)
        {
            member.Streams.Listed = false;
            SendHeldStreams(member);
        }
        tick.Recipients.Clear();
    }

    /// <summary>
    /// A message whose view has gone, or changed writer, since it was held is dropped, as is everything held for a
    /// player that left the room or is loading another scene.
    /// </summary>
    private void SendHeldStreams(ServerPeer member)
    {
        var held = member.Streams;
        if (held.Room is { } room && member.IsReadyIn(room))
        {
            for (var i = 0; i < held.Count; i++)
            {
                var viewId = held.ViewIdAt(i);
                if (room.ViewExists(viewId) && room.WriterOf(viewId) == held.WriterAt(i))
                    SendRaw(member, held.PacketAt(i), NetChannel.UnreliableSequenced);
            }
        }
        held.Clear();
    }
}

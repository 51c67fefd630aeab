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
    private readonly List<ServerPeer> _streamRecipients = [];
    private TimeSpan _nextStreamFlush;

    /// <summary>
    /// How long until the held streams are due, for a host that sleeps between services; infinite when none are held.
    /// </summary>
    public TimeSpan UntilStreamFlush
    {
        get
        {
            if (_streamRecipients.Count == 0) return Timeout.InfiniteTimeSpan;
            var left = _nextStreamFlush - Now;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    private void RelayStream(ServerRoom room, ServerPeer sender, ViewDataMessage data)
    {
        var packet = Encode(data with { Sender = sender.Actor });
        var interval = Options.StreamFlushInterval;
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
            if (_streamRecipients.Count == 0) ScheduleStreamFlush(interval);
            held.Listed = true;
            _streamRecipients.Add(member);
        }
    }

    /// <summary>
    /// Ticks stay on one grid, so each recipient's datagrams keep an even pace; after a quiet spell the first held
    /// message waits for the next point of the grid (or goes at once when one is due now).
    /// </summary>
    private void ScheduleStreamFlush(TimeSpan interval)
    {
        var now = Now;
        if (_nextStreamFlush < now) _nextStreamFlush += interval * Math.Ceiling((now - _nextStreamFlush) / interval);
    }

    private void FlushStreamsIfDue()
    {
        if (_streamRecipients.Count == 0 || Now < _nextStreamFlush) return;
        FlushStreams();
        ScheduleStreamFlush(Options.StreamFlushInterval);
        if (_nextStreamFlush <= Now) _nextStreamFlush += Options.StreamFlushInterval;
    }

    /// <summary>Sends what each recipient holds, in one pass so the transport can pack it into one datagram.</summary>
    private void FlushStreams()
    {
        foreach (var member in _streamRecipients)
        {
            member.Streams.Listed = false;
            SendHeldStreams(member);
        }
        _streamRecipients.Clear();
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

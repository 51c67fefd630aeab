using System.Security.Cryptography;
using System.Text;
using Nightrail.Net.Protocol;

namespace Nightrail.Net.Server;

/// <summary>
/// Rejoining after a drop. A client that loses its connection (network loss, crash, killed process) leaves a
/// ticket in its room; within <see cref="RoomServerOptions.RejoinWindow"/> the same player may come back into the
/// room, closed or not, as the same actor with the same name and properties. A ticket is claimed by name and the
/// secret token the server gave that player when it entered, so nobody else can take the place. A player who
/// leaves on purpose, or whom the server drops for misbehaving, leaves no ticket.
/// </summary>
public sealed partial class RoomServer
{
    private static readonly TimeSpan TicketSweepInterval = TimeSpan.FromMilliseconds(250);
    private readonly List<(ServerRoom Room, RejoinTicket Ticket)> _lapsed = [];
    private TimeSpan _lastTicketSweep;

    /// <summary>Tickets kept for dropped players in every room, for the log and tests.</summary>
    public int RejoinTicketCount => _regions.Values.Sum(r => r.Rooms.Sum(room => room.Tickets.Count));

    private static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    /// <summary>The connection was lost: keep the player's place for the rejoin window.</summary>
    private void KeepTicket(ServerPeer peer)
    {
        var room = peer.Room;
        if (room is null || Options.RejoinWindow <= TimeSpan.Zero || peer.RejoinToken.Length == 0) return;
        // A room left empty closes, and its tickets with it: there is no match to come back to.
        if (room.Members.Count <= 1) return;
        room.Tickets.RemoveAll(t => t.NickName == peer.NickName);
        room.Tickets.Add(new RejoinTicket(peer.NickName, peer.RejoinToken, peer.Actor, peer.Properties, Now + Options.RejoinWindow));
        Log(NetLogLevel.Info, $"{peer} may rejoin {room.Name} within {Options.RejoinWindow.TotalSeconds:0} s");
    }

    private void OnRejoinRoom(ServerPeer peer, RejoinRoomMessage request)
    {
        var room = peer.Room is null ? peer.Region!.Find(request.RoomName) : null;
        if (room is not null) ReplaceLostConnection(room, request);
        var ticket = room is null ? null : FindTicket(room, request.NickName, request.Token);
        var failure = peer.Room is not null ? JoinFailure.AlreadyInRoom
            : room is null ? JoinFailure.GameDoesNotExist
            : ticket is null ? JoinFailure.NoRejoinTicket
            : room.IsFull ? JoinFailure.GameFull
            : JoinFailure.None;
        if (failure != JoinFailure.None)
        {
            Log(NetLogLevel.Info, $"{peer} may not rejoin {request.RoomName} as {request.NickName}: {failure}");
            Send(peer, new OperationFailedMessage(RoomOperation.Rejoin, failure));
            return;
        }
        room!.Tickets.Remove(ticket!);
        Stats.Rejoins++;
        Enter(peer, room, created: false, ticket);
    }

    /// <summary>
    /// A game restarted faster than its old connection timed out: the old one is still a member. The token proves the
    /// newcomer is that player, so the old connection is let go as a drop, which leaves the ticket this rejoin takes.
    /// </summary>
    private void ReplaceLostConnection(ServerRoom room, RejoinRoomMessage request)
    {
        var stale = room.Members.Find(m => m.NickName == request.NickName);
        if (stale is null || !SameToken(stale.RejoinToken, request.Token)) return;
        Log(NetLogLevel.Info, $"{stale} is back on a new connection; the old one is let go");
        _peers.Remove(stale.ConnectionId);
        stale.Stage = PeerStage.Closed;
        KeepTicket(stale);
        LeaveCurrentRoom(stale, dropped: true);
        _transport.Disconnect(stale.ConnectionId, Encode(new FarewellMessage(DisconnectCause.ConnectionLost, "replaced by a new connection of the same player")));
    }

    private static bool SameToken(string kept, string given) =>
        kept.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(kept));

    /// <summary>The live ticket of that name, if the token is its own; comparing in fixed time tells a guesser nothing.</summary>
    private RejoinTicket? FindTicket(ServerRoom room, string nickName, string token)
    {
        foreach (var ticket in room.Tickets)
        {
            if (ticket.NickName != nickName || ticket.Expires <= Now) continue;
            return SameToken(ticket.Token, token) ? ticket : null;
        }
        return null;
    }

    /// <summary>Lets lapsed tickets go and tells their rooms, which may then give back what they kept for the player.</summary>
    private void SweepTickets()
    {
        var now = Now;
        if (now - _lastTicketSweep < TicketSweepInterval) return;
        _lastTicketSweep = now;
        _lapsed.Clear();
        foreach (var region in _regions.Values)
            foreach (var room in region.Rooms)
                foreach (var ticket in room.Tickets)
                    if (ticket.Expires <= now) _lapsed.Add((room, ticket));
        foreach (var (room, ticket) in _lapsed)
        {
            room.Tickets.Remove(ticket);
            Log(NetLogLevel.Info, $"{ticket.NickName} did not come back to {room.Name} in time");
            Broadcast(room, new RejoinExpiredMessage(ticket.Actor, ticket.NickName));
        }
    }
}

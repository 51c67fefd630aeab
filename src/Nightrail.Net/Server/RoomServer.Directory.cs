using Nightrail.Net.Directory;
using Nightrail.Net.Protocol;

namespace Nightrail.Net.Server;

/// <summary>
/// The rooms of other nodes: lobby lists across nodes, creates placed on the least-loaded node, joins and quick
/// matches sent to the room's node by a redirect. With the in-process directory none of this runs.
/// </summary>
public sealed partial class RoomServer
{
    private static readonly TimeSpan LoadReportInterval = TimeSpan.FromSeconds(1);
    private long _remoteVersionSent;
    private TimeSpan? _lastLoadReport;
    private long _quickRooms;

    /// <summary>The host's latest relay tick p99, reported to the directory with the node's load.</summary>
    public double TickP99Milliseconds { get; set; }

    public IRoomDirectory Directory => _directory;

    private void RoomChanged(ServerRoom room)
    {
        room.Region.ListChanged = true;
        room.DirectoryDirty = true;
    }

    private void PublishToDirectory(RegionHost region)
    {
        if (!_directory.SpansNodes) return;
        foreach (var room in region.Rooms)
        {
            if (!room.DirectoryDirty) continue;
            room.DirectoryDirty = false;
            _directory.Publish(new DirectoryRoom(region.Code, room.Name, _directory.NodeId, Endpoint, room.IsVisible, room.IsOpen, room.Members.Count, room.MaxPlayers));
        }
    }

    /// <summary>
    /// The directory's order (oldest first, across nodes) with this node's own rooms as they are now; its rooms
    /// too new for the directory's last read come last.
    /// </summary>
    private RoomListEntry[] LobbyList(RegionHost region)
    {
        var max = Options.MaxRoomListEntries;
        if (!_directory.SpansNodes) return region.VisibleRooms(max);
        var list = new List<RoomListEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var listed in _directory.ListedRooms(region.Code))
        {
            if (list.Count >= max) return [.. list];
            if (!seen.Add(listed.Name)) continue;
            if (region.Find(listed.Name) is { } own)
            {
                if (own.IsVisible) list.Add(new RoomListEntry(own.Name, own.Members.Count, own.MaxPlayers, own.IsOpen));
            }
            else if (listed.NodeId != _directory.NodeId)
            {
                list.Add(new RoomListEntry(listed.Name, listed.PlayerCount, listed.MaxPlayers, listed.IsOpen));
            }
        }
        foreach (var own in region.Rooms)
        {
            if (list.Count >= max) break;
            if (own.IsVisible && seen.Add(own.Name)) list.Add(new RoomListEntry(own.Name, own.Members.Count, own.MaxPlayers, own.IsOpen));
        }
        return [.. list];
    }

    private void ReportLoadIfDue()
    {
        if (!_directory.SpansNodes || (_lastLoadReport is { } last && Now - last < LoadReportInterval)) return;
        _lastLoadReport = Now;
        _directory.ReportLoad(new NodeLoad(PlayerCount, RoomCount, TickP99Milliseconds));
    }

    private void Redirect(ServerPeer peer, RoomOperation operation, RoomPlacement placement)
    {
        Stats.Redirects++;
        Log(NetLogLevel.Info, $"{peer} sent to node {placement.NodeId} at {placement.Endpoint} for room {placement.RoomName}");
        Send(peer, new RedirectMessage(operation, placement.Endpoint, placement.RoomName));
    }

    /// <summary>A join by name for a room this node does not hold: true when it was sent to the room's node.</summary>
    private bool RedirectToRoom(ServerPeer peer, string name)
    {
        var remote = _directory.FindRemote(peer.Region!.Code, name);
        if (remote is null) return false;
        Redirect(peer, RoomOperation.JoinRoom, new RoomPlacement(remote.Name, remote.NodeId, remote.Endpoint, IsLocal: false, Created: false));
        return true;
    }

    /// <summary>Reserves a created room's name across nodes: true when the room opens here, else the creator was answered.</summary>
    private bool PlacedHere(ServerPeer peer, CreateRoomMessage request)
    {
        var placement = _directory.PlaceNewRoom(peer.Region!.Code, request.RoomName, RoomSize(request.Options));
        if (placement is not { } placed)
        {
            Send(peer, new OperationFailedMessage(RoomOperation.CreateRoom, JoinFailure.GameIdAlreadyExists));
            return false;
        }
        if (placed.IsLocal) return true;
        Redirect(peer, RoomOperation.CreateRoom, placed);
        return false;
    }

    private void QuickMatchAcrossNodes(ServerPeer peer, CreateRoomMessage request)
    {
        var region = peer.Region!;
        // A player sent here by another node's quick match asks again for the room it was given.
        if (request.RoomName.Length > 0 && ArriveAtQuickRoom(peer, region, request, request.RoomName, placedHere: false)) return;
        var newName = request.RoomName.Length > 0 ? request.RoomName : $"room-{region.Code}-{_directory.NodeId}-{++_quickRooms}";
        var failure = CheckNewRoom(peer, newName, request.Options);
        if (failure is not (JoinFailure.None or JoinFailure.GameIdAlreadyExists))
        {
            Send(peer, new OperationFailedMessage(RoomOperation.JoinRandom, failure));
            return;
        }
        var placement = _directory.QuickMatch(region.Code, newName, RoomSize(request.Options));
        if (!placement.IsLocal)
        {
            Redirect(peer, RoomOperation.JoinRandom, placement);
            return;
        }
        if (!ArriveAtQuickRoom(peer, region, request, placement.RoomName, placement.Created))
            Send(peer, new OperationFailedMessage(RoomOperation.JoinRandom, JoinFailure.GameDoesNotExist));
    }

    /// <summary>Enters the room quick match placed here, opening it if it is new; false when it is neither here nor reserved here.</summary>
    private bool ArriveAtQuickRoom(ServerPeer peer, RegionHost region, CreateRoomMessage request, string name, bool placedHere)
    {
        var room = region.Find(name);
        if (room is not null)
        {
            if (!room.IsVisible || !room.IsJoinable) return false;
            _directory.Arrived(region.Code, name);
            Enter(peer, room, created: false);
            return true;
        }
        if (!(placedHere || _directory.IsReservedHere(region.Code, name)) || CheckNewRoom(peer, name, request.Options) != JoinFailure.None) return false;
        _directory.Arrived(region.Code, name);
        Enter(peer, CreateRoom(region, name, request.Options), created: true);
        return true;
    }
}

using Nightrail.Net.Protocol;

namespace Nightrail.Game;

/// <summary>What the room service tells the lobby.</summary>
public sealed partial class MenuMultiplayer
{
    private bool triedRejoin;

    private void OnConnectedToMaster()
    {
        if (service is null) return;
        var client = service.Client;
        if (connectedText is not null)
            connectedText.text = $"Online in {RegionTable.Labels[RegionTable.IndexOf(client.Region)]} as {RichText.Escape(NickNames.Shown(client.NickName))}";
        // A game that dropped out of a running match under this name goes back to its place first.
        if (!triedRejoin && RejoinTicketStore.Load() is { } ticket && ticket.TypedName == (SaveLoad.nombre ?? ""))
        {
            triedRejoin = true;
            Log.Info($"lobby: asking to rejoin {ticket.Room} as {ticket.NickName}");
            ShowStatus(() => Translations.Format("In room {0}: loading the game…", ticket.Room));
            client.RejoinRoom(ticket.Room, ticket.NickName, ticket.Token);
            return;
        }
        ControlPanel(PanelGame);
    }

    /// <summary>The room no longer keeps this player's place (too late, or it closed): the lobby as usual.</summary>
    private void OnRejoinFailed(JoinFailure reason)
    {
        Log.Info($"lobby: no place to rejoin ({reason})");
        RejoinTicketStore.Clear();
        ControlPanel(PanelGame);
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        var name = cause.ToString();
        Log.Info($"disconnected: {name}");
        var words = cause == DisconnectCause.ServerUnreachable && addressProblem is not null ? addressProblem : OnlineWords.Of(cause, ss.ServerAddress);
        ShowSettings(() => cause == DisconnectCause.DisconnectByClient ? "" : Translations.Format("Disconnected: {0}.", words));
        // The service's player limit: the scene's own reaction (a notice, a retry later) runs.
        if (name.Contains("Max", StringComparison.Ordinal) && name.Contains("Reached", StringComparison.Ordinal)) fullServer?.Accion();
    }

    private void OnJoinedRoom()
    {
        if (service is null) return;
        var client = service.Client;
        Log.Info("join sucess");
        var room = client.Room?.Name;
        ShowStatus(() => Translations.Format("In room {0}: loading the game…", room));
        // The place is kept for a while if this game drops: the ticket lets it come back.
        if (room is not null && client.RejoinToken.Length > 0)
            RejoinTicketStore.Save(new RejoinTicket(SaveLoad.nombre ?? "Player", room, client.LocalPlayer.NickName, client.RejoinToken));
        // The master loads the game for the room; the service sends every other member the same scene.
        if (client.IsMasterClient) client.LoadScene(SceneIds.GameIndex);
    }

    private void OnLeftRoom()
    {
        Log.Info("left Room");
        ControlPanel(PanelGame);
    }

    private void OnJoinFailed(JoinFailure reason)
    {
        var why = OnlineWords.Of(reason);
        Log.Info($"lobby: {(creandoSala ? "creating" : join ? "joining" : "finding")} a room failed: {reason}");
        if (random)
        {
            ControlPanel(PanelGame);
            if (connectedText is not null) connectedText.text = $"Quick match failed: {why}.";
        }
        else if (join)
        {
            msmJoin?.SetActive(false);
            if (errorJoinText is not null) errorJoinText.text = $"Could not join: {why}.";
            errorJoin?.SetActive(true);
            botonAtrasJoin?.SetActive(true);
            UpdateNameRoomJoion();
        }
        else if (creandoSala)
        {
            MsmCreando?.SetActive(false);
            if (errorText is not null) errorText.text = $"Could not create the room: {why}.";
            error?.SetActive(true);
            botonAtras?.SetActive(true);
            UpdateNameRoom();
        }
    }

    private void OnRoomListUpdate(IReadOnlyList<RoomListEntry> rooms) => roomList?.Show(rooms);
}

namespace Nightrail.Game;

/// <summary>The room side of the session manager: the master's room switches and the relay of the room's notices.</summary>
public sealed partial class ManageGame
{
    /// <summary>The joined room of an online session; none offline.</summary>
    private IRoomSession? OnlineRoom => IsMultiplayer ? RoomSession.Current : null;

    /// <summary>Online and on the master only: sets an int room property; every client hears the change.</summary>
    public void UpdateCustomProperties(string key, int value)
    {
        var room = OnlineRoom;
        if (room is null || !room.IsMasterClient) return;
        room.SetRoomProperties(new PropertyTable { [key] = value });
    }

    /// <summary>Online and on the master only: closes the room, or reopens it if the match has not started.</summary>
    public void RoomStatus(bool close)
    {
        var room = OnlineRoom;
        if (room is null || !room.IsMasterClient) return;
        if (close) room.IsOpen = false;
        else if (startGame != 1) room.IsOpen = true;
    }

    /// <summary>Re-announces every member's "Weapon" property, once the copies of their avatars exist.</summary>
    public void UpdatePlayerProperties()
    {
        var room = OnlineRoom;
        var hub = ManageEvent.eventos;
        if (room is null || hub is null) return;
        foreach (var player in room.PlayerList)
        {
            if (!player.CustomProperties.TryGetValue(RoomKeys.Weapon, out var weapon)) continue;
            hub.UpdatePlayerProperties.Invoke(player, new PropertyTable { [RoomKeys.Weapon] = weapon });
        }
    }

    public void OnPlayerEnteredRoom(NetPlayer player)
    {
        ManageEvent.eventos?.PlayerEnterRoom.Invoke(player);
        if (player.Rejoined) PlayerRejoined(player);
        CloseWhenFull();
    }

    public void OnPlayerLeftRoom(NetPlayer player)
    {
        ManageEvent.eventos?.PlayerLeftRoom.Invoke(player);
        UpdateListStatus(player);
        CloseWhenFull();
    }

    public void OnPlayerPropertiesUpdate(NetPlayer player, PropertyTable changed) =>
        ManageEvent.eventos?.UpdatePlayerProperties.Invoke(player, changed);

    public void OnMasterClientSwitched(NetPlayer newMaster) =>
        ManageEvent.eventos?.SwitchMasterClient.Invoke(newMaster);

    public void OnRoomPropertiesUpdate(PropertyTable changed) =>
        ManageEvent.eventos?.RoomPropertiesUpdate.Invoke(changed);

    private void CloseWhenFull()
    {
        var room = OnlineRoom;
        if (room is null) return;
        RoomStatus(room.PlayerCount >= room.MaxPlayers);
    }
}

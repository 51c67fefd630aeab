namespace Nightrail.Game;

/// <summary>Announces arrivals and departures online, also after the match has ended.</summary>
public sealed class PlayersStatus : Behaviour
{
    public string[] msmEnter = [];
    public string[] msmExit = [];

    protected override void OnEnable()
    {
        if (ManageGame.mg is { IsMultiplayer: false })
        {
            Destroy(this);
            return;
        }
        var hub = ManageEvent.eventos;
        if (hub is null) return;
        hub.PlayerEnterRoom.AddListener(PlayerJoined);
        hub.PlayerLeftRoom.AddListener(PlayerLeave);
    }

    protected override void OnDisable()
    {
        var hub = ManageEvent.eventos;
        if (hub is null) return;
        hub.PlayerEnterRoom.RemoveListener(PlayerJoined);
        hub.PlayerLeftRoom.RemoveListener(PlayerLeave);
    }

    /// <summary>A player who comes back to his place is told as rejoined, by the session manager, not as a newcomer.</summary>
    public void PlayerJoined(NetPlayer player)
    {
        if (!player.Rejoined) GameStatus.Announce(player, msmEnter);
    }

    public void PlayerLeave(NetPlayer player) => GameStatus.Announce(player, msmExit);
}

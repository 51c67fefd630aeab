namespace Nightrail.Game;

/// <summary>What a player needs to take its place back after its game dropped: kept in the settings store.</summary>
public sealed record RejoinTicket(string TypedName, string Room, string NickName, string Token);

/// <summary>
/// Keeps the last room's rejoin ticket in the settings store, written through at once: the process that
/// needs it again is the next one, after this one crashed or was killed. The token is a short-lived secret of
/// one room on one server, kept in the player's own settings file like the rest of its settings.
/// </summary>
public static class RejoinTicketStore
{
    private static SettingsStore Store => World.Current.Settings;

    public static RejoinTicket? Load()
    {
        var s = Store;
        var ticket = new RejoinTicket(
            s.GetString(SettingKeys.RejoinName), s.GetString(SettingKeys.RejoinRoom),
            s.GetString(SettingKeys.RejoinNick), s.GetString(SettingKeys.RejoinToken));
        return ticket.Room.Length > 0 && ticket.NickName.Length > 0 && ticket.Token.Length > 0 ? ticket : null;
    }

    public static void Save(RejoinTicket ticket)
    {
        var s = Store;
        s.SetString(SettingKeys.RejoinName, ticket.TypedName);
        s.SetString(SettingKeys.RejoinRoom, ticket.Room);
        s.SetString(SettingKeys.RejoinNick, ticket.NickName);
        s.SetString(SettingKeys.RejoinToken, ticket.Token);
        s.Flush();
    }

    public static void Clear()
    {
        var s = Store;
        foreach (var key in new[] { SettingKeys.RejoinName, SettingKeys.RejoinRoom, SettingKeys.RejoinNick, SettingKeys.RejoinToken })
            s.DeleteKey(key);
        s.Flush();
    }
}

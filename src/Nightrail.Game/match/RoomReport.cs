namespace Nightrail.Game;

/// <summary>
/// The room in the session report: its name, its players (nickname, actor number, slot), the master, whether it
/// is open and visible, and its properties. A run that is not in a room reports the section with empty values.
/// </summary>
public sealed class RoomReport : Behaviour, ISessionReportSource
{
    public void AddTo(SessionReport report)
    {
        var section = report.Section("room");
        var room = RoomService.Current?.Client.Room;
        var players = new List<object?>();
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal);
        section["name"] = room?.Name;
        section["players"] = players;
        section["master"] = room?.MasterClient?.NickName;
        section["open"] = room?.IsOpen;
        section["visible"] = room?.IsVisible;
        section["maxPlayers"] = room?.MaxPlayers;
        section["properties"] = properties;
        if (room is null) return;
        foreach (var p in room.Players)
        {
            players.Add(new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["nickname"] = p.NickName,
                ["actor"] = p.ActorNumber,
                ["slot"] = SlotOf(p.NickName),
                ["master"] = p.IsMasterClient,
                ["local"] = p.IsLocal,
            });
        }
        foreach (var (key, value) in room.CustomProperties.OrderBy(kv => kv.Key, StringComparer.Ordinal)) properties[key] = value;
    }

    /// <summary>The slot the session gave the player, once the game scene has one for it; null before.</summary>
    private static int? SlotOf(string nickname)
    {
        var slots = ManageGame.mg is { } mg && mg.Exists() ? mg.cr : null;
        if (slots is null) return null;
        foreach (var point in slots.points)
            if (!point.disponible && point.owner == nickname) return point.idPoint;
        return null;
    }
}

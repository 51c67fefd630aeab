using Nightrail.Engine;
using Nightrail.Net.Client;

namespace Nightrail.Desktop;

/// <summary>
/// One log line each time another player joins or leaves the room this run is in: a run without a
/// window has no other way to show it.
/// </summary>
public sealed class RoomMembersLog
{
    private readonly Dictionary<int, string> present = new();
    private readonly List<int> gone = new();
    private NetRoom? room;

    /// <summary>Call once a frame, after the frame ran.</summary>
    public void Update(RoomClient client, ILogSink log)
    {
        var now = client.Room;
        if (now != room)
        {
            // Whoever is there when this run joins was announced by the join itself.
            room = now;
            present.Clear();
            if (now is not null) Remember(now);
            return;
        }
        if (now is null) return;
        var players = now.Players;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (!p.IsLocal && present.TryAdd(p.ActorNumber, p.NickName))
                log.Write(LogLevel.Info, $"online: {p.NickName} joined the room ({Count(now.PlayerCount)})");
        }
        foreach (var (actor, _) in present)
            if (now.GetPlayer(actor) is null) gone.Add(actor);
        foreach (int actor in gone)
        {
            log.Write(LogLevel.Info, $"online: {present[actor]} left the room ({Count(now.PlayerCount)})");
            present.Remove(actor);
        }
        gone.Clear();
    }

    private void Remember(NetRoom now)
    {
        var players = now.Players;
        for (int i = 0; i < players.Count; i++)
            if (!players[i].IsLocal) present[players[i].ActorNumber] = players[i].NickName;
    }

    private static string Count(int players) => players == 1 ? "1 player" : $"{players} players";
}

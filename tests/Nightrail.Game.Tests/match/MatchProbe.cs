using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.match;

/// <summary>Counts the runs of a scene's scripted list and reads the message panel of a peer.</summary>
public sealed class ListCounter : Behaviour
{
    public int runs;
    public void Hit() => runs++;
}

public static class MatchProbe
{
    public static GameStatus Status => World.Current.Scenes.Active.RootObjects.Select(o => o.GetComponent<GameStatus>()).Single(s => s is not null)!;

    /// <summary>Adds a counter to a scripted list: it counts each time the whole list runs.</summary>
    public static ListCounter Count(Eventos list)
    {
        var counter = list.gameObject.AddComponent<ListCounter>();
        var e = new Evento();
        e.evento.Add(new SceneAction(counter, nameof(ListCounter.Hit)));
        list.eventos = [.. list.eventos, e];
        return counter;
    }

    /// <summary>The texts of the lines in the message panel now, oldest first.</summary>
    public static string[] Lines()
    {
        var papel = ManageGame.mg!.papel!;
        var lines = new List<string>();
        for (int i = 0; i < papel.childCount; i++)
            if (papel.GetChild(i).gameObject.GetComponentInChildren<Text>(includeInactive: true) is { } t) lines.Add(t.text);
        return lines.ToArray();
    }

    public static string[] Lines(OnlineTestbed.Peer p) => p.In(Lines);

    public static string JoinLine(string shown) => $"<color=#00ffffff>{shown}</color> <color=#ffa500ff>{MatchTexts.Joined[0]}</color>";
    public static string LeaveLine(string shown) => $"<color=#00ffffff>{shown}</color> <color=#ffa500ff>{MatchTexts.Left[0]}</color>";
    public static string Waiting => MatchTexts.WaitForPlayers[0];
    public static string Closed => MatchTexts.CloseRoom[0];
}

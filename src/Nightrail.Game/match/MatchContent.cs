/*
 * Assembles the objects that tell players about the match. Three scripted lists are made first,
 * each ending in a MatchNotice, and then handed to a GameStatus, which runs the start list once
 * and one of the two end lists at the finish. A separate PlayersStatus object gets the same
 * arrival and departure texts.
 */
namespace Nightrail.Game;

/// <summary>The game scene's match status: the announcer, its start and end lists, and the lighter announcer.</summary>
public static class MatchContent
{
    public static GameStatus Build(SceneBuilder b)
    {
        var root = b.Create("GameStatus");
        // Timed: it leaves after MatchNotice's default 4 seconds, while the two end notices stay
        // up.
        var started = List(b, root.transform, "EmpezoElJuego", MatchTexts.Started, unlimited: false);
        // Both end lists show the same text; FinishGame picks this one when the session is
        // multiplayer and the other otherwise.
        var endOnline = List(b, root.transform, "FinalizarOnline", MatchTexts.Ended, unlimited: true);
        var endOffline = List(b, root.transform, "FinalizarOffline", MatchTexts.Ended, unlimited: true);
        var status = root.AddComponent<GameStatus>(s =>
        {
            s.EmpezoElJuego = started;
            s.FinalizarOnline = endOnline;
            s.FinalizarOffline = endOffline;
            s.msmEnter = MatchTexts.Joined;
            s.msmExit = MatchTexts.Left;
            s.waitForPlayers = MatchTexts.WaitForPlayers;
            s.closeRoom = MatchTexts.CloseRoom;
            s.finish = MatchTexts.Finished;
        });
        // Departures are still told after the end; a line already showing is not shown twice.
        b.Create("PlayersStatus").AddComponent<PlayersStatus>(p =>
        {
            p.msmEnter = MatchTexts.Joined;
            p.msmExit = MatchTexts.Left;
        });
        return status;
    }

    private static Eventos List(SceneBuilder b, Transform parent, string name, string[] text, bool unlimited)
    {
        var go = b.Create(name, parent);
        var notice = go.AddComponent<MatchNotice>(n =>
        {
            n.Texts = text;
            n.Unlimited = unlimited;
        });
        var action = new Evento();
        // The method is bound by its name, so nameof keeps the link intact if Show is renamed.
        action.evento.Add(new SceneAction(notice, nameof(MatchNotice.Show)));
        return go.AddComponent<Eventos>(e => e.eventos = [action]);
    }
}

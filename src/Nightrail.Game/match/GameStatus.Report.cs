namespace Nightrail.Game;

public sealed partial class GameStatus
{
    /// <summary>The match in the session report: whether it started and ended, and whether this player was ever told to wait.</summary>
    public void AddTo(SessionReport report)
    {
        var match = report.Section("match");
        match["started"] = ManageGame.mg is { startGame: 1 };
        match["finished"] = endGame;
        match["waitingLineShown"] = WaitingLineShown;
        match["waitingLineOnScreen"] = textClone.Exists();
    }
}

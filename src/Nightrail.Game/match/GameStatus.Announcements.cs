namespace Nightrail.Game;

// Arrivals, departures, the waiting line and the room-closed notice.
public sealed partial class GameStatus
{
    public const float AnnouncementSeconds = 2.8f;
    public const float CloseRoomSeconds = 3.7f;
    public const float FinishSeconds = 3f;
    public const string FinishedColour = "<color=#008000ff>";

    /// <summary>"Status" = 1 on a player: that player has finished the game.</summary>
    public const string StatusKey = "Status";

    public void PlayerJoined(NetPlayer player)
    {
        // A player who comes back to his place is told as rejoined, not as a newcomer.
        if (!player.Rejoined) Announce(player, msmEnter);
        ManageTextWaitPlayers();
    }

    public void PlayerLeft(NetPlayer player)
    {
        if (endGame) return;
        Announce(player, msmExit);
        ManageTextWaitPlayers();
    }

    internal static void Announce(NetPlayer player, string[] message)
    {
        var line = ManageGame.PlayerMessage(NickNames.Shown(player.NickName), Item.InLanguage(message));
        ManageGame.mg?.ShowText(line, AnnouncementSeconds);
        Log.Info(RichText.Strip(line));
    }

    /// <summary>Online only: the room-closed notice once the match runs, else the waiting line while this player is alone.</summary>
    public void ManageTextWaitPlayers()
    {
        var mg = ManageGame.mg;
        var room = OnlineRoom;
        if (mg is null || room is null) return;
        if (mg.startGame == 1)
        {
            if (!wasShowCloseRoom)
            {
                mg.ShowText(Item.InLanguage(closeRoom), CloseRoomSeconds);
                wasShowCloseRoom = true;
            }
            RemoveWaitingLine();
            return;
        }
        if (room.PlayerCount <= 1)
        {
            if (textClone.Exists()) return;
            mg.ShowText(out var line, Item.InLanguage(waitForPlayers), 0f, true);
            textClone = line;
            if (line is not null) WaitingLineShown = true;
            return;
        }
        RemoveWaitingLine();
    }

    private void RemoveWaitingLine()
    {
        if (textClone.Exists()) DestroyImmediate(textClone);
        textClone = null;
    }

    /// <summary>Another player's "Status" became 1: that player has finished and leaves the others' view.</summary>
    public void CatchPlayerProperties(NetPlayer player, PropertyTable changed)
    {
        var mg = ManageGame.mg;
        if (mg is null || player.IsLocal) return;
        if (!changed.TryGetValue(StatusKey, out var v) || v is not int status || status != 1) return;
        var name = RichText.Escape(NickNames.Shown(player.NickName));
        mg.ShowText($"{FinishedColour}{name}{ManageGame.EndColour} {ManageGame.MessageColour}{Item.InLanguage(finish)}{ManageGame.EndColour}", FinishSeconds);
        var avatar = mg.GetPlayerByName(player.NickName);
        if (avatar.Exists())
        {
            if (avatar.gameObject.GetComponent<controlador>() is { } control) control.ThisPlayerHasFinish = true;
            avatar.gameObject.SetActive(false);
        }
        mg.pointerM?.DestroyPointerName(player.NickName);
    }
}

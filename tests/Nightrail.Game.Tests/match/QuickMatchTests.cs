/*
 * Runs quick matches with several worlds on one in-memory server and checks which room the players
 * share and which names they get. The first test joins through OnlineTestbed; the second presses
 * the lobby's own buttons through LobbyTestbed, where the nicknames can be made to clash.
 */
using Nightrail.Game.Tests.online;
using static Nightrail.Game.Tests.match.LobbyTestbed;

namespace Nightrail.Game.Tests.match;

public class QuickMatchTests
{
    [Fact]
    public void Players_started_at_once_with_a_quick_match_share_the_one_room_the_service_makes()
    {
        var bed = new OnlineTestbed();
        var ana = bed.Join("Ana");
        var bea = bed.Join("Bea");
        var cid = bed.Join("Cid");
        // No join waits for the one before it, so the requests may overlap; RoomsCreated must
        // still be 1.
        bed.RunUntil(() => new[] { ana, bea, cid }.All(p => p.In(() => ManageGame.mg?.jugador.Exists() == true)), "all three to play");
        Assert.Equal(1, bed.Server.Stats.RoomsCreated);
        Assert.Equal(3, ana.Client.Room!.PlayerCount);
    }

    [Fact]
    public void A_player_whose_nickname_is_taken_in_the_room_plays_under_the_name_the_room_gives()
    {
        var lobby = new LobbyTestbed();
        var ana = lobby.Open("Ana");
        var twin = lobby.Open("Ana");
        foreach (var p in new[] { ana, twin })
        {
            p.Do(Menu(p).Conectarse);
            p.Client.NickName = "Ana500"; // both draw the same number
        }
        lobby.RunUntil(() => Panel(ana) == MenuMultiplayer.PanelGame && Panel(twin) == MenuMultiplayer.PanelGame, "both to connect");
        Press(ana, LobbyRoomTests.Find(ana, "Button Quick Match"));
        // Ana has to be in the room first, so that the twin is the one who gets another name.
        lobby.RunUntil(() => ana.Client.InRoom, "Ana's room");
        Press(twin, LobbyRoomTests.Find(twin, "Button Quick Match"));
        lobby.RunUntil(() => InGame(ana) && InGame(twin), "both to play");

        var given = twin.Client.LocalPlayer.NickName;
        Assert.NotEqual("Ana500", given);
        // The given name differs from Ana500 as a whole, but its shown part is still Ana.
        Assert.Equal("Ana", NickNames.Shown(given));
        Assert.Equal(given, twin.Session!.playerName);
        lobby.RunUntil(() => ana.Client.PlayerList.Count == 2, "Ana to hear of her twin");
        Assert.Equal(new[] { "Ana500", given }, ana.Client.PlayerList.Select(p => p.NickName));
    }
}

/*
 * Checks which lines a player's message panel shows when others arrive, leave or finish, and that
 * no line is doubled or replayed. Two announcers can speak of a departure: the match status, until
 * the match has ended, and the lighter PlayersStatus, which exists only online. Lines reads one
 * peer's panel, and lines vanish after a while, so tests run 200 steps to clear old ones before
 * they look for new ones. Waits on the network use RunUntil, with a text naming what was awaited.
 */
using Nightrail.Game.Tests.online;
using static Nightrail.Game.Tests.match.MatchProbe;

namespace Nightrail.Game.Tests.match;

public class AnnouncementOnlineTests
{
    [Fact]
    public void Arrivals_and_departures_show_the_shown_name_in_cyan_and_the_waiting_line_goes_and_comes_back()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        // The comparison is with the whole panel: a player alone in the room sees the waiting line
        // and nothing else.
        Assert.Equal(new[] { Waiting }, Lines(ana));

        var bea = bed.JoinAndSpawn("Bea");
        bed.Steps(5);
        Assert.Equal(new[] { JoinLine("Bea") }, Lines(ana));
        // The newcomer hears of nobody who was there before and has nobody to wait for.
        Assert.Empty(Lines(bea));

        bed.Steps(200); // the join line has gone
        bed.Leave(bea);
        bed.RunUntil(() => Lines(ana).Contains(LeaveLine("Bea")), "the departure line");
        Assert.Contains(Waiting, Lines(ana));
        // Contains would also pass with two waiting lines; Single makes sure the returning line is
        // put up once.
        Assert.Single(Lines(ana), Waiting);

        var match = SessionReport.Capture(ana.World, 1).Section("match");
        Assert.Equal(true, match["waitingLineShown"]);
        Assert.Equal(true, match["waitingLineOnScreen"]);
        Assert.Equal(false, match["started"]);
    }

    [Fact]
    public void A_player_who_arrives_while_a_newcomer_loads_is_announced_to_it_once_its_game_is_up_and_earlier_lines_are_not_replayed()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        // This is sent before Cid and Dan join, so that the checks at the end can show their chats
        // stay empty.
        bea.Do(() => ManageGame.mg!.dataMultiplayerMine!.Chat("before you came"));
        bed.Steps(200);
        // Cid's game is held up just as it asks to join; Dan joins meanwhile. When Cid's game goes on it hears,
        // all at once, that it is in the room, that the room plays the game scene, and that Dan has come.
        var cid = bed.Join("Cid");
        bed.RunUntil(() => cid.Client.State == Nightrail.Net.Client.ClientState.Joining, "Cid to ask to join");
        // Out of the Peers list, Cid's game is no longer stepped, while the server and the others
        // go on.
        bed.Peers.Remove(cid);
        var dan = bed.Join("Dan");
        // Four counts Cid as well: the server has let him in, though his halted game has not
        // handled the answer yet.
        bed.RunUntil(() => ana.Client.Room!.PlayerCount == 4, "both to be in the room");
        bed.Peers.Add(cid);
        // ManageGame.mg is null until the game scene is up, and comparing with true makes that
        // count as not spawned.
        bed.RunUntil(() => new[] { cid, dan }.All(p => p.In(() => ManageGame.mg?.jugador.Exists() == true)), "both to spawn");
        bed.Steps(5);
        // Had the notice been handled before the game scene was up, nobody would have been there to show it.
        Assert.Equal(new[] { JoinLine("Dan") }, Lines(cid));
        // Dan came last, so the other three were there before him and none of them is announced.
        Assert.Empty(Lines(dan));
        Assert.Empty(cid.In(() => Nightrail.Game.Tests.chat.ChatProbe.Chat.mensajes));
        Assert.Empty(dan.In(() => Nightrail.Game.Tests.chat.ChatProbe.Chat.mensajes));
    }

    [Fact]
    public void After_the_end_the_match_status_tells_no_departure_but_the_lighter_announcer_still_does()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var cid = bed.JoinAndSpawn("Cid");
        var endOnline = ana.In(() => Count(Status.FinalizarOnline!));
        var endOffline = ana.In(() => Count(Status.FinalizarOffline!));
        ana.Do(() =>
        {
            // The end is invoked twice on purpose; the online ending must still run just once, and
            // the offline one not at all.
            ManageEvent.eventos!.FinishGame.Invoke();
            ManageEvent.eventos.FinishGame.Invoke();
        });
        bed.Steps(200);
        Assert.Equal(1, endOnline.runs);
        Assert.Equal(0, endOffline.runs);
        // Remembering the log's length lets the later check count only entries written after Bea
        // leaves.
        int before = ana.Log.Entries.Count;
        bed.Leave(bea);
        bed.RunUntil(() => Lines(ana).Contains(LeaveLine("Bea")), "the departure line");
        // One line, logged once: only the lighter announcer spoke.
        Assert.Single(Lines(ana), LeaveLine("Bea"));
        Assert.Single(ana.Log.Entries.Skip(before), e => e.Message == "Bea left");
        Assert.Equal(true, ana.In(() => SessionReport.Capture(ana.World, 1).Section("match")["finished"]));
        // This test invokes no end in Cid's game, and there too the departure must come out as one
        // line.
        Assert.Single(Lines(cid), LeaveLine("Bea"));
    }

    [Fact]
    public void A_player_whose_status_becomes_finished_is_told_in_green_and_leaves_the_others_view()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        string beaNick = bea.Client.LocalPlayer.NickName;
        bed.Steps(200);
        bea.Do(() => bea.Client.LocalPlayer.SetCustomProperties(new PropertyTable { [GameStatus.StatusKey] = 2 }));
        bed.Steps(20);
        // A status of 2 must bring no line; only the change to 1 below is announced.
        Assert.Empty(Lines(ana));
        bea.Do(() => bea.Client.LocalPlayer.SetCustomProperties(new PropertyTable { [GameStatus.StatusKey] = 1 }));
        string finished = $"<color=#008000ff>Bea</color> <color=#ffa500ff>{MatchTexts.Finished[0]}</color>";
        bed.RunUntil(() => Lines(ana).Contains(finished), "the finish line");
        // Bea's body in Ana's world is found by the nickname of its view's owner; root objects
        // without a view are passed over.
        var copy = ana.In(() => World.Current.Scenes.Active.RootObjects.Single(o => o.GetComponent<NetworkView>()?.Owner?.NickName == beaNick));
        Assert.False(copy.activeSelf);
        Assert.True(copy.GetComponent<controlador>()!.ThisPlayerHasFinish);
        // Her own game does not tell her about herself.
        Assert.DoesNotContain(finished, Lines(bea));
    }

    [Fact]
    public void The_lighter_announcer_removes_itself_offline_and_stays_online()
    {
        static int Announcers() => World.Current.Scenes.Active.RootObjects.Sum(o => o.GetComponentsInChildren<PlayersStatus>(true).Length);
        using (var t = new GameTestWorld())
        {
            t.BootToGame();
            // The announcer takes itself away while the game runs, so a few frames must pass
            // before counting.
            t.Step(2);
            Assert.Equal(0, Announcers());
        }
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        Assert.Equal(1, ana.In(Announcers));
    }

    /// <summary>
    /// "Ana457" loses "457", but "abc", with exactly three characters, stays whole: the cut needs
    /// at least one character left over.
    /// </summary>
    [Theory]
    [InlineData("Ana457", "Ana")]
    [InlineData("Bo123", "Bo")]
    [InlineData("abc", "abc")]
    [InlineData("ab", "ab")]
    [InlineData("", "")]
    public void A_shown_name_drops_exactly_the_last_three_characters_of_a_nickname_long_enough_to_have_them(string nick, string shown) =>
        Assert.Equal(shown, NickNames.Shown(nick));
}

/*
 * Checks that a pull of the locomotive's lever starts the match once on every client: online
 * through the room property G, offline without a room notice. The online tests attach a
 * ListCounter to each watched peer's start list before anything is pulled, act as one peer through
 * Do, then step the shared testbed until a condition holds. The extra steps that follow give a
 * repeated start time to show up in the counters. The offline test runs one GameTestWorld and also
 * takes the match to its end.
 */
using Nightrail.Game.Tests.online;
using static Nightrail.Game.Tests.match.MatchProbe;

namespace Nightrail.Game.Tests.match;

public class MatchStartOnlineTests
{
    private static LocomotoraLever Lever => GameMap.Current!.locomotive.GetComponentsInChildren<LocomotoraLever>().Single();

    /// <summary>
    /// ToArray runs the lazy Select here and only once, so each peer gets one counter, in the order
    /// of the peers. A counter sees only runs after it was added, so this must come before the
    /// lever is pulled.
    /// </summary>
    private static ListCounter[] CountStarts(IEnumerable<OnlineTestbed.Peer> peers) =>
        peers.Select(p => p.In(() => Count(Status.EmpezoElJuego!))).ToArray();

    /// <summary>
    /// Holds only once the start has settled: startGame can already be 1 while other effects are
    /// still on their way, so callers run some more steps first.
    /// </summary>
    private static void AssertStartedEverywhere(IReadOnlyList<OnlineTestbed.Peer> peers, ListCounter[] starts)
    {
        Assert.All(starts, c => Assert.Equal(1, c.runs));
        foreach (var p in peers)
        {
            Assert.Equal(1, p.Session!.startGame);
            Assert.False(p.Client.Room!.IsOpen);
            // "G" stays an int through the wire.
            var g = p.Client.Room.CustomProperties[RoomKeys.Started];
            Assert.IsType<int>(g);
            Assert.Equal(1, (int)g!);
            Assert.Equal(1, Lines(p).Count(l => l == Closed));
            Assert.DoesNotContain(Waiting, Lines(p));
        }
    }

    [Fact]
    public void A_lever_pulled_by_a_player_who_is_not_master_starts_the_match_once_on_every_client_and_closes_the_room()
    {
        var bed = new OnlineTestbed();
        var peers = new[] { "Ana", "Bea", "Cid" }.Select(n => bed.JoinAndSpawn(n)).ToList();
        var starts = CountStarts(peers);
        Assert.True(peers[0].Client.Room!.IsOpen);

        // Cid joined last, so this pull comes from a client that is not the master.
        peers[2].Do(() => Lever.Interactuar());
        bed.RunUntil(() => peers.All(p => p.Session!.startGame == 1), "the match to start everywhere");
        bed.Steps(30);
        AssertStartedEverywhere(peers, starts);

        // A later pull runs the engine but starts nothing again.
        peers[1].Do(() => Lever.Interactuar());
        bed.Steps(30);
        Assert.All(starts, c => Assert.Equal(1, c.runs));
        Assert.All(peers, p => Assert.Equal(1, p.In(() => ManageGame.mg!.startGame)));
    }

    /// <summary>
    /// Each row breaks one condition: the key, the number or the type. 1L equals 1 in value but is
    /// a long, so a handler that converted numbers would wrongly start on it.
    /// </summary>
    public static TheoryData<string, object> NotAStart => new()
    {
        { "Other", 1 },                 // no "G" among the changes
        { RoomKeys.Started, 0 },
        { RoomKeys.Started, 2 },
        { RoomKeys.Started, "1" },      // "G" is an int
        { RoomKeys.Started, 1L },
    };

    [Theory]
    [MemberData(nameof(NotAStart))]
    public void A_room_notice_that_does_not_set_G_to_1_starts_nothing(string key, object value)
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var starts = CountStarts([bea]);
        int notices = 0;
        // Counting notices proves that this one reached Bea. Without it, zero starts could just
        // mean that nothing had arrived yet.
        bea.Do(() => ManageEvent.eventos!.RoomPropertiesUpdate.AddListener(_ => notices++));
        ana.Do(() => RoomSession.Current!.SetRoomProperties(new PropertyTable { [key] = value }));
        bed.RunUntil(() => notices > 0, "the notice");
        bed.Steps(5);
        Assert.Equal(0, starts[0].runs);
        Assert.Equal(0, bea.Session!.startGame);
        Assert.DoesNotContain(Closed, Lines(bea));
    }

    [Fact]
    public void When_the_master_leaves_between_the_lever_and_the_start_the_new_master_completes_the_start()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var cid = bed.JoinAndSpawn("Cid");
        var others = new[] { bea, cid };
        var starts = CountStarts(others);
        var heardLever = new bool[2];
        for (int i = 0; i < 2; i++)
        {
            // A for loop's variable is shared by its lambdas. Without this copy both listeners
            // would use i after the loop, when it is 2, and index past the end of heardLever.
            int k = i;
            others[i].Do(() => ManageEvent.eventos!.StartGame.AddListener(() => heardLever[k] = true));
        }

        // The master's game stops running: it never handles the pull, and then it is gone.
        bed.Peers.Remove(ana);
        cid.Do(() => Lever.Interactuar());
        bed.RunUntil(() => heardLever.All(h => h), "the pull to reach the others");
        bed.Steps(5);
        // Both remaining clients have heard the lever, yet neither has started and the room is
        // open: hearing the pull is not enough without a master to act on it.
        Assert.All(others, p => Assert.Equal(0, p.Session!.startGame));
        Assert.True(bea.Client.Room!.IsOpen);

        // Only now does the server pass the master role on, to Bea. She did not pull the lever
        // herself, so she has to complete a start that Cid asked for earlier.
        ana.Client.Disconnect();
        bed.RunUntil(() => bea.Client.IsMasterClient && others.All(p => p.Session!.startGame == 1), "the new master to start the match");
        bed.Steps(30);
        AssertStartedEverywhere(others, starts);
    }

    [Fact]
    public void Offline_the_lever_starts_the_match_once_without_a_room_notice_and_the_end_runs_its_list_once()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var status = Status;
        var started = Count(status.EmpezoElJuego!);
        var endedOffline = Count(status.FinalizarOffline!);
        var endedOnline = Count(status.FinalizarOnline!);
        Assert.Equal(0, ManageGame.mg!.startGame);

        // Two pulls with no step between them: the second must not run the start list again.
        Lever.Interactuar();
        Lever.Interactuar();
        t.Step(2);
        Assert.Equal(1, started.runs);
        Assert.Equal(1, ManageGame.mg.startGame);
        Assert.DoesNotContain(Closed, Lines());
        Assert.DoesNotContain(Waiting, Lines());
        Assert.Contains(MatchTexts.Started[0], Lines());

        // The end is announced twice as well. Both end lists carry a counter, so the checks show
        // that the offline list ran once and the online list not at all.
        ManageEvent.eventos!.FinishGame.Invoke();
        ManageEvent.eventos.FinishGame.Invoke();
        t.Step(2);
        Assert.Equal(1, endedOffline.runs);
        Assert.Equal(0, endedOnline.runs);
        Assert.True(status.endGame);
        Assert.Contains(MatchTexts.Ended[0], Lines());

        var report = SessionReport.Capture(t.World, 1).Section("match");
        Assert.Equal(true, report["started"]);
        Assert.Equal(true, report["finished"]);
        Assert.Equal(false, report["waitingLineShown"]);
    }
}

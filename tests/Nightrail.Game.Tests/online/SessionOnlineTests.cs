/*
 * Follows a room from joining to leaving: which slot, spawn point, enemy and colour each player
 * gets, when the room opens and closes, and what a departure changes. Peers join one after
 * another, so their index in the array is their place in the room, and the first is the master.
 * Whether startGame is set decides what a departure does: before the match the slots close up,
 * after it they stay as they were. Changes need stepped frames to reach the other clients, so
 * checks follow a wait or some steps.
 */
namespace Nightrail.Game.Tests.online;

public class SessionOnlineTests
{
    /// <summary>
    /// Gives 1 for a taken slot and 0 for a free one, as seen by that client: two players in the
    /// room give 1, 1, 0, 0.
    /// </summary>
    private static int[] Slots(OnlineTestbed.Peer p) => p.In(() => ManageGame.mg!.cr!.points.Select(s => s.disponible ? 0 : 1).ToArray());

    [Fact]
    public void Each_joiner_takes_the_slot_of_its_place_in_the_room_and_the_fourth_spawns_at_slot_four()
    {
        var bed = new OnlineTestbed();
        // ToArray makes the joins happen here, once and in order. Select alone is lazy and would
        // join new players each time it was enumerated.
        var peers = new[] { "Ana", "Bea", "Cid", "Dan" }.Select(n => bed.JoinAndSpawn(n)).ToArray();
        for (int i = 0; i < peers.Length; i++)
        {
            var mg = peers[i].Session!;
            Assert.True(mg.IsMultiplayer);
            // Slots count from 1, so the peer at index 0 has slot 1 and the fourth has slot 4,
            // whose start point is looked up by that same number.
            Assert.Equal(i + 1, mg.ourPointId);
            Assert.StartsWith(peers[i].Name, mg.playerName);
            var start = peers[i].In(() => mg.cr!.GetPointByID("start", i + 1)!.transform.position);
            var at = peers[i].In(() => mg.jugador!.transform.position);
            Assert.Equal(start.X, at.X, 3);
            Assert.Equal(start.Z, at.Z, 3);
            // Height gets a tolerance of 5 cm where X and Z must agree to three decimals.
            Assert.InRange(at.Y - start.Y, -0.05f, 0.05f);
        }
        Assert.Equal(new[] { 1, 1, 1, 1 }, Slots(peers[0]));
        Assert.Equal(peers[3].Session!.playerName, peers[0].In(() => ManageGame.mg!.cr!.points[3].owner));
    }

    [Fact]
    public void Every_client_creates_a_copy_of_every_avatar_owned_by_its_player()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        bed.Steps(10);
        var seenByBea = bea.In(() => World.Current.Scenes.Active.RootObjects
            .Select(o => o.GetComponent<NetworkView>()).Where(v => v is not null && v.View is not null)
            .Select(v => (owner: v!.Owner!.NickName, mine: v.IsMine)).OrderBy(x => x.owner).ToArray());
        // Sorted by nickname, which begins with the typed name, so Ana precedes Bea. Bea's world
        // holds two views, and only her own avatar is hers.
        Assert.Equal(new[] { (ana.Session!.playerName, false), (bea.Session!.playerName, true) }, seenByBea);
    }

    [Fact]
    public void The_room_values_are_read_at_session_start_by_every_player()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        // Taken from the room itself, so both sessions are compared with the shared value and not
        // just with each other.
        var r = ana.In(() => (int)ana.Client.Room!.CustomProperties[RoomKeys.Variant]!);
        Assert.Equal(r, ana.Session!.randomIndex);
        Assert.Equal(r, bea.Session!.randomIndex);
        Assert.Equal(0, bea.Session!.startGame);
        Assert.Equal(ana.Session!.EnemigoID, bea.Session!.EnemigoID);
    }

    [Fact]
    public void A_joiner_plays_the_rooms_enemy_over_its_own_choice_and_keeps_its_own_train_colour()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        int roomEnemy = ana.In(() => (int)ana.Client.Room!.CustomProperties[RoomKeys.Enemy]!);
        var bea = bed.Join("Bea");
        bea.Do(() =>
        {
            // Adding 7 makes sure her own choice differs from the room's. It has to be saved
            // before her session starts and reads it, which is why she uses Join here and not
            // JoinAndSpawn.
            SaveLoad.Save!.SetObject("enemy", "other", TypeData.Hashtable, roomEnemy + 7, RoomKeys.Enemy);
            SaveLoad.Save.SetObject("color", "blue", TypeData.NotHashtable, 5, RoomKeys.TrainColour);
        });
        bed.RunUntil(() => bea.In(() => ManageGame.mg?.jugador.Exists() == true), "Bea to spawn");
        Assert.Equal(roomEnemy, bea.Session!.EnemigoID);
        Assert.Equal(5, bea.Session.ColorTrain);
        // What reads the local choice afterwards sees the room's enemy.
        Assert.Equal(roomEnemy, bea.In(() => SaveLoad.Save!.GetHashtable(RoomKeys.Enemy)!.extraId));
    }

    [Fact]
    public void The_master_closes_the_room_at_four_and_reopens_it_when_one_leaves_before_the_match()
    {
        var bed = new OnlineTestbed();
        var peers = new[] { "Ana", "Bea", "Cid", "Dan" }.Select(n => bed.JoinAndSpawn(n)).ToArray();
        bed.Steps(5);
        Assert.False(peers[0].Client.Room!.IsOpen);
        bed.Leave(peers[2]);
        bed.RunUntil(() => peers[0].Client.Room!.PlayerCount == 3, "Cid to leave");
        bed.Steps(5);
        Assert.True(peers[0].Client.Room!.IsOpen);
        // Bea's client is checked as well, to show that the reopening reached somebody other than
        // the master.
        Assert.True(peers[1].Client.Room!.IsOpen);
    }

    [Theory]
    [InlineData(3)] // the room is open
    [InlineData(4)] // the room was closed for being full, and the match has not started
    public void A_player_leaving_before_the_match_frees_a_slot_and_the_others_move_up(int players)
    {
        var bed = new OnlineTestbed();
        var peers = new[] { "Ana", "Bea", "Cid", "Dan" }.Take(players).Select(n => bed.JoinAndSpawn(n)).ToArray();
        bed.Steps(5);
        // With three players the room is still open; with four it has been closed. The departure
        // must have the same effect in both cases.
        Assert.Equal(players < 4, peers[0].Client.Room!.IsOpen);
        bed.Leave(peers[1]);
        bed.RunUntil(() => peers[0].Client.Room!.PlayerCount == players - 1, "Bea to leave");
        bed.Steps(5);
        var stayed = peers.Where((_, i) => i != 1).ToArray();
        // One slot fewer is taken, counted from the front. Three players leave 1, 1, 0, 0 and four
        // leave 1, 1, 1, 0.
        var expected = Enumerable.Range(0, 4).Select(i => i < players - 1 ? 1 : 0).ToArray();
        foreach (var p in stayed)
        {
            Assert.Equal(expected, Slots(p));
            for (int i = 0; i < stayed.Length; i++)
                Assert.Equal(stayed[i].Session!.playerName, p.In(() => ManageGame.mg!.cr!.points[i].owner));
            // The gap ends up behind the last player, not where Bea was: with three players, index
            // 2 is the one left without an owner.
            Assert.Equal("", p.In(() => ManageGame.mg!.cr!.points[players - 1].owner));
        }
        // Each client must also renumber itself, so Cid goes from slot 3 to slot 2.
        for (int i = 0; i < stayed.Length; i++) Assert.Equal(i + 1, stayed[i].Session!.ourPointId);
    }

    [Fact]
    public void After_the_match_starts_a_departure_keeps_the_slots_and_the_room_stays_closed()
    {
        var bed = new OnlineTestbed();
        var peers = new[] { "Ana", "Bea", "Cid", "Dan" }.Select(n => bed.JoinAndSpawn(n)).ToArray();
        // Set on every peer before the departure, because each client decides from its own value
        // whether to move the slots up.
        foreach (var p in peers) p.Do(() => ManageGame.mg!.startGame = 1);
        bed.Leave(peers[1]);
        bed.RunUntil(() => peers[0].Client.Room!.PlayerCount == 3, "Bea to leave");
        bed.Steps(5);
        Assert.False(peers[0].Client.Room!.IsOpen);
        Assert.Equal(new[] { 1, 1, 1, 1 }, Slots(peers[0]));
        // Every slot keeps its owner, the one who left included, and nobody moves up.
        var owners = peers.Select(p => p.Session!.playerName).ToArray();
        foreach (var p in peers.Where((_, i) => i != 1))
            Assert.Equal(owners, p.In(() => ManageGame.mg!.cr!.points.Select(s => s.owner).ToArray()));
        // Index 1 left, so the remaining numbers keep a gap: 1, 3, 4. After the match has started,
        // slot numbers no longer follow the player count.
        Assert.Equal(new[] { 1, 3, 4 }, new[] { peers[0], peers[2], peers[3] }.Select(p => p.Session!.ourPointId).ToArray());
    }

    [Fact]
    public void When_the_master_leaves_the_new_master_is_told_first_and_is_master_while_the_departure_is_handled()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var cid = bed.JoinAndSpawn("Cid");
        var heard = new List<string>();
        bea.Do(() =>
        {
            ManageEvent.eventos!.SwitchMasterClient.AddListener(p => heard.Add("switch " + p.NickName));
            // The master flag is read inside the listener, so the text records its value at the
            // moment the departure is handled, not after the wait.
            ManageEvent.eventos!.PlayerLeftRoom.AddListener(p => heard.Add($"left {p.NickName} master={bea.Client.IsMasterClient}"));
        });
        bed.Leave(ana);
        bed.RunUntil(() => heard.Count >= 2, "the notices");
        Assert.Equal(new[] { "switch " + bea.Session!.playerName, $"left {ana.Session!.playerName} master=True" }, heard);
        Assert.False(cid.Client.IsMasterClient);
    }

    [Fact]
    public void The_creator_leaving_takes_its_avatar_from_every_client()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        // Read before she leaves, so the count below does not depend on her session afterwards.
        string anaNick = ana.Session!.playerName;
        int CopiesOfAna() => bea.In(() => World.Current.Scenes.Active.RootObjects.Count(o => o.GetComponent<NetworkView>()?.Owner?.NickName == anaNick));
        // Shows that Bea's world did hold the avatar, since the wait for zero would otherwise be
        // met at once.
        Assert.Equal(1, CopiesOfAna());
        bed.Leave(ana);
        bed.RunUntil(() => CopiesOfAna() == 0, "Ana's avatar to go");
    }
}

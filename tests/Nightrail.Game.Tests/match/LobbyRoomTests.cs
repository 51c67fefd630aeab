/*
 * Follows players from the connected lobby into rooms: quick match, named and private rooms, the
 * room list, the forms' errors, the session report and the return to a running match. Connected
 * gives a peer that already stands at the game panel; from there Type and Press work the menu as a
 * player would, and RunUntil steps the whole bed until the server's answer shows. Since players
 * act one after another, the order of calls settles who creates a room, who is its master and
 * which actor numbers they get. Room facts are read from each peer's own Client, so the tests see
 * what arrived there and not only what was sent.
 */
using Nightrail.Net.Protocol;
using Nightrail.Game.Tests.online;
using static Nightrail.Game.Tests.match.LobbyTestbed;

namespace Nightrail.Game.Tests.match;

public class LobbyRoomTests
{
    [Fact]
    public void Two_quick_matches_asked_at_once_land_in_one_room_whose_values_are_ints_and_the_game_loads_for_both()
    {
        var lobby = new LobbyTestbed();
        var ana = lobby.Connected("Ana");
        var bea = lobby.Connected("Bea");
        // Both ask in the same frame: the service's one join-or-create request gives the second the first's room.
        Press(ana, ana.In(() => Find(ana, "Button Quick Match")));
        Press(bea, bea.In(() => Find(bea, "Button Quick Match")));
        Assert.Equal(MenuMultiplayer.PanelSearch, Panel(ana));
        lobby.RunUntil(() => InGame(ana) && InGame(bea), "both to play");

        // One created room shows that Bea's request found Ana's room; had each made its own, the
        // count would be 2.
        Assert.Equal(1, lobby.Bed.Server.Stats.RoomsCreated);
        Assert.Equal(ana.Client.Room!.Name, bea.Client.Room!.Name);
        foreach (var p in new[] { ana, bea })
        {
            var props = p.Client.Room!.CustomProperties;
            // IsType fails if the value comes back as another number type, such as a byte, even
            // when it is equal.
            Assert.Equal(0, Assert.IsType<int>(props[RoomKeys.Started]));
            Assert.InRange(Assert.IsType<int>(props[RoomKeys.Variant]), 0, 1);
            Assert.Equal(0, Assert.IsType<int>(props[RoomKeys.NamedRoom]));
            Assert.Equal(4, p.Client.Room.MaxPlayers);
            Assert.True(p.Client.Room.IsVisible);
        }
        // Ana pressed first, so the room was created for her and she is its master.
        Assert.True(ana.Client.IsMasterClient);
        Assert.True(ana.In(() => SaveLoad.multijugador));

        // The match's start flag keeps its int type through the wire: "G" is read back as the int 1.
        ana.Do(() => ManageGame.mg!.UpdateCustomProperties(RoomKeys.Started, 1));
        // The property reaches Bea only through the server, so some frames must pass before her
        // copy is read.
        lobby.Steps(10);
        Assert.Equal(1, Assert.IsType<int>(bea.Client.Room!.CustomProperties[RoomKeys.Started]));
    }

    [Fact]
    public void A_private_room_of_two_is_found_by_name_only_and_a_third_joiner_is_refused_with_the_join_error()
    {
        var lobby = new LobbyTestbed();
        var ana = lobby.Connected("Ana");
        Press(ana, Find(ana, "Button Create Room"));
        Assert.Equal(MenuMultiplayer.PanelCreate, Panel(ana));
        var menu = Menu(ana);
        Assert.False(ana.In(() => menu.botonCrear!.activeSelf)); // no name yet
        Type(ana, menu.roomName, "Den");
        // The first size option gives two places, and the second privacy option makes the room
        // private.
        ana.Do(() => { menu.MaxPlayers!.value = 0; menu.Partida!.value = 1; });
        Press(ana, menu.botonCrear);
        lobby.RunUntil(() => InGame(ana), "Ana to play in her room");
        var room = ana.Client.Room!;
        // The nickname-like checks go together: Den has two places, is not visible, and its
        // NamedRoom value is 1, where a quick match room has 0.
        Assert.Equal(("Den", 2, false, 1), (room.Name, room.MaxPlayers, room.IsVisible, (int)room.CustomProperties[RoomKeys.NamedRoom]!));

        // Quick match does not find it: it makes a room of its own.
        var cid = lobby.Connected("Cid");
        // Den still has a free place at this point, so only its being hidden can keep Cid out.
        Press(cid, Find(cid, "Button Quick Match"));
        lobby.RunUntil(() => InGame(cid), "Cid to play");
        Assert.NotEqual("Den", cid.Client.Room!.Name);

        // By name it is found.
        var bea = lobby.Connected("Bea");
        Type(bea, Menu(bea).roomNameJoin, "Den");
        Press(bea, Menu(bea).botonUnirse);
        lobby.RunUntil(() => InGame(bea), "Bea to join Den");
        Assert.Equal("Den", bea.Client.Room!.Name);

        // Ana and Bea fill both places of Den, which makes Dan the one too many.
        var dan = lobby.Connected("Dan");
        var danMenu = Menu(dan);
        Type(dan, danMenu.roomNameJoin, "Den");
        Press(dan, danMenu.botonUnirse);
        // The waiting message is up as soon as the button is pressed, and it must be gone again
        // once the error shows.
        Assert.True(dan.In(() => danMenu.msmJoin!.activeSelf));
        lobby.RunUntil(() => dan.In(() => danMenu.errorJoin!.activeSelf), "Dan's join to fail");
        Assert.False(dan.Client.InRoom);
        Assert.Equal(MenuMultiplayer.PanelGame, Panel(dan));
        Assert.False(dan.In(() => danMenu.msmJoin!.activeSelf));
        // Either reason passes, since the test does not depend on whether the room is reported as
        // full or as closed.
        Assert.Matches("Could not join: the room is (full|closed)", dan.In(() => danMenu.errorJoinText!.text));
        // Back from the error, the player can try again.
        Press(dan, danMenu.botonAtrasJoin);
        Assert.False(dan.In(() => danMenu.errorJoin!.activeSelf));
        Assert.True(dan.In(() => danMenu.botonUnirse!.activeSelf));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    public void A_created_room_holds_the_players_of_the_chosen_option_whatever_its_text_says(int option, int size)
    {
        var lobby = new LobbyTestbed();
        var ana = lobby.Connected("Ana");
        var menu = Menu(ana);
        Press(ana, Find(ana, "Button Create Room"));
        ana.Do(() =>
        {
            // A translated list: the index decides, not a parse of the words.
            menu.MaxPlayers!.ClearOptions();
            menu.MaxPlayers.AddOptions(["dos", "tres", "cuatro"]);
            menu.MaxPlayers.value = option;
        });
        Type(ana, menu.roomName, "Sala " + option);
        Press(ana, menu.botonCrear);
        lobby.RunUntil(() => ana.Client.InRoom, "the room");
        Assert.Equal(size, ana.Client.Room!.MaxPlayers);
        // The privacy option was left untouched, so this also fixes what a player gets without
        // choosing.
        Assert.True(ana.Client.Room.IsVisible); // the first privacy option is public
    }

    /// <summary>
    /// The size is the option plus two, held between 2 and 4. For int.MaxValue, adding two first
    /// would wrap round to a negative number and give 2, so the expected 4 also guards against
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(3, 4)]
    [InlineData(int.MaxValue, 4)]
    [InlineData(int.MinValue, 2)]
    public void A_player_count_choice_outside_the_list_is_held_to_two_to_four(int option, int size) =>
        Assert.Equal(size, RoomSetup.SizeOfChoice(option));

    [Fact]
    public void Creating_a_taken_name_or_joining_a_missing_room_shows_the_forms_error_and_its_back_button()
    {
        var lobby = new LobbyTestbed();
        var ana = lobby.Connected("Ana");
        Press(ana, Find(ana, "Button Create Room"));
        Type(ana, Menu(ana).roomName, "Den");
        Press(ana, Menu(ana).botonCrear);
        // Being in the room is enough: from then on the name Den is taken, whether or not Ana's
        // game has loaded.
        lobby.RunUntil(() => ana.Client.InRoom, "Ana's room");

        var bea = lobby.Connected("Bea");
        var menu = Menu(bea);
        Press(bea, Find(bea, "Button Create Room"));
        Type(bea, menu.roomName, "Den");
        Press(bea, menu.botonCrear);
        // While the request is on its way the form shows its progress message and hides the back
        // button.
        Assert.True(bea.In(() => menu.MsmCreando!.activeSelf && !menu.botonAtras!.activeSelf));
        lobby.RunUntil(() => bea.In(() => menu.error!.activeSelf), "the create error");
        Assert.Equal("Could not create the room: a room of that name exists already.", bea.In(() => menu.errorText!.text));
        // The failure turns the form round again: progress hidden, back and create shown, so the
        // player can leave or try another name.
        Assert.True(bea.In(() => !menu.MsmCreando!.activeSelf && menu.botonAtras!.activeSelf && menu.botonCrear!.activeSelf));
        Press(bea, menu.botonAtras);
        Assert.Equal(MenuMultiplayer.PanelGame, Panel(bea));

        // The join form has its own error and text, so the earlier create error must not get in
        // its way.
        Type(bea, menu.roomNameJoin, "Nowhere");
        Press(bea, menu.botonUnirse);
        lobby.RunUntil(() => bea.In(() => menu.errorJoin!.activeSelf), "the join error");
        Assert.Equal("Could not join: there is no such room.", bea.In(() => menu.errorJoinText!.text));
    }

    [Fact]
    public void The_region_list_shows_its_rooms_filtered_by_the_typed_name_and_a_row_joins_its_room()
    {
        var lobby = new LobbyTestbed();
        foreach (var (name, room) in new[] { ("Ana", "Night Owls"), ("Cid", "Early Birds") })
        {
            var host = lobby.Connected(name);
            Press(host, Find(host, "Button Create Room"));
            Type(host, Menu(host).roomName, room);
            Press(host, Menu(host).botonCrear);
            // Waiting for each room before the next host starts fixes the order in which the rooms
            // are created, which the list is expected to keep.
            lobby.RunUntil(() => host.Client.InRoom, room);
        }
        var bea = lobby.Connected("Bea");
        var list = Menu(bea).roomList!;
        // The list comes from the server some time after connecting, so the test waits until both
        // rooms are in it.
        lobby.RunUntil(() => bea.In(() => list.Shown.Count) == 2, "the room list");
        Assert.Equal(["Night Owls", "Early Birds"], bea.In(() => list.Shown.Select(r => r.Name).ToArray()));
        // The field for joining by name doubles as the filter; "owl" finds "Night Owls", so part
        // of a name is enough and case does not matter.
        Type(bea, Menu(bea).roomNameJoin, "owl");
        Assert.Equal(["Night Owls"], bea.In(() => list.Shown.Select(r => r.Name).ToArray()));
        // Rows are reused from the top: the one room left takes row 0 and row 1 is hidden.
        Assert.Equal([true, false], bea.In(() => list.rows.Take(2).Select(r => r.gameObject.activeSelf).ToArray()));
        // The row must join the room it now shows, which is why the filter is applied before
        // pressing it.
        Press(bea, bea.In(() => list.rows[0].gameObject));
        lobby.RunUntil(() => InGame(bea), "Bea to join from the list");
        Assert.Equal("Night Owls", bea.Client.Room!.Name);
    }

    [Fact]
    public void The_report_tells_the_room_its_players_with_their_slots_and_an_empty_room_before_one_is_joined()
    {
        var lobby = new LobbyTestbed();
        var ana = lobby.Connected("Ana");
        var before = Room(ana);
        Assert.Null(before["name"]);
        // Before joining, the lists are empty rather than null, so a reader of the report can go
        // through them without a check.
        Assert.Empty((List<object?>)before["players"]!);
        Assert.Empty((Dictionary<string, object?>)before["properties"]!);

        Press(ana, Find(ana, "Button Quick Match"));
        var bea = lobby.Connected("Bea");
        Press(bea, Find(bea, "Button Quick Match"));
        lobby.RunUntil(() => InGame(ana) && InGame(bea), "both to play");
        // A few more frames let the slots spread, since Bea's report must know Ana's slot as well
        // as her own.
        lobby.Steps(5);
        var room = Room(bea);
        Assert.Equal(ana.Client.Room!.Name, room["name"]);
        Assert.Equal(ana.Client.LocalPlayer.NickName, room["master"]);
        Assert.Equal((true, true), ((bool?)room["open"], (bool?)room["visible"]));
        var players = ((List<object?>)room["players"]!).Cast<Dictionary<string, object?>>()
            .Select(p => ((string)p["nickname"]!, (int)p["actor"]!, (int?)p["slot"])).ToArray();
        // Ana asked first, so she has actor number 1 and slot 1, and Bea has 2 and 2; the slot is
        // nullable in the report.
        Assert.Equal([(ana.Client.LocalPlayer.NickName, 1, (int?)1), (bea.Client.LocalPlayer.NickName, 2, (int?)2)], players);
        Assert.Equal(0, Assert.IsType<int>(((Dictionary<string, object?>)room["properties"]!)[RoomKeys.Started]));
    }

    /// <summary>
    /// Only objects on show count, so a test cannot press a button the player would not see. The
    /// first match in scene order is returned, and a missing one throws with its name instead of
    /// giving null.
    /// </summary>
    internal static GameObject Find(OnlineTestbed.Peer p, string name) => p.In(() =>
    {
        foreach (var root in World.Current.Scenes.Active.RootObjects)
            foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
                if (t.gameObject.name == name && t.gameObject.activeInHierarchy) return t.gameObject;
        throw new InvalidOperationException($"no {name} on show");
    });

    /// <summary>
    /// Reads the room section of a fresh report taken in the peer's world; the cast fails if the
    /// section is missing its expected form.
    /// </summary>
    private static Dictionary<string, object?> Room(OnlineTestbed.Peer p) =>
        (Dictionary<string, object?>)SessionReport.Capture(p.World, 0).Values["room"]!;

    [Fact]
    public void A_player_whose_game_dropped_out_of_a_closed_match_goes_back_to_his_place_from_the_lobby()
    {
        var lobby = new LobbyTestbed();
        var ana = lobby.Connected("Ana");
        var bea = lobby.Connected("Bea");
        Press(ana, ana.In(() => Find(ana, "Button Quick Match")));
        // Ana must be in the game before Bea asks, so that the room is Ana's and she is the one to
        // close it.
        lobby.RunUntil(() => InGame(ana), "Ana to play");
        Press(bea, bea.In(() => Find(bea, "Button Quick Match")));
        lobby.RunUntil(() => InGame(bea), "Bea to play");
        string nick = bea.Client.LocalPlayer.NickName;
        int actor = bea.Client.LocalPlayer.ActorNumber;
        // The ticket is taken out of Bea's world now, because the peer that later plays her return
        // is a new one with a world of its own.
        var ticket = bea.In(RejoinTicketStore.Load);
        Assert.NotNull(ticket);
        // The match runs: the room is closed to newcomers.
        ana.Do(() => ManageGame.mg!.RoomStatus(true));
        lobby.Steps(10);

        lobby.Bed.Drop(bea);
        lobby.Steps(20);
        var back = lobby.Open("Bea");
        // Saving the ticket in the new world stands for the same machine starting the game again;
        // it has to be there before the play button is pressed.
        back.Do(() => RejoinTicketStore.Save(ticket!));
        // The play button alone is enough: no quick match or room name follows, and the ticket
        // leads straight back into the match.
        Press(back, Menu(back).botonJugar[0]);
        lobby.RunUntil(() => InGame(back), "Bea to be back in the match");
        Assert.True(back.Client.LocalPlayer.Rejoined);
        // An ordinary connection would make a nickname with a new number, so the same nickname and
        // actor number show that Bea got her old place and not a new one.
        Assert.Equal(nick, back.Client.LocalPlayer.NickName);
        Assert.Equal(actor, back.Client.LocalPlayer.ActorNumber);
        Assert.Equal(ana.Client.Room!.Name, back.Client.Room!.Name);
    }
}

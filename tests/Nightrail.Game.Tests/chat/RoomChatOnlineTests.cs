/*
 * Drives the in-game room chat through several clients on one OnlineTestbed and checks what each
 * of them shows. Say fills and sends the field in one peer's world, the relay brings the line back
 * to the peers, and Shown reads the lines on a peer's panel. Lines arrive only as the bed is
 * stepped: RunUntil waits for something expected, while a fixed count of Steps gives an unwanted
 * line time to appear. In and Do run code inside the given peer's world, so that Chat and
 * ManageGame.mg find that peer's scene. The remaining tests check ChatText alone and the game
 * offline.
 */
using Nightrail.Game.Tests.online;
using static Nightrail.Game.Tests.chat.ChatProbe;

namespace Nightrail.Game.Tests.chat;

public class RoomChatOnlineTests
{
    [Fact]
    public void A_line_shows_once_on_every_client_and_on_the_senders_own_screen_only_when_the_relay_comes_back()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        // Bea plays as Bea512: the name is set before her game says hello to the service.
        var bea = bed.Join("Bea");
        bed.Step();
        bea.Client.NickName = "Bea512";
        bed.RunUntil(() => bea.In(() => ManageGame.mg?.jugador.Exists() == true), "Bea to spawn");
        var peers = new List<OnlineTestbed.Peer> { ana, bea, bed.JoinAndSpawn("Cid") };
        Assert.Equal("Bea512", bea.Session!.playerName);

        Say(bea, "hi");
        // No step has run since the send, so a line here would have been put up locally and not by
        // the relay.
        Assert.Empty(Shown(bea));
        Assert.Equal("", bea.In(() => Chat.inputFieldChat!.text));
        bed.RunUntil(() => peers.All(p => Shown(p).Length == 1), "the line everywhere");
        // Extra time for a second copy to arrive, which the wait for exactly one line would not
        // notice.
        bed.Steps(30);
        foreach (var p in peers) Assert.Equal(new[] { Line("Bea", "hi") }, Shown(p));

        var report = SessionReport.Capture(peers[0].World, 1).Section("match");
        Assert.Equal(new[] { "Bea: hi" }, (string[])report["chatLines"]!);
    }

    [Fact]
    public void Ten_lines_leave_the_last_nine_in_order()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        for (int i = 1; i <= 10; i++)
        {
            Say(ana, $"line {i}");
            bed.Steps(3);
        }
        // The panel holds nine lines, so its length cannot tell when the tenth has come; SeenLines
        // counts on to ten.
        bed.RunUntil(() => bea.In(() => Chat.SeenLines.Count) == 10, "ten lines");
        var expected = Enumerable.Range(2, 9).Select(i => Line("Ana", $"line {i}")).ToArray();
        Assert.Equal(expected, Shown(bea));
        Assert.Equal(expected, Shown(ana));
        // The dropped line's object has to leave the grid as well as the list.
        Assert.Equal(9, bea.In(() => Chat.grid!.childCount));
    }

    [Fact]
    public void Lines_received_while_the_panel_is_closed_are_counted_until_it_opens()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        (int counter, bool badge, string label) Badge() => bea.In(() => (Chat.counter, Chat.CountBadge!.activeSelf, Chat.countMsm!.text));
        Assert.False(Badge().badge);
        for (int i = 0; i < 3; i++) Say(ana, $"m{i}");
        bed.RunUntil(() => Shown(bea).Length == 3, "three lines");
        Assert.Equal((3, true, "3"), Badge());
        // The chat keeps running while its panel is closed.
        Assert.True(bea.In(() => Chat.isActiveAndEnabled));
        Assert.False(bea.In(() => Chat.Panel!.activeSelf));

        // Opening clears the count, and a line that comes while the panel is open leaves it at 0.
        // After closing below it starts again from 1.
        bea.Do(() => Chat.ToggleChat());
        Assert.True(bea.In(() => Chat.Panel!.activeSelf));
        Assert.Equal(0, Badge().counter);
        Assert.False(Badge().badge);
        Say(ana, "m3");
        bed.RunUntil(() => Shown(bea).Length == 4, "the fourth line");
        Assert.Equal(0, Badge().counter);
        Assert.False(Badge().badge);

        bea.Do(() => Chat.OpenChat(false));
        Say(ana, "m4");
        bed.RunUntil(() => Shown(bea).Length == 5, "the fifth line");
        Assert.Equal((1, true, "1"), Badge());
    }

    [Theory]
    [InlineData("<color=#ff0000ff>red</color> & <b>", "&lt;color=#ff0000ff&gt;red&lt;/color&gt; &amp; &lt;b&gt;", "<color=#ff0000ff>red</color> & <b>")]
    [InlineData("two\nlines", "two lines", "two lines")]
    [InlineData("&lt;", "&amp;lt;", "&lt;")]
    public void What_a_player_types_shows_as_typed_inside_the_games_own_colours(string typed, string escaped, string read)
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        // Calls the avatar's Chat directly, so the text gets to the escaping without passing
        // through the input field.
        bea.Do(() => ManageGame.mg!.dataMultiplayerMine!.Chat(typed));
        bed.RunUntil(() => Shown(ana).Length == 1, "the line");
        Assert.Equal(Line("Bea", escaped), Shown(ana)[0]);
        // Stripping removes the game's colour tags and turns the escapes back, which gives what
        // was typed, except that a line break stays a space.
        Assert.Equal("Bea: " + read, ana.In(() => RichText.Strip(Shown(ana)[0])));
    }

    [Fact]
    public void A_line_sent_through_another_players_avatar_is_shown_nowhere()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        string beaNick = bea.Client.LocalPlayer.NickName;
        // Calls the RPC on Ana's copy of Bea's avatar without going through Chat, so the line has
        // to be refused where it is received: its sender does not own that avatar.
        ana.Do(() => ManageGame.mg!.GetPlayerByName(beaNick)!.GetComponent<NetworkView>()!.RPC("ChatRpc", DeliveryTarget.ToAllViaServer, "I am Bea"));
        bed.Steps(30);
        Assert.Empty(Shown(ana));
        Assert.Empty(Shown(bea));
        // Asking a copy to send does nothing either: only the local avatar speaks.
        ana.Do(() => ManageGame.mg!.GetPlayerByName(beaNick)!.GetComponent<DataMultiplayer>()!.Chat("me too"));
        bed.Steps(30);
        Assert.Empty(Shown(bea));
    }

    [Fact]
    public void On_the_desktop_Enter_opens_the_chat_typing_keeps_the_player_still_and_Enter_sends()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        bea.World.InputBackend = new KeyboardInput();
        // Holds the key for one step and lets go for one, so that the game sees a separate press
        // each time.
        void Press(string key) { bea.Do(() => World.Current.Input.PressKey(key)); bed.Step(); bea.Do(() => World.Current.Input.ReleaseKey(key)); bed.Step(); }

        Press(KeyNames.Enter);
        Assert.True(bea.In(() => Chat.openChat && Chat.inputFieldChat!.isFocused));

        // Typing W while the field has the keyboard writes a letter and does not walk.
        bea.Do(() => { World.Current.Input.PressKey("W"); World.Current.Input.AddTypedText("hey w"); });
        bed.Step();
        Assert.Equal(Vector2.Zero, bea.In(() => ManageGame.mg!.joystick!.position));
        Assert.Equal("hey w", bea.In(() => Chat.inputFieldChat!.text));
        bea.Do(() => World.Current.Input.ReleaseKey("W"));
        bed.Step();

        // Enter comes both as a key and as a typed line break, so the test gives both in the same
        // step. The field must send, and the same key must not open the chat anew.
        bea.Do(() => { World.Current.Input.PressKey(KeyNames.Enter); World.Current.Input.AddTypedText("\n"); });
        bed.Step();
        bea.Do(() => World.Current.Input.ReleaseKey(KeyNames.Enter));
        bed.Step();
        // The Enter that sent does not take the keyboard again; the panel stays open to read.
        Assert.False(bea.In(() => Chat.inputFieldChat!.isFocused));
        Assert.True(bea.In(() => Chat.openChat));
        bed.RunUntil(() => Shown(ana).Length == 1, "the line");
        Assert.Equal(Line("Bea", "hey w"), Shown(ana)[0]);

        // Walking works again.
        bea.Do(() => World.Current.Input.PressKey("W"));
        bed.Step();
        Assert.NotEqual(Vector2.Zero, bea.In(() => ManageGame.mg!.joystick!.position));
        bea.Do(() => World.Current.Input.ReleaseKey("W"));

        // Enter on an empty field sends an empty line; the button does not.
        Press(KeyNames.Enter);
        // The field has the keyboard again but is empty; the button adds no line, so the count
        // stays at one after 20 steps.
        bea.Do(() => Chat.OnClickSend());
        bed.Steps(20);
        Assert.Single(Shown(ana));
        bea.Do(() => { World.Current.Input.PressKey(KeyNames.Enter); World.Current.Input.AddTypedText("\n"); });
        bed.Step();
        bea.Do(() => World.Current.Input.ReleaseKey(KeyNames.Enter));
        bed.RunUntil(() => Shown(ana).Length == 2, "the empty line");
        Assert.Equal(Line("Bea", ""), Shown(ana)[1]);

        // A tap shorter than a frame (down and up before the frame reads it) sends as well.
        Press(KeyNames.Enter);
        bea.Do(() => { World.Current.Input.AddTypedText("quick\n"); World.Current.Input.PressKey(KeyNames.Enter); World.Current.Input.ReleaseKey(KeyNames.Enter); });
        bed.RunUntil(() => Shown(ana).Length == 3, "the tapped line");
        Assert.Equal(Line("Bea", "quick"), Shown(ana)[2]);

        // Escape stops typing and closes the panel.
        Press(KeyNames.Enter);
        Press(KeyNames.Escape);
        Assert.False(bea.In(() => Chat.openChat || Chat.inputFieldChat!.isFocused));
    }

    [Fact]
    public void Offline_there_is_no_room_chat_and_sending_does_nothing()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var chat = Chat;
        Assert.False(chat.gameObject.activeSelf);
        int heard = 0;
        // Counts the lines announced by the event; 0 at the end shows that the offline send raised
        // nothing.
        ManageEvent.eventos!.chatTexto.AddListener(_ => heard++);
        ManageGame.mg!.dataMultiplayerMine!.Chat("anyone?");
        t.Step(5);
        Assert.Equal(0, heard);
    }

    /// <summary>
    /// Bea512 shows as Bea, and Al stays whole. The name is escaped like the text, so markup in a
    /// nickname shows as typed.
    /// </summary>
    [Theory]
    [InlineData("Bea512", "hi", "<color=#00ffffff>Bea</color>: hi")]
    [InlineData("<b>Ed123", "x", "<color=#00ffffff>&lt;b&gt;Ed</color>: x")]
    [InlineData("Al", "yo", "<color=#00ffffff>Al</color>: yo")]
    public void A_line_is_built_from_the_shown_name_and_the_escaped_text(string nick, string text, string line) =>
        Assert.Equal(line, ChatText.Line(nick, text));

    [Fact]
    public void A_line_longer_than_the_limit_is_cut_on_a_whole_character()
    {
        // The emoji takes two chars, at MaxChars - 1 and MaxChars counted from 0, so a cut at the
        // limit would keep half of it. The whole emoji goes, and the result is one char short of
        // the limit.
        var text = new string('a', ChatText.MaxChars - 1) + "😀tail";
        var clean = ChatText.Clean(text);
        Assert.Equal(new string('a', ChatText.MaxChars - 1), clean);
    }
}

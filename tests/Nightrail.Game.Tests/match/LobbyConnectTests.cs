/*
 * Drives the lobby from a typed name and a chosen region to a connection, and back to the first
 * panel when connecting fails or the player disconnects. LobbyTestbed opens peers and helps to
 * type, press and read the current panel, with menu code run inside the peer's world through Do
 * and In. A connection takes many frames, so tests call Conectarse or press the button and then
 * run until the panel changes: PanelGame means connected, PanelSettings means back at the start.
 * Region servers are given as a setting when a peer is opened, and TestHosting records which
 * addresses were looked up and how often the embedded service was asked for.
 */
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Game.Tests.online;
using static Nightrail.Game.Tests.match.LobbyTestbed;

namespace Nightrail.Game.Tests.match;

public class LobbyConnectTests
{
    [Theory]
    [InlineData("Ana", true, true, "Ana")]
    [InlineData("Al", false, false, "Al")]
    [InlineData("", false, false, "Player")]
    [InlineData("   ", false, false, "Player")]
    [InlineData("<color=#ff0000ff>Bo</color>", true, true, "<color=#ff0000ff>Bo</color>")]
    public void A_typed_name_shows_the_play_button_from_three_letters_and_always_makes_a_name_the_service_takes(
        string typed, bool playShown, bool stored, string nickStart)
    {
        var lobby = new LobbyTestbed();
        var p = lobby.Open("");
        var menu = Menu(p);
        Type(p, menu.playerName, typed);
        // The button and the stored setting go together: "Al" shows no button and is not saved,
        // yet SaveLoad.nombre still holds it.
        Assert.Equal(playShown, p.In(() => menu.botonJugar[0].activeSelf));
        Assert.Equal(stored, p.In(() => World.Current.Settings.HasKey(SettingKeys.Nombre)));
        Assert.Equal(typed, p.In(() => SaveLoad.nombre));

        // Calling the method directly gets past the hidden button, so short and blank names also
        // reach the step that makes a nickname.
        p.Do(menu.Conectarse);
        lobby.RunUntil(() => Panel(p) == MenuMultiplayer.PanelGame, "the connection");
        var nick = p.Client.LocalPlayer.NickName;
        Assert.True(NameRules.IsValidNickName(nick), nick);
        // The nickname is the typed name, or "Player" for a blank one, followed by a number from
        // 300 to 999, for example "Al300".
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(nickStart) + "[3-9][0-9]{2}$", nick);
        // What the player typed shows as typed: markup in a name is escaped, never applied.
        var shown = p.In(() => menu.connectedText!.text);
        Assert.EndsWith(RichText.Escape(NickNames.Shown(nick)), shown);
    }

    [Fact]
    public void An_overlong_name_is_cut_by_the_field_and_offline_the_play_buttons_show_with_any_name()
    {
        var lobby = new LobbyTestbed();
        var p = lobby.Open("");
        var menu = Menu(p);
        Type(p, menu.playerName, new string('é', 60));
        // Sixty letters are typed but the field keeps only its limit; with the number added, the
        // nickname exactly fills what NameRules allows.
        Assert.Equal(NickNames.MaxTypedLength, p.In(() => menu.playerName!.text.Length));
        p.Do(menu.Conectarse);
        lobby.RunUntil(() => Panel(p) == MenuMultiplayer.PanelGame, "the connection");
        Assert.Equal(NameRules.MaxNickNameLength, p.Client.LocalPlayer.NickName.Length);

        Type(p, menu.playerName, "X");
        Assert.False(p.In(() => menu.botonJugar[0].activeSelf));
        // Changing multijugador does not refresh the button by itself, so the check is called by
        // hand; offline the single letter "X" is enough.
        p.Do(() => { SaveLoad.multijugador = false; menu.CheckPlayButton(null); });
        Assert.True(p.In(() => menu.botonJugar[0].activeSelf));
    }

    /// <summary>
    /// Index 0 stands for the best region and has an empty code. Index 99 is not in the list: the
    /// number is stored as given, but its code is empty too, so it connects like index 0.
    /// </summary>
    [Theory]
    [InlineData(0, "", "")]
    [InlineData(3, "eu", "eu")]
    [InlineData(4, "asia", "asia")]
    [InlineData(99, "", "")]
    public void The_region_choice_is_stored_and_connects_with_its_code(int index, string code, string stored)
    {
        var lobby = new LobbyTestbed();
        var p = lobby.Open("Ana");
        var menu = Menu(p);
        p.Do(() => menu.Region(index));
        // The index and the code are stored under separate keys, and both must be written as soon
        // as the choice is made.
        Assert.Equal((index, stored), p.In(() => (World.Current.Settings.GetInt(SettingKeys.Region), World.Current.Settings.GetString(SettingKeys.Servidor))));
        p.Do(menu.Conectarse);
        Assert.Equal(code, p.In(() => menu.ss.FixedRegion));
        lobby.RunUntil(() => Panel(p) == MenuMultiplayer.PanelGame, "the connection");
        // The best region is the server's first.
        Assert.Equal(code.Length == 0 ? Regions.All[0] : code, p.Client.Region);
    }

    [Fact]
    public void A_region_with_a_configured_server_connects_there_and_the_best_region_and_unlisted_ones_use_the_embedded_service()
    {
        var lobby = new LobbyTestbed();
        var europe = lobby.AddServer("europe.example:5055");
        // Only "eu" has a running server here; "us" is listed but nobody picks it, and "asia" is
        // not listed at all.
        const string servers = "eu=europe.example:5055; us=america.example:6000";
        var hostings = new List<TestHosting>();
        OnlineTestbed.Peer Open(string name, int region)
        {
            // Each player gets a hosting of its own, kept in opening order, so hostings 0, 1 and 2
            // belong to Ana, Bea and Cid.
            var hosting = new TestHosting(OnlineTestbed.Address);
            hostings.Add(hosting);
            var p = lobby.Open(name, s => s.SetString(SettingKeys.RegionServers, servers), hosting);
            // The region has to be chosen before connecting, since Conectarse uses the choice in
            // force at that moment.
            p.Do(() => Menu(p).Region(region));
            p.Do(Menu(p).Conectarse);
            return p;
        }
        var ana = Open("Ana", RegionTable.IndexOf("eu"));
        var bea = Open("Bea", RegionTable.IndexOf("asia"));
        var cid = Open("Cid", 0);
        lobby.RunUntil(() => new[] { ana, bea, cid }.All(p => Panel(p) == MenuMultiplayer.PanelGame), "every connection");
        Assert.Equal(1, europe.PlayerCount);
        // Bea's region has no configured server and Cid chose the best region, so both end up on
        // the embedded service.
        Assert.Equal(2, lobby.Bed.Server.PlayerCount);
        Assert.Equal(["europe.example:5055"], hostings[0].Resolved);
        Assert.Equal(0, hostings[0].EmbeddedAsked);
        Assert.Equal((0, 1, 1), (hostings[1].Resolved.Count, hostings[1].EmbeddedAsked, hostings[2].EmbeddedAsked));
    }

    [Fact]
    public void A_region_server_that_is_not_there_sends_the_lobby_back_saying_why()
    {
        var lobby = new LobbyTestbed();
        // The hosting is told to fail the lookup, and its reason must appear word for word inside
        // the lobby's sentence.
        var hosting = new TestHosting(OnlineTestbed.Address, resolveProblem: "no such host nowhere.example");
        var p = lobby.Open("Ana", s => s.SetString(SettingKeys.RegionServers, "eu=nowhere.example:5055"), hosting);
        p.Do(() => Menu(p).Region(RegionTable.IndexOf("eu")));
        p.Do(Menu(p).Conectarse);
        lobby.RunUntil(() => Panel(p) == MenuMultiplayer.PanelSettings, "the failed connection");
        Assert.Equal("Disconnected: no such host nowhere.example.", p.In(() => Menu(p).settingsText!.text));
    }

    /// <summary>
    /// Entries are split at semicolons or commas, spaces are trimmed and a trailing separator is
    /// harmless. A region given twice keeps its first address and reports one problem. An unknown
    /// region, a missing port or a port such as 99999, above 65535, reports one problem and leaves
    /// the region without an address.
    /// </summary>
    [Theory]
    [InlineData("eu=a.example:5055", "eu", "a.example:5055", 0)]
    [InlineData(" eu = a.example:5055 ,us=10.0.0.2:7000;", "us", "10.0.0.2:7000", 0)]
    [InlineData("eu=[::1]:5055", "eu", "[::1]:5055", 0)]
    [InlineData("eu=a.example:5055;eu=b.example:5055", "eu", "a.example:5055", 1)]
    [InlineData("xx=a.example:5055", "xx", null, 1)]
    [InlineData("=a.example:5055", "", null, 1)]
    [InlineData("eu=a.example", "eu", null, 1)]
    [InlineData("eu=a.example:99999", "eu", null, 1)]
    [InlineData("eu", "eu", null, 1)]
    [InlineData("", "eu", null, 0)]
    public void The_region_servers_setting_gives_each_listed_region_its_address_and_reports_what_it_cannot_use(
        string setting, string region, string? address, int problems)
    {
        var reported = new List<string>();
        var servers = RegionServers.Parse(setting, reported.Add);
        // A region that was left out gives null here, which is what the null addresses in the data
        // expect.
        Assert.Equal(address, servers.GetValueOrDefault(region));
        Assert.Equal(problems, reported.Count);
    }

    [Fact]
    public void A_full_service_sends_the_lobby_back_to_its_first_panel_with_the_full_notice()
    {
        var lobby = new LobbyTestbed();
        // The server has a single place, so whoever connects second is turned away.
        lobby.AddServer("small:5055", new RoomServerOptions { MaxPlayersPerServer = 1 });
        OnlineTestbed.Peer Open(string name)
        {
            var p = lobby.Open(name, s => s.SetString(SettingKeys.RegionServers, "us=small:5055"));
            p.Do(() => Menu(p).Region(RegionTable.IndexOf("us")));
            p.Do(Menu(p).Conectarse);
            return p;
        }
        var ana = Open("Ana");
        // Ana must be connected before Bea opens; otherwise either of them could get the only
        // place.
        lobby.RunUntil(() => Panel(ana) == MenuMultiplayer.PanelGame, "Ana to connect");
        var bea = Open("Bea");
        Assert.Equal(MenuMultiplayer.PanelStatus, Panel(bea));
        lobby.RunUntil(() => Panel(bea) == MenuMultiplayer.PanelSettings, "Bea to be turned away");
        Assert.True(bea.In(() => RoomsFind(bea, "Full Notice").activeSelf));
        Assert.Contains("as many players as it allows", bea.In(() => Menu(bea).settingsText!.text));
        Assert.True(bea.In(() => Menu(bea).botonJugar[0].activeSelf)); // free to try again
        Assert.False(RoomsFind(ana, "Full Notice").activeSelf);
    }

    [Fact]
    public void Disconnecting_returns_to_the_first_panel_and_connecting_again_works()
    {
        var lobby = new LobbyTestbed();
        var ana = lobby.Connected("Ana");
        Press(ana, LobbyRoomTests.Find(ana, "Button Disconnect"));
        lobby.RunUntil(() => Panel(ana) == MenuMultiplayer.PanelSettings, "the disconnection");
        // Leaving by choice gives no reason, unlike the failed connections above, so the text must
        // be empty.
        Assert.Equal("", ana.In(() => Menu(ana).settingsText!.text));
        Press(ana, Menu(ana).botonJugar[0]);
        lobby.RunUntil(() => Panel(ana) == MenuMultiplayer.PanelGame, "the second connection");
    }

    /// <summary>
    /// Hidden objects are searched too, because the notice must also be found in Ana's lobby, where
    /// it is not showing. First throws if no object has the name.
    /// </summary>
    private static GameObject RoomsFind(OnlineTestbed.Peer p, string name) => p.In(() =>
        World.Current.Scenes.Active.RootObjects.SelectMany(o => o.GetComponentsInChildren<Transform>(includeInactive: true))
            .Select(t => t.gameObject).First(g => g.name == name));
}

/*
 * Checks how room and player properties travel between clients of one testbed, and how typed names
 * become nicknames. The online tests share one path: peers join, a listener is added to a peer's
 * event hub inside that peer's own world through Do, a property is written, and stepped frames
 * carry it before the heard list is compared. The nickname test needs no room and runs in an
 * offline test world.
 */
namespace Nightrail.Game.Tests.online;

public class PropertiesOnlineTests
{
    [Fact]
    public void Room_properties_set_by_the_master_reach_every_hub_and_others_cannot_set_them()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var heard = new List<string>();
        foreach (var p in new[] { ana, bea })
            p.Do(() => ManageEvent.eventos!.RoomPropertiesUpdate.AddListener(c => heard.Add($"{p.Name} G={c[RoomKeys.Started]}")));
        bea.Do(() => ManageGame.mg!.UpdateCustomProperties(RoomKeys.Started, 7));   // not the master: nothing
        ana.Do(() => ManageGame.mg!.UpdateCustomProperties(RoomKeys.Started, 1));
        bed.Steps(10);
        // The list is sorted because the order in which the hubs hear is not under test. The exact
        // match also shows that Bea's 7 reached nobody and that each hub heard the 1 once.
        Assert.Equal(new[] { "Ana G=1", "Bea G=1" }, heard.OrderBy(h => h));
        Assert.Equal(1, bea.Client.Room!.CustomProperties[RoomKeys.Started]);
    }

    [Fact]
    public void Player_properties_are_relayed_and_announced_again_a_second_into_a_joiners_session()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        ana.Do(() => ana.Client.LocalPlayer.SetCustomProperties(new PropertyTable { [RoomKeys.Weapon] = 2 }));
        bed.Steps(5);
        var heard = new List<string>();
        var bea = bed.Join("Bea");
        // Join returns before the game scene is up. Waiting only for the hub and the session, not
        // for the spawn, gets the listener in before the one second announcement.
        bed.RunUntil(() => bea.In(() => ManageEvent.eventos is not null && ManageGame.mg is not null), "Bea's game scene");
        bea.Do(() => ManageEvent.eventos!.UpdatePlayerProperties.AddListener((p, c) => heard.Add($"{p.NickName}:{c[RoomKeys.Weapon]}")));
        bed.Steps(30);
        // Ana set the weapon before Bea joined, so about half a second in (30 frames at 60 a
        // second) nothing has been announced. The next 40 frames make 70, which passes the second.
        Assert.Empty(heard);
        bed.Steps(40); // past one second of Bea's session
        Assert.Equal(new[] { $"{ana.Client.LocalPlayer.NickName}:2" }, heard);

        ana.Do(() => ana.Client.LocalPlayer.SetCustomProperties(new PropertyTable { [RoomKeys.Weapon] = 3 }));
        bed.Steps(10);
        Assert.Equal($"{ana.Client.LocalPlayer.NickName}:3", heard[^1]);
    }

    [Fact]
    public void A_nickname_is_the_typed_name_and_three_digits_and_shown_names_drop_them()
    {
        using var t = new GameTestWorld();
        var nick = NickNames.Make("Ana");
        // The first digit is 3 to 9, so the number lies between 300 and 999.
        Assert.Matches("^Ana[3-9][0-9][0-9]$", nick);
        Assert.Equal("Ana", NickNames.Shown(nick));
        // Only spaces and a control character were typed, so no usable text remains and the name
        // falls back to Player.
        Assert.Matches("^Player[0-9]{3}$", NickNames.Make("  \u0007 "));
        Assert.True(NickNames.Make(new string('x', 100)).Length <= Nightrail.Net.Protocol.NameRules.MaxNickNameLength);
        // Whatever is typed, the result is a name the room service accepts.
        foreach (var typed in new[] { "Ana\u202Eevil", "\uD83D\uDE00" + new string('é', 40), "a\uD800b", " \t ", "<color=red>Bo</color>" })
            Assert.True(Nightrail.Net.Protocol.NameRules.IsValidNickName(NickNames.Make(typed)), typed);
    }
}

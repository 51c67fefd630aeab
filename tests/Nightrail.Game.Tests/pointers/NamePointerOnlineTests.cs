/*
 * Checks the name pointers that `PointerManage` keeps for the players of a match. The first test
 * joins three clients in one room and reads each client's own pointer list through `In`, before
 * and after one of them leaves. The others run offline: one confirms that the ordinary creation
 * call adds nothing there, and the remaining two therefore build `PointerName` components by hand
 * to try switching, camera changes and drawing.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.pointers;

public class NamePointerOnlineTests
{
    [Fact]
    public void Each_player_sees_the_others_names_never_its_own_and_a_leaver_s_name_goes()
    {
        var bed = new OnlineTestbed();
        var peers = new[] { bed.JoinAndSpawn("Ana"), bed.JoinAndSpawn("Bea"), bed.JoinAndSpawn("Cid") };
        bed.Steps(5);
        foreach (var p in peers)
        {
            // The lambda runs in the peer's own world, so `ManageGame.mg` is that client's
            // instance. Both sides are sorted because the order in which names were added is not
            // part of the rule.
            var owners = p.In(() => ManageGame.mg!.pointerM!.pointers.Select(x => x.owner).OrderBy(o => o).ToArray());
            var others = peers.Where(o => o != p).Select(o => o.Client.LocalPlayer.NickName).OrderBy(o => o).ToArray();
            Assert.Equal(others, owners);
            var shown = p.In(() => ManageGame.mg!.pointerM!.pointers[0].name);
            Assert.StartsWith(ManageGame.NameColour, shown);
        }
        string beaNick = peers[1].Client.LocalPlayer.NickName;
        bed.Leave(peers[1]);
        bed.Steps(20);
        // The lookup and the list are read on different peers, so the removal is seen from both
        // remaining clients. Cid's list goes from two names to one, which is Ana's.
        Assert.Null(peers[0].In(() => ManageGame.mg!.pointerM!.GetPointerByOnwer(beaNick)));
        Assert.Single(peers[2].In(() => ManageGame.mg!.pointerM!.pointers));
    }

    [Fact]
    public void Offline_no_name_pointer_is_made()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        ManageGame.mg!.pointerM!.CreatePointerName("Somebody123", new GameObject("head").transform);
        Assert.Empty(ManageGame.mg.pointerM.pointers);
    }

    [Fact]
    public void Pointers_switch_on_and_off_one_by_owner_or_all_at_once_and_all_take_a_new_camera()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var manage = new GameObject("names").AddComponent<PointerManage>();
        PointerName Named(string owner)
        {
            // Owner and target are given in the initializer because `StartTargetPointer` needs a
            // target to turn the pointer on.
            var p = new GameObject(owner).AddComponent<PointerName>(n => { n.owner = owner; n.target = new GameObject("head").transform; });
            manage.pointers.Add(p);
            p.StartTargetPointer();
            return p;
        }
        var ana = Named("Ana123");
        var bea = Named("Bea456");
        Assert.Same(bea, manage.GetPointerByOnwer("Bea456"));
        // The lookup wants the whole owner string: "Bea" is just the beginning of "Bea456" and
        // finds nothing.
        Assert.Null(manage.GetPointerByOnwer("Bea"));

        // An empty owner addresses the whole list, while a given owner changes that one pointer
        // and leaves the other as it was.
        manage.PointerStatus(false, "");
        Assert.False(ana.pointerTarget || bea.pointerTarget);
        manage.PointerStatus(true, "Bea456");
        Assert.Equal((false, true), (ana.pointerTarget, bea.pointerTarget));

        var eye = new GameObject("turret eye").AddComponent<Camera>();
        manage.ChangeCamara(eye);
        Assert.All(manage.pointers, p => Assert.Same(eye, p.cam));
        Assert.Same(eye, manage.camara);

        manage.DestroyPointerName("Ana123");
        // An unknown owner is accepted without an exception and removes nothing.
        manage.DestroyPointerName("nobody");
        Assert.Equal(new[] { bea }, manage.pointers);
    }

    [Fact]
    public void A_name_pointer_off_screen_hides_its_marker_and_text()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var eye = new GameObject("eye").AddComponent<Camera>();
        var go = new GameObject("name");
        var marker = new GameObject("marker");
        marker.transform.SetParent(go.transform, false);
        marker.AddComponent<RectTransform>();
        var text = marker.AddComponent<Text>();
        var head = new GameObject("head").transform;
        var p = go.AddComponent<PointerName>(n => { n.cam = eye; n.texto = text; n.owner = "Bea123"; n.target = head; });
        p.StartTargetPointer();
        head.position = new Vector3(0, 0, 10);
        p.Draw();
        Assert.True(marker.activeSelf);
        // The text drops the digits of the owner "Bea123" and wraps the rest in the colour tag.
        Assert.Equal("<color=#00ffffff>Bea</color>", text.text);
        // The camera sits at the origin looking down +z, so changing z from 10 to -10 puts the
        // head directly behind it.
        head.position = new Vector3(0, 0, -10);
        p.Draw();
        Assert.False(marker.activeSelf);
    }
}

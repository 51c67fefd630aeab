/*
 * Follows touches, releases and values from one player's world to the others, and checks who runs
 * them as actor, who as observer and who not at all. The constructor gives each of the four worlds
 * a crate with the same pool and view ids, which is how a call names its target across the
 * network. A test acts inside one peer's world, steps the room so that the calls arrive, and then
 * compares the crates' logs, owners and pending flags. Some tests skip the network and call the
 * avatar's handlers directly.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.interaction;

/// <summary>Four game worlds in one room, each with the same crates in its registry, touching them through the avatars.</summary>
public class InteractionOnlineTests
{
    private readonly OnlineTestbed bed = new();
    private readonly OnlineTestbed.Peer[] peers;

    public InteractionOnlineTests()
    {
        peers = [bed.JoinAndSpawn("Ana"), bed.JoinAndSpawn("Bea"), bed.JoinAndSpawn("Cid"), bed.JoinAndSpawn("Dan")];
        foreach (var p in peers) p.Do(() => Crate.Place(7, 1));
    }

    /// <summary>
    /// Owners and logs carry the client's nickname, so comparisons use this rather than the name
    /// passed at joining.
    /// </summary>
    private static string Nick(OnlineTestbed.Peer p) => p.Client.LocalPlayer.NickName;

    /// <summary>
    /// The lookup runs inside the peer's own world, because ManageGame.mg has to be that peer's
    /// game. The result is that world's copy of the crate, not one shared object.
    /// </summary>
    private static Crate CrateIn(OnlineTestbed.Peer p, int pool = 7, int view = 1) =>
        p.In(() => (Crate)ManageGame.mg!.mobj!.GetObject(pool, view)!);

    [Fact]
    public void Two_players_touching_one_free_crate_in_the_same_frame_leave_one_owner_everywhere_and_the_other_free_to_act()
    {
        var (ana, bea) = (peers[0], peers[1]);
        ana.Do(() => CrateIn(ana).Interactuar());
        bea.Do(() => CrateIn(bea).Interactuar());
        // Before a frame has passed, both touchers have already marked their own crate as pending,
        // which also takes it off the interactable layer. Neither knows yet about the other.
        Assert.True(CrateIn(ana).interactuando);
        Assert.Equal(0, CrateIn(bea).gameObject.layer);
        bed.Steps(10);

        // Crate keeps the first owner it hears of and ignores later ones, so the worlds agree only
        // because the server delivers both touches in one order to everybody. Which player wins is
        // left open.
        string winner = CrateIn(peers[2]).owner;
        Assert.Contains(winner, new[] { Nick(ana), Nick(bea) });
        foreach (var p in peers)
        {
            var crate = CrateIn(p);
            Assert.Equal(winner, crate.owner);
            Assert.False(crate.interactuando);
            Assert.Equal(Layers.Interactable, crate.gameObject.layer);
        }
        // Each toucher ran its own request as the actor and the other's as an observer; the rest only observed.
        Assert.Contains($"actor {Nick(ana)}", CrateIn(ana).Calls);
        Assert.Contains($"observer {Nick(bea)}", CrateIn(ana).Calls);
        // The equal lists also prove equal order: two bystanders heard the two touches in the same
        // sequence.
        Assert.Equal(CrateIn(peers[2]).Calls, CrateIn(peers[3]).Calls);
        Assert.All(CrateIn(peers[3]).Calls, c => Assert.StartsWith("observer", c));
    }

    [Fact]
    public void A_touch_sent_to_the_others_never_runs_the_actor_side_anywhere()
    {
        var ana = peers[0];
        ana.Do(() =>
        {
            var crate = CrateIn(ana);
            // This target leaves out the sender, and a crate clears its pending flag only in the
            // actor's handler or on release, so Ana's stays set.
            crate.rpcTarget = DeliveryTarget.ToOthers;
            crate.Interactuar();
        });
        bed.Steps(10);
        Assert.Empty(CrateIn(ana).Calls);
        Assert.True(CrateIn(ana).interactuando); // the sender must act for itself
        foreach (var p in peers.Skip(1)) Assert.Equal(new[] { $"observer {Nick(ana)}" }, CrateIn(p).Calls);
    }

    [Fact]
    public void A_touch_sent_to_the_master_runs_as_the_actor_only_when_the_master_sent_it()
    {
        var (ana, bea) = (peers[0], peers[1]);
        // The test relies on the first to join being master: Ana receives what Bea sends, and her
        // own call comes back to herself.
        Assert.True(ana.Client.IsMasterClient);
        bea.Do(() => { CrateIn(bea).rpcTarget = DeliveryTarget.ToMaster; CrateIn(bea).Interactuar(); });
        bed.Steps(10);
        Assert.Equal(new[] { $"observer {Nick(bea)}" }, CrateIn(ana).Calls);
        Assert.All(peers.Skip(1), p => Assert.Empty(CrateIn(p).Calls));

        // Bea's touch made her the owner in Ana's world, and Interactuar returns early on an owned
        // crate, so the owner is cleared first.
        ana.Do(() => { CrateIn(ana).owner = ""; CrateIn(ana).rpcTarget = DeliveryTarget.ToMaster; CrateIn(ana).Interactuar(); });
        bed.Steps(10);
        Assert.Equal($"actor {Nick(ana)}", CrateIn(ana).Calls[^1]);
    }

    [Fact]
    public void Release_value_and_data_calls_reach_every_client_alike_with_the_senders_name()
    {
        var bea = peers[1];
        bea.Do(() =>
        {
            var crate = CrateIn(bea);
            crate.Push(-1);
            crate.Choose(3);
            crate.Release(true);
        });
        bed.Steps(10);
        foreach (var p in peers)
        {
            var side = p == bea ? "actor" : "observer";
            // Only the data call has an actor side and an observer side. The value and release
            // handlers are the same for everyone, and the release carries no name. The list also
            // checks that the three calls arrive in the order they were sent.
            Assert.Equal(new[] { $"{side} data {Nick(bea)} -1", $"int 3 {Nick(bea)}", "leave True" }, CrateIn(p).Calls);
            Assert.True(CrateIn(p).wasUsed);
        }
    }

    [Fact]
    public void The_handlers_called_on_an_avatar_act_for_its_player_the_own_avatar_as_the_actor_a_copy_as_an_observer()
    {
        var (ana, bea) = (peers[0], peers[1]);
        ana.Do(() =>
        {
            var mine = ManageGame.mg!.dataMultiplayerMine!;
            // Called directly without sender details, a handler speaks for the player whose avatar
            // it is on. The array holds the pool id, the view id and, for a value or a release,
            // the argument.
            mine.PickupRpc([7, 1]);
            mine.PickUpDataRpc([7, 1], [2]);
            mine.IntValueRpc([7, 1, 5]);
            mine.LeaveObjectRpc([7, 1, true]);
            var copy = ManageGame.mg!.GetPlayerByName(Nick(bea))!.GetComponent<DataMultiplayer>()!;
            copy.PickupRpc([7, 1]);
            copy.PickUpDataRpc([7, 1], [3]);
        });
        Assert.Equal(new[]
        {
            $"actor {Nick(ana)}", $"actor data {Nick(ana)} 2", $"int 5 {Nick(ana)}", "leave True",
            $"observer {Nick(bea)}", $"observer data {Nick(bea)} 3",
        }, CrateIn(ana).Calls);
    }

    [Fact]
    public void A_call_naming_no_live_object_is_ignored_and_the_game_goes_on()
    {
        var (ana, cid) = (peers[0], peers[2]);
        // Destroyed in Cid's world alone, so Ana's valid touch below finds no target there while
        // the other worlds handle it normally.
        cid.Do(() => Component.DestroyImmediate(CrateIn(cid).gameObject));
        ana.Do(() =>
        {
            // The first two calls name an unknown view and an unknown pool. They go out before the
            // valid touch, so its success shows that they did not stop later calls from being
            // handled.
            ManageGame.mg!.dataMultiplayerMine!.PickUp(7, 99, DeliveryTarget.ToAllViaServer);
            ManageGame.mg!.dataMultiplayerMine!.LeaveObj(8, 1, true, DeliveryTarget.ToAllViaServer);
            CrateIn(ana).Interactuar();
        });
        bed.Steps(10);
        Assert.Null(cid.In(() => ManageGame.mg!.mobj!.GetObject(7, 1)));
        foreach (var p in peers.Where(p => p != cid)) Assert.Equal(Nick(ana), CrateIn(p).owner);
    }

    [Fact]
    public void A_call_sent_through_another_players_avatar_is_refused_on_every_client()
    {
        var (ana, bea) = (peers[0], peers[1]);
        ana.Do(() =>
        {
            var beaAvatar = ManageGame.mg!.GetPlayerByName(Nick(bea))!;
            // Ana sends through her copy of Bea's avatar, so the sender and the avatar's player
            // differ. If it were accepted, the touch would count as Bea's.
            beaAvatar.GetComponent<NetworkView>()!.RPC("PickupRpc", DeliveryTarget.ToAllViaServer, new[] { 7, 1 });
        });
        bed.Steps(10);
        // Ana's own world is checked too: the sender gets no local effect either.
        foreach (var p in peers)
        {
            Assert.Empty(CrateIn(p).Calls);
            Assert.Equal("", CrateIn(p).owner);
        }
        Assert.Contains(bea.Log.Entries, e => e.ToString().Contains("PickupRpc") && e.ToString().Contains("ignored"));
    }

    [Fact]
    public void A_call_from_the_room_whose_sender_has_left_speaks_for_nobody()
    {
        var ana = peers[0];
        // The shape such a call arrives in: it came through the room, and its sender is no longer a member.
        var gone = new RpcInfo(null, SentByMe: false, FromNetwork: true);
        ana.Do(() =>
        {
            // The same direct calls work when no sender details are given, so it is the missing
            // sender in gone that silences them here.
            var mine = ManageGame.mg!.dataMultiplayerMine!;
            mine.PickupRpc([7, 1], gone);
            mine.IntValueRpc([7, 1, 5], gone);
        });
        Assert.Empty(CrateIn(ana).Calls);
        Assert.Equal("", CrateIn(ana).owner);
        Assert.Contains(ana.Log.Entries, e => e.ToString().Contains("sender has left"));
    }

    [Fact]
    public void When_a_player_leaves_only_objects_of_important_pools_hear_it()
    {
        foreach (var p in peers) p.Do(() => Crate.Place(3, 1, TypeObject.Important, "turret"));
        var (ana, bea) = (peers[0], peers[1]);
        bea.Do(() =>
        {
            CrateIn(bea).Interactuar();
            CrateIn(bea, 3).Interactuar();
        });
        // Bea must own both crates in all the worlds before she leaves, or the remaining owner
        // checked below would mean nothing.
        bed.Steps(10);
        string beaNick = Nick(bea);
        bed.Leave(bea);
        bed.Steps(20);
        foreach (var p in new[] { ana, peers[2], peers[3] })
        {
            Assert.Contains($"left {beaNick}", CrateIn(p, 3).Calls);
            Assert.Equal("", CrateIn(p, 3).owner);
            Assert.DoesNotContain(CrateIn(p).Calls, c => c.StartsWith("left"));
            // Nobody told this crate that Bea left, so it still names her as owner.
            Assert.Equal(beaNick, CrateIn(p).owner);
        }
    }
    [Theory]
    [InlineData(TypeObject.Important, true)]
    [InlineData(TypeObject.NotImportant, false)]
    public void A_gunner_who_leaves_frees_the_train_turret_only_when_its_pool_is_important(TypeObject poolType, bool freed)
    {
        var (ana, bea) = (peers[0], peers[1]);
        static ManageTurret Gun() => DevTurret.Find(ManageGame.mg!)!;
        // Each world has its own registry, so the pool's type is changed in all four; the players
        // who stay are the ones whose pools decide the outcome.
        foreach (var p in peers)
            p.Do(() => ManageGame.mg!.mobj!.objetos.First(pool => pool.objetos.Contains(Gun())).type = poolType);
        bea.Do(() => Gun().Interactuar());
        bed.RunUntil(() => peers.All(p => p.In(() => Gun().owner == Nick(bea))), "Bea at the turret");
        string beaNick = Nick(bea);
        bed.Leave(bea);
        bed.Steps(30);
        foreach (var p in peers.Where(p => p != bea)) Assert.Equal(freed ? "" : beaNick, p.In(() => Gun().owner));
    }
}

/*
 * Checks that what a player does with his avatar shows on its copies in other worlds, and that a
 * copy sends nothing on his behalf. Pair and Trio build a room and wait until the copies exist;
 * Own and CopyOf then find the same player's avatar in his own world and in a viewer's. A test
 * acts inside the owner's world, steps the testbed until the change has crossed the network, and
 * reads the copy's animator, transform or DataMultiplayer inside the viewer's world. The last test
 * runs without a room.
 */
using Nightrail.Game.Tests.player;

namespace Nightrail.Game.Tests.online;

/// <summary>What the other players see of one player's avatar: its landings, vaults, poses and hands.</summary>
public class AvatarReplicationOnlineTests
{
    /// <summary>
    /// Looks the copy up by the owner's session name, which is read in the owner's world while the
    /// viewer's is entered. It fails on null if the copy has not been created yet, so callers wait
    /// for the player count first.
    /// </summary>
    private static GameObject CopyOf(OnlineTestbed.Peer viewer, OnlineTestbed.Peer owner) => viewer.In(() =>
        ManageGame.mg!.GetPlayerByName(owner.Session!.playerName)!.gameObject);

    private static GameObject Own(OnlineTestbed.Peer p) => p.In(() => ManageGame.mg!.jugador!);

    private static (OnlineTestbed Bed, OnlineTestbed.Peer Ana, OnlineTestbed.Peer Bea) Pair()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        // Both sides are awaited, because Ana gets Bea's copy and Bea gets Ana's at different
        // steps.
        bed.RunUntil(() => bea.In(() => ManageGame.mg!.CantidadDeJugadores()) == 2 && ana.In(() => ManageGame.mg!.CantidadDeJugadores()) == 2, "both copies");
        return (bed, ana, bea);
    }

    private static (OnlineTestbed Bed, OnlineTestbed.Peer Ana, OnlineTestbed.Peer Bea, OnlineTestbed.Peer Cid) Trio()
    {
        var (bed, ana, bea) = Pair();
        var cid = bed.JoinAndSpawn("Cid");
        // Cid is the last to join, so his count of 3 covers the two copies he has to be told
        // about; the 30 steps after it let the first streams and calls settle.
        bed.RunUntil(() => cid.In(() => ManageGame.mg!.CantidadDeJugadores()) == 3, "every copy on Cid's screen");
        bed.Steps(30);
        return (bed, ana, bea, cid);
    }

    /// <summary>The owner's avatar held still where the test puts it: no controller, motor or gravity of its own.</summary>
    private static void HoldStill(OnlineTestbed.Peer p) => p.Do(() =>
    {
        Own(p).GetComponent<controlador>()!.enabled = false;
        Own(p).GetComponent<motor>()!.enabled = false;
        Own(p).GetComponent<CharacterController>()!.useGravity = false;
    });

    [Theory]
    [InlineData(9f, true, 2)]   // a metre: soft
    [InlineData(7f, true, 1)]   // three metres, more than the landing distance of two: hard
    [InlineData(9f, false, 2)]
    [InlineData(7f, false, 1)]  // the landing call arrives long before the stream shows the body on the ground
    public void A_copy_lands_soft_or_hard_by_the_height_it_fell(float landAt, bool streamFirst, int aterrizar)
    {
        var (bed, ana, bea) = Pair();
        HoldStill(ana);
        var copy = CopyOf(bea, ana);
        // The threshold is set on the copy, since the viewer's side chooses between soft and hard.
        // From a height of 10, landing at 9 is a fall of 1 m and gives 2; landing at 7 is a fall
        // of 3 m and gives 1.
        bea.Do(() => copy.GetComponent<controlador>()!.distanciaAterrizar = 2f);
        var start = ana.In(() => Own(ana).transform.position);
        ana.Do(() => Own(ana).transform.position = start with { Y = 10f });
        // The copy has to be shown at height 10 before it is told that it left the ground, or the
        // fall would be measured from a lower point.
        bed.Steps(40);
        ana.Do(() => Own(ana).GetComponent<DataMultiplayer>()!.SetOnGround(false));
        bed.Steps(5);
        Assert.False(bea.In(() => copy.GetComponent<Animator>()!.GetBool("onGround")));
        // The fall itself, at the speed of a real one.
        for (int i = 1; i <= 30; i++)
        {
            // Thirty equal parts: for a landing at 7 the body drops 0.1 m a frame, so the stream
            // carries a fall and not one jump.
            ana.Do(() => Own(ana).transform.position = start with { Y = 10f + (landAt - 10f) * i / 30f });
            bed.Step();
        }
        // With the wait, the copy is already down when the landing call comes. Without it, the
        // call overtakes the delayed playback and the copy is still in the air.
        if (streamFirst) bed.Steps(40);
        ana.Do(() => Own(ana).GetComponent<DataMultiplayer>()!.SetOnGround(true));
        int seen = 0;
        // The condition stores the value it tests, because aterrizar goes back to 0 shortly
        // afterwards and a later read could miss it.
        bed.RunUntil(() => (seen = bea.In(() => copy.GetComponent<Animator>()!.GetInteger("aterrizar"))) != 0, "the copy's landing", 120);
        Assert.Equal(aterrizar, seen);
        Assert.True(bea.In(() => copy.GetComponent<Animator>()!.GetBool("onGround")));
        // Checked at the moment the landing shows: a copy that landed on the call alone, still up
        // in the air, would fail here.
        Assert.InRange(bea.In(() => copy.transform.position.Y), landAt - 0.05f, landAt + 0.05f);
        bed.Steps(20);
        Assert.Equal(0, bea.In(() => copy.GetComponent<Animator>()!.GetInteger("aterrizar")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copys_vault_ends_with_the_action_at_0_so_a_later_death_still_lays_it_down(bool stoppedEarly)
    {
        var (bed, ana, bea) = Pair();
        HoldStill(ana);
        var copy = CopyOf(bea, ana);
        var to = ana.In(() => Own(ana).transform.position) + new Vector3(0, 0, 1.2f);
        ana.Do(() =>
        {
            // The target is packed into one vector with its Z in the Y place. The call goes out
            // before the avatar is moved, so the copy can vault there instead of just following
            // the stream.
            Own(ana).GetComponent<controlador>()!.SetPosCloneMultiplayer(new Vector3(to.X, to.Z, 1f));
            Own(ana).transform.position = to;
        });
        bed.RunUntil(() => bea.In(() => copy.GetComponent<Animator>()!.GetInteger("accion")) == 2, "the vault on the copy");
        // The integer changes first; the animator needs some frames to pass into the state.
        bed.Steps(12);
        Assert.Equal("Accion", bea.In(() => copy.GetComponent<Animator>()!.GetCurrentState(0).State?.name));
        // When this is not sent, the copy has to end the vault by itself within the 150 steps
        // allowed below.
        if (stoppedEarly) ana.Do(() => Own(ana).GetComponent<DataMultiplayer>()!.StopAjustarSeguir());
        bed.RunUntil(() => bea.In(() => copy.GetComponent<Animator>()!.GetInteger("accion")) == 0, "the end of the vault", 150);
        bea.Do(() =>
        {
            // The vault must hand back what it took: no forced standing, and root motion at full
            // strength again.
            Assert.False(copy.GetComponent<Animator>()!.GetBool("forceToStand"));
            Assert.Equal(1f, copy.GetComponent<controlador>()!.fuerzaRootPosition);
        });
        // The vault's own path and the clip's root motion leave the copy near the owner, not on him: it eases over.
        var previous = bea.In(() => copy.transform.position);
        float largest = 0f;
        for (int i = 0; i < 30; i++)
        {
            bed.Step();
            var now = bea.In(() => copy.transform.position);
            largest = MathF.Max(largest, Vector3.Distance(now, previous));
            previous = now;
        }
        // Two bounds work together: no single frame may move the copy more than 0.1 m, which rules
        // out a snap, and after 30 frames it must be within 0.05 m of the target.
        Assert.InRange(largest, 0f, 0.1f);
        Assert.InRange(Vector3.Distance(previous, to), 0f, 0.05f);
        Assert.Equal("Reposo", bea.In(() => copy.GetComponent<Animator>()!.GetCurrentState(0).State?.name));

        // Death also shows as accion 2, the same value as the vault, so the return to 0 awaited
        // above is what lets this death appear as a change.
        ana.Do(() => ManageEvent.eventos!.AttackPlayer.Invoke(100f, Vector3.Zero));
        bed.RunUntil(() => bea.In(() => copy.GetComponent<Animator>()!.GetCurrentState(0).State?.name) == "Muerto", "the copy lying dead");
    }

    [Fact]
    public void A_newcomer_sees_who_crouches_and_who_lies_dead_and_the_others_poses_do_not_start_again()
    {
        var (bed, ana, bea) = Pair();
        ana.Do(() => ManageGame.mg!.inputMobile!.Agacharse());
        bea.Do(() => ManageEvent.eventos!.AttackPlayer.Invoke(100f, Vector3.Zero));
        // IsDown is read on Ana's copy of Bea, so the wait covers the trip over the network and
        // not just Bea's own death.
        bed.RunUntil(() => ana.In(() => CopyOf(ana, bea).GetComponent<DataMultiplayer>()!.IsDown), "Bea lying dead on Ana's screen");
        bed.Steps(60);
        // Taken once the fall has settled. The time grows while the animator stays in a state and
        // starts from 0 when the state is entered again, so a smaller value later would reveal a
        // replay.
        var deadSince = ana.In(() => CopyOf(ana, bea).GetComponent<Animator>()!.GetCurrentState(0).normalizedTime);

        var cid = bed.JoinAndSpawn("Cid");
        bed.RunUntil(() => cid.In(() => ManageGame.mg!.CantidadDeJugadores()) == 3, "both copies on Cid's screen");
        bed.RunUntil(() => cid.In(() => CopyOf(cid, bea).GetComponent<DataMultiplayer>()!.IsDown), "Bea's death told to Cid");
        // Cid joined after both events, so each pose has to be told to him separately; the waits
        // are apart so that a timeout names the one that is missing.
        bed.RunUntil(() => cid.In(() => CopyOf(cid, ana).GetComponent<Animator>()!.GetBool("agachado")), "Ana's crouch told to Cid");
        bed.Steps(40);
        Assert.Equal("Muerto", cid.In(() => CopyOf(cid, bea).GetComponent<Animator>()!.GetCurrentState(0).State?.name));
        Assert.Equal("ReposoAgachado", cid.In(() => CopyOf(cid, ana).GetComponent<Animator>()!.GetCurrentState(0).State?.name));
        // Ana already saw Bea fall: her copy lies on, the fall does not play again.
        ana.Do(() =>
        {
            var state = CopyOf(ana, bea).GetComponent<Animator>()!.GetCurrentState(0);
            Assert.Equal("Muerto", state.State?.name);
            Assert.True(state.normalizedTime >= deadSince);
        });
        // Bea's death must not be put on Ana's copy as well.
        Assert.False(cid.In(() => CopyOf(cid, ana).GetComponent<DataMultiplayer>()!.IsDown));
    }

    [Fact]
    public void A_copy_shows_what_its_player_holds_and_empties_its_hands_when_he_puts_it_down()
    {
        var (bed, ana, bea) = Pair();
        // Fills the slots by hand with ids 1 and 4. The owner's avatar and the copy are separate
        // objects in separate worlds, so both need the list before id 4 can be matched to the
        // wrench at index 1.
        void GiveSlots(GameObject avatar) => avatar.GetComponent<myObject>()!.objetos =
            [new ObjInPlayerHand { name = "can", idDataIv = 1 }, new ObjInPlayerHand { name = "wrench", idDataIv = 4 }];
        ana.Do(() => GiveSlots(Own(ana)));
        var copy = CopyOf(bea, ana);
        bea.Do(() => GiveSlots(copy));

        ana.Do(() => Own(ana).GetComponent<myObject>()!.ObjInHand(true, 4, out _));
        bed.RunUntil(() => bea.In(() => copy.GetComponent<DataMultiplayer>()!.actualWeapon) == 4, "the wrench on the copy");
        // The id is also kept as a property of the player, which outlasts the moment of the change
        // and can be read by someone who joins later.
        Assert.Equal(4, ana.In(() => ana.Client.LocalPlayer.CustomProperties[RoomKeys.Weapon]));
        bea.Do(() => Assert.True(copy.GetComponent<myObject>()!.objetos[1].IsOnHand));
        // Someone who comes later reads it from the player's properties, once Ana's copy is there.
        var cid = bed.JoinAndSpawn("Cid");
        // The null checks keep the wait going while Cid has no copy of Ana yet: null is not equal
        // to 4, so the condition is just false.
        bed.RunUntil(() => cid.In(() => ManageGame.mg!.GetPlayerByName(ana.Session!.playerName)?.GetComponent<DataMultiplayer>()?.actualWeapon) == 4,
            "the wrench on Cid's copy");

        ana.Do(() => Own(ana).GetComponent<myObject>()!.ResetAll());
        // Empty hands are reported as -1, not 0.
        bed.RunUntil(() => bea.In(() => copy.GetComponent<DataMultiplayer>()!.actualWeapon) == -1, "empty hands on the copy");
        bea.Do(() => Assert.False(copy.GetComponent<myObject>()!.IsCarryObject()));
        // A player's own avatar never follows the property: only the copies do.
        Assert.Equal(-1, ana.In(() => Own(ana).GetComponent<DataMultiplayer>()!.actualWeapon));
    }

    [Fact]
    public void The_report_tells_how_this_client_shows_every_other_players_avatar()
    {
        var (bed, ana, bea) = Pair();
        ana.Do(() => ManageGame.mg!.inputMobile!.Agacharse());
        bed.RunUntil(() => bea.In(() => CopyOf(bea, ana).GetComponent<Animator>()!.GetBool("agachado")), "the crouch on Bea's screen");
        bed.Steps(30);
        var copies = (Dictionary<string, object?>)SessionReport.Capture(bea.World, 0).Values["copies"]!;
        // Entries are keyed by the player's nickname, and the values are untyped, so each needs a
        // cast to its exact type: position is an array of three floats.
        var anaSeen = (Dictionary<string, object?>)copies[ana.Client.LocalPlayer.NickName]!;
        Assert.Single(copies); // Bea's own avatar is the player section's
        Assert.Equal(true, anaSeen["crouched"]);
        Assert.Equal(false, anaSeen["down"]);
        Assert.Equal(-1, anaSeen["weapon"]);
        Assert.True((int)anaSeen["samples"]! > 0, $"samples {anaSeen["samples"]}");
        var at = ana.In(() => Own(ana).transform.position);
        var shown = (float[])anaSeen["position"]!;
        // Ana is given no walking input, so the playback delay leaves no gap and the shown
        // position can be compared with her real one.
        Assert.InRange(Vector3.Distance(at, new Vector3(shown[0], shown[1], shown[2])), 0f, 0.05f);
    }

    [Fact]
    public void Copies_send_nothing_for_the_player_they_show()
    {
        var (bed, ana, bea, cid) = Trio();
        var anaOnBea = CopyOf(bea, ana).GetComponent<DataMultiplayer>()!;
        // Calls the senders on Bea's copy of Ana. Cid serves as the witness: he would see the
        // effect if any of them went out.
        bea.Do(() =>
        {
            anaOnBea.SetOnGround(false);
            anaOnBea.SetCrouch(true);
            anaOnBea.Dead();
            anaOnBea.StopAjustarSeguir();
            anaOnBea.ObjOnHand(4);
            anaOnBea.GetComponent<controlador>()!.SetPosCloneMultiplayer(new Vector3(0, 0, 1));
        });
        bed.Steps(30);
        var anaOnCid = CopyOf(cid, ana);
        cid.Do(() =>
        {
            Assert.False(anaOnCid.GetComponent<DataMultiplayer>()!.IsDown);
            Assert.False(anaOnCid.GetComponent<Animator>()!.GetBool("agachado"));
            Assert.True(anaOnCid.GetComponent<Animator>()!.GetBool("onGround"));
            Assert.Equal(0, anaOnCid.GetComponent<Animator>()!.GetInteger("accion"));
        });
        // ObjOnHand writes the weapon to the local player's properties, so without a guard Ana's
        // wrench would end up as Bea's.
        Assert.False(bea.Client.LocalPlayer.CustomProperties.ContainsKey(RoomKeys.Weapon));
        Assert.False(ana.In(() => Own(ana).GetComponent<DataMultiplayer>()!.IsDown));
        Assert.DoesNotContain(bea.Log.Entries, e => e.Message.Contains("remote call"));
        // Nothing even reached the others to be refused.
        Assert.DoesNotContain(cid.Log.Entries, e => e.Message.EndsWith("; ignored"));
    }

    [Fact]
    public void Calls_another_player_sends_through_an_avatar_that_is_not_his_are_refused()
    {
        var (bed, ana, bea, cid) = Trio();
        var at = cid.In(() => CopyOf(cid, ana).transform.position);
        // A changed client could send anything through the views it knows; the server stamps it as Bea's.
        var anaOnBea = bea.In(() => CopyOf(bea, ana).GetComponent<NetworkView>()!);
        // Sends through the view itself, past the senders that stay quiet on a copy, so the
        // receiving side has to do the refusing.
        bea.Do(() =>
        {
            anaOnBea.RPC("DeadRpc", DeliveryTarget.ToOthers);
            anaOnBea.RPC("CrouchRpc", DeliveryTarget.ToOthers, true);
            anaOnBea.RPC("GroundRpc", DeliveryTarget.ToOthers, false);
            anaOnBea.RPC("SetPosObstacle", DeliveryTarget.ToOthers, at + new Vector3(0, 0, 2));
        });
        bed.Steps(30);
        // ToOthers reaches both remaining players: Cid, who has a copy of Ana, and Ana, whose real
        // avatar must not obey Bea either.
        foreach (var (viewer, avatar) in new[] { (cid, CopyOf(cid, ana)), (ana, Own(ana)) })
            viewer.Do(() =>
            {
                Assert.False(avatar.GetComponent<DataMultiplayer>()!.IsDown);
                Assert.False(avatar.GetComponent<Animator>()!.GetBool("agachado"));
                Assert.True(avatar.GetComponent<Animator>()!.GetBool("onGround"));
                Assert.Equal(0, avatar.GetComponent<Animator>()!.GetInteger("accion"));
            });
        // The log shows that the calls did arrive and were turned away; unchanged poses alone
        // would also fit calls that were lost.
        Assert.Contains(cid.Log.Entries, e => e.Message.StartsWith("DeadRpc: ") && e.Message.EndsWith("; ignored"));
        Assert.Contains(cid.Log.Entries, e => e.Message.StartsWith("SetPosObstacle: ") && e.Message.EndsWith("; ignored"));
    }

    [Fact]
    public void The_avatar_streams_also_when_the_client_is_serviced_outside_a_frame_as_the_game_shuts_down()
    {
        var (bed, ana, _) = Pair();
        // Moves just the clock: no server run and no frame, so 250 ms of stream time fall to the
        // one Service call below.
        bed.Network.Advance(TimeSpan.FromMilliseconds(250));
        ana.Client.Service(); // no world entered, as the executable does once its last frame is over
        ana.Client.Disconnect();
        // Servicing again after the disconnect must work too. The test has no assertion and passes
        // when none of these calls throws.
        ana.Client.Service();
    }

    [Fact]
    public void A_copy_lies_dead_on_the_death_call_and_stands_at_its_players_revival_point_on_the_rising_call()
    {
        var (bed, ana, bea) = Pair();
        bed.Steps(20);
        var copy = CopyOf(bea, ana);
        var anim = bea.In(() => copy.GetComponent<Animator>()!);
        ana.Do(() => ManageGame.mg!.dataMultiplayerMine!.Dead());
        bed.RunUntil(() => bea.In(() => anim.GetInteger("accion")) == 2, "the death on Bea's screen");

        // Where the body lies, kept to prove below that the rising moved the copy.
        var before = bea.In(() => copy.transform.position);
        ana.Do(() => ManageGame.mg!.dataMultiplayerMine!.Rising());
        bed.RunUntil(() => bea.In(() => anim.GetInteger("accion")) == 0, "the rising on Bea's screen");
        // The revival point is looked up in Bea's world under Ana's name, as her copy stands there
        // and not in Ana's scene.
        var (point, yaw) = bea.In(() =>
        {
            var p = ManageGame.mg!.cr!.GetPointByOwner("rising", ana.Session!.playerName)!.transform;
            return (p.position, p.eulerAngles.Y);
        });
        var (at, angles) = bea.In(() => (copy.transform.position, copy.transform.eulerAngles));
        Assert.True(Vector3.Distance(before, point) > 0.5f); // it did move there
        // A millimetre of tolerance, checked in the step where the rising shows: the copy is
        // placed at the point, not eased towards it.
        Assert.InRange(Vector3.Distance(point, at), 0f, 1e-3f);
        Assert.Equal(yaw, angles.Y, 2);
        // No tilt may remain from lying down; the yaw alone comes from the point.
        Assert.Equal((0f, 0f), (angles.X, angles.Z));
    }

    [Fact]
    public void Offline_the_senders_send_nothing_and_write_no_property()
    {
        // A world with a player but no room, so the senders have nobody to send to and must return
        // without an error.
        using var t = new PlayerTestWorld();
        var sync = t.Avatar.GetComponent<DataMultiplayer>()!;
        sync.SetOnGround(false);
        sync.SetCrouch(true);
        sync.Dead();
        sync.Rising();
        sync.StopAjustarSeguir();
        sync.ObjOnHand(4);
        t.Step(5);
        Assert.False(sync.IsDown);
        // ObjOnHand(4) would have left the weapon here if it had run as it does online.
        Assert.Empty(sync.myCustomProperties);
        Assert.DoesNotContain(t.Log.Entries, e => e.Message.Contains("remote call"));
    }
}

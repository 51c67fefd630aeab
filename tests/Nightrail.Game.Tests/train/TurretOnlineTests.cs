/*
 * Runs four clients of one room in a single test and checks that the turret looks the same to each
 * of them. `Do` runs code inside one peer's world and `In` reads a value from it, so static names
 * such as `Turret.Get` and `ManageGame.mg` mean that peer's own copy. Nothing crosses between
 * peers until `bed.Steps` or `bed.RunUntil` moves the room on, which is why checks on the others
 * follow one of these. Each test starts with `AnaMounts` and then compares the gunner's client
 * with the rest.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.train;

/// <summary>Four players in one room with the train's turret; Ana mans it.</summary>
public class TurretOnlineTests
{
    private readonly OnlineTestbed bed = new();
    private readonly OnlineTestbed.Peer[] peers;

    /// <summary>
    /// The order of joining fixes the indexes: 0 is the gunner, 1 is Bea, 2 is Cid, and
    /// `peers.Skip(1)` means the onlookers. xUnit builds a new instance for each test, so no test
    /// inherits a manned turret.
    /// </summary>
    public TurretOnlineTests() =>
        peers = [bed.JoinAndSpawn("Ana"), bed.JoinAndSpawn("Bea"), bed.JoinAndSpawn("Cid"), bed.JoinAndSpawn("Dan")];

    private OnlineTestbed.Peer Ana => peers[0];
    private string Nick(OnlineTestbed.Peer p) => p.Client.LocalPlayer.NickName;

    private void AnaMounts()
    {
        Ana.Do(() => Turret.Get.Interactuar());
        // Both halves matter: Ana's own client must say she uses the gun, and each peer must have
        // heard of an owner. Waiting for Ana alone would let checks on the others run before the
        // news reached them.
        bed.RunUntil(() => Ana.In(() => Turret.Get.isUseTurret) && peers.All(p => p.In(() => Turret.Get.owner.Length > 0)), "Ana at the turret");
    }

    private static FullBodyIK? CopyOf(string nick) => ManageGame.mg!.GetPlayerByName(nick)?.GetComponent<FullBodyIK>();

    [Fact]
    public void The_gunners_hits_hurt_the_monster_once_with_the_bonus_and_the_parts_weight_on_every_client()
    {
        // Each client keeps its own target, bonus and monster, so the setup is repeated in every
        // world. The life is far above what the burst can take (at most 11 × 30 = 330), so the
        // monster can't die and cut the count short.
        foreach (var p in peers)
            p.Do(() =>
            {
                Turret.PlaceTarget(modifier: 2f);
                Turret.Bonus(0.5f);
                var monster = enemies.Monster.Find();
                monster.life = monster.actualLife = 100000f;
            });
        AnaMounts();
        string ana = Nick(Ana);
        foreach (var p in peers.Skip(1))
            p.Do(() =>
            {
                Assert.Equal(ana, Turret.Get.owner);
                Assert.True(Turret.Gun.isClone);
                var hands = CopyOf(ana)!;
                Assert.Equal(1f, hands.weight);
                Assert.Equal(1f, hands.leftHand!.positionWeight);
                Assert.Same(Turret.Get.ikControl.HandR, hands.rightHand!.target);
            });

        Ana.Do(() => ManageGame.mg!.inputMobile!.ShootTurret(true));
        // The trigger is held for 60 steps; the 30 after release let the last hits travel before
        // lives are compared.
        bed.Steps(60);
        Ana.Do(() => ManageGame.mg!.inputMobile!.ShootTurret(false));
        bed.Steps(30);

        int shots = Ana.In(() => Turret.Gun.shots);
        Assert.InRange(shots, 8, 11);
        // Damage Ana has dealt but not yet handed on; no client's life shows it yet, so it comes
        // off the expected loss.
        float pending = Ana.In(() => enemies.Monster.Find().actualDamage);
        // A shot is worth 10 × 1.5 (the bonus of 0.5) × 2 (the part's modifier) = 30. Ten shots
        // with 30 pending give 270, leaving 99730 on every client.
        float expected = shots * 10f * 1.5f * 2f - pending;
        Assert.True(expected > 0f);
        foreach (var p in peers)
            p.Do(() =>
            {
                var monster = enemies.Monster.Find();
                Assert.Equal(100000f - expected, monster.actualLife, 1);
                // Observers fired their own copies and showed the hits, but handed nothing on.
                Assert.True(Turret.Gun.shots > 0);
                Assert.True(Turret.Gun.hits > 0);
                if (p != Ana) Assert.Equal(0f, monster.actualDamage);
                Assert.False(Turret.Gun.disparando);
            });
    }

    [Fact]
    public void Only_the_gunner_pulls_the_trigger_and_a_second_taker_is_told_who_mans_it()
    {
        AnaMounts();
        var bea = peers[1];
        // Bea sends the trigger message directly, past the input that would normally guard it. It
        // goes to the others only, so the refusal is looked for in a receiver's log, Cid's.
        bea.Do(() => Turret.Gun.pv!.RPC("ShootRpc", DeliveryTarget.ToOthers, true));
        bed.Steps(10);
        foreach (var p in peers) p.Do(() => Assert.False(Turret.Gun.disparando));
        Assert.Contains(peers[2].Log.Entries, e => e.Message.Contains("does not man the turret"));

        bea.Do(() =>
        {
            Turret.Get.Interactuar();
            Assert.False(Turret.Get.recogiendo);
            Assert.Contains(ManageGame.PlayerMessage(NickNames.Shown(Nick(Ana)), Item.InLanguage(Turret.Get.msm)), items.Items.Messages());
        });

        // The counterpart to the refusal: when the gunner pulls, the same flag turns true
        // everywhere, so the false values above weren't just a flag that never changes.
        Ana.Do(() => ManageGame.mg!.inputMobile!.ShootTurret(true));
        bed.Steps(5);
        foreach (var p in peers) p.Do(() => Assert.True(Turret.Gun.disparando));
    }

    [Fact]
    public void The_gunner_owns_the_guns_view_and_the_others_copies_point_where_he_aims()
    {
        AnaMounts();
        bed.Steps(10);
        Ana.Do(() =>
        {
            // The aim is written on Ana's copy alone, so the other pivots can only reach it
            // through the view she owns.
            Assert.True(Turret.Gun.pv!.IsMine);
            // As a swipe leaves it: the aim and the pivot.
            Turret.Aim.angle = new Vector3(-10f, 35f, 0f);
        });
        bed.Steps(60);
        var aimed = Rotation.Euler(-10f, 35f, 0f);
        foreach (var p in peers)
            p.Do(() => Assert.InRange(Rotation.Angle(aimed, Turret.Aim.pivot!.localRotation), 0f, 1f));

        // Dismounted, the gun comes back to rest everywhere.
        Ana.Do(() => ManageGame.mg!.inputMobile!.LeaveTurret());
        bed.Steps(60);
        foreach (var p in peers)
            p.Do(() => Assert.InRange(Rotation.Angle(Quaternion.Identity, Turret.Aim.pivot!.localRotation), 0f, 1f));
    }

    [Fact]
    public void A_gunner_who_dies_lets_go_and_the_gun_is_free_on_every_client()
    {
        AnaMounts();
        string ana = Nick(Ana);
        // The blow is raised on Ana's client only; the others must learn of the release over the
        // network.
        Ana.Do(() => ManageEvent.eventos!.AttackPlayer.Invoke(100f, Vector3.Zero));
        bed.RunUntil(() => peers.All(p => p.In(() => Turret.Get.owner.Length == 0)), "the gun to be free");
        Ana.Do(() => Assert.False(Turret.Get.isUseTurret));
        foreach (var p in peers.Skip(1))
            p.Do(() =>
            {
                Assert.Equal(0f, CopyOf(ana)!.weight);
                Assert.Null(Turret.Get.OwnerPlayer);
            });

        // Free: another player takes it.
        var bea = peers[1];
        bea.Do(() => Turret.Get.Interactuar());
        bed.RunUntil(() => bea.In(() => Turret.Get.isUseTurret), "Bea at the turret");
        foreach (var p in peers) p.Do(() => Assert.Equal(Nick(bea), Turret.Get.owner));
    }

    [Fact]
    public void A_gunner_who_leaves_the_room_frees_the_gun_for_the_rest()
    {
        AnaMounts();
        bed.Leave(Ana);
        // Ana's client has left, so only the remaining three are asked.
        bed.RunUntil(() => peers.Skip(1).All(p => p.In(() => Turret.Get.owner.Length == 0)), "the gun to be free");
    }

    [Fact]
    public void A_release_sent_by_a_player_who_does_not_man_the_gun_frees_it_nowhere()
    {
        AnaMounts();
        var bea = peers[1];
        bea.Do(() =>
        {
            var gun = Turret.Get;
            // Goes to everyone through the server, Bea included, so her own client also judges the
            // release and logs the refusal checked below.
            ManageGame.mg!.dataMultiplayerMine!.LeaveObj(gun.idPool, gun.idView, false, DeliveryTarget.ToAllViaServer);
        });
        bed.Steps(20);
        foreach (var p in peers) p.Do(() => Assert.Equal(Nick(Ana), Turret.Get.owner));
        Assert.True(Ana.In(() => Turret.Get.isUseTurret));
        Assert.True(bea.Log.Contains("does not man the gun"));
    }
}

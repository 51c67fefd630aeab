/*
 * Runs the turret in a game without a network: taking and leaving the gun, firing, heating and the
 * gunner's death. Mounting and leaving are requests that a sequence completes, so the tests wait
 * 0.4 s after each. Firing goes through the on-screen buttons to the gun, whose counters are
 * compared with the hub's damage events and the session report. The heat tests call the gun's Step
 * directly with chosen time steps, so the durations can be worked out by hand.
 */
using Nightrail.Game.Tests.player;

namespace Nightrail.Game.Tests.train;

public class TurretOfflineTests
{
    private static void Mount(PlayerTestWorld t)
    {
        Turret.Get.Interactuar();
        t.StepSeconds(0.4f);
        // Asserted here so that a failed mounting shows up at once and not as a puzzling count of
        // shots later.
        Assert.True(Turret.Get.isUseTurret);
    }

    [Fact]
    public void Taking_the_gun_moves_the_view_into_its_sight_and_leaving_gives_the_body_back()
    {
        using var t = new PlayerTestWorld();
        var turret = Turret.Get;
        // Layer and body parts are noted before the request, because Interactuar moves the turret
        // to layer 0 straight away and mounting empties the body. Leaving has to restore both.
        int layer = turret.gameObject.layer;
        int parts = t.Control.cuerpo!.PartCount;
        turret.Interactuar();
        // Requested: out of the ray's reach and the player held still until the sequence mounts him.
        Assert.Equal(0, turret.gameObject.layer);
        Assert.True(t.Control.haciendo);
        t.StepSeconds(0.4f);

        Assert.Equal(ManageGame.OfflineName, turret.owner);
        Assert.True(turret.isUseTurret);
        Assert.Same(turret.posCam, Camera.main!.transform.parent);
        // Nothing else keeps the camera at the eye meanwhile: it looks from the sight.
        Assert.InRange(Vector3.Distance(turret.posCam!.position, Camera.main.transform.position), 0f, 1e-3f);
        Assert.True(t.Buttons.TurretPackShown);
        Assert.True(t.Buttons.GetPackBot(2)!.Press("leave")!.button!.gameObject.activeSelf);
        Assert.False(t.Buttons.GetPackBot(1)!.Press("jump")!.button!.gameObject.activeSelf);
        Assert.True(t.Mg.ph!.forceDamage);
        Assert.Equal(0, t.Control.cuerpo.PartCount);
        Assert.All(turret.obj, c => Assert.False(c.enabled));
        Assert.False(Turret.Gun.bloqueado);
        var stand = turret.posPlayer!.position;
        // Only the ground position is compared; the avatar's height may differ from the stand's.
        Assert.Equal(new Vector2(stand.X, stand.Z), new Vector2(t.Avatar.transform.position.X, t.Avatar.transform.position.Z));

        t.Buttons.LeaveTurret();
        // Leaving runs as a sequence too, so nothing is checked until it has had time to finish.
        t.StepSeconds(0.4f);
        Assert.False(turret.isUseTurret);
        Assert.Equal("", turret.owner);
        Assert.Equal(layer, turret.gameObject.layer);
        Assert.False(turret.recogiendo);
        Assert.NotSame(turret.posCam, Camera.main!.transform.parent);
        Assert.False(t.Cam.freeCam);
        Assert.Equal(ManageTurret.PitchAfterLeaving, t.Cam.angle.X);
        Assert.False(t.Buttons.TurretPackShown);
        Assert.True(t.Buttons.GetPackBot(1)!.Press("jump")!.button!.gameObject.activeSelf);
        Assert.False(t.Mg.ph!.forceDamage);
        Assert.False(t.Control.haciendo);
        Assert.False(t.Buttons.block);
        Assert.Equal(parts, t.Control.cuerpo.PartCount);
        Assert.All(turret.obj, c => Assert.True(c.enabled));
        // The aim is reset on leaving, so the next gunner starts with the barrel straight ahead.
        Assert.Equal(Quaternion.Identity, Turret.Aim.pivot!.localRotation);

        // The leave key of a player on foot changes nothing.
        t.Buttons.LeaveTurret();
        t.Step();
        Assert.False(turret.isUseTurret);
    }

    [Fact]
    public void Holding_fire_shoots_at_its_rate_and_hits_leave_holes_hurt_the_monster_by_the_bonus_and_the_parts_weight()
    {
        using var t = new PlayerTestWorld();
        Mount(t);
        var gun = Turret.Gun;
        // The target hangs from the muzzle and so stays in the line of fire, which is why hits can
        // be expected to equal shots.
        Turret.PlaceTarget(modifier: 2f);
        Turret.Bonus(0.5f);
        var hits = new List<float>();
        // The listener has to be in place before the first shot, since the number of events is
        // compared with the number of shots.
        ManageEvent.eventos!.SetDamageEnemy.AddListener(hits.Add);
        t.Buttons.ShootTurret(true);
        t.StepSeconds(1f);
        Assert.True(gun.FlashShown);
        Assert.InRange(gun.shots, 9, 11); // one every 0.1 s
        Assert.Equal(gun.shots, gun.hits);
        Assert.True(gun.HolesShown(0) > 0); // the target wears the monster's tag: the body's holes
        Assert.Equal(0, gun.HolesShown(1));
        Assert.Equal(gun.shots, hits.Count);
        // 10 of basic damage, half as much again from the bar at 0.5, doubled by the part's
        // weight: 10 × 1.5 × 2 = 30 for each hit.
        Assert.All(hits, h => Assert.Equal(10f * 1.5f * 2f, h, 4));
        Assert.Contains(t.Mg.sm!.Alive, s => s.clip is { } c && c.name.StartsWith("impact body"));
        Assert.Contains(t.Mg.sm!.Alive, s => s.clip is { } c && c.name.StartsWith(TurretEffects.FireSound));

        // Captured while fire is still held and with no step in between, so the report's figures
        // must match the gun's exactly.
        var report = (Dictionary<string, object?>)SessionReport.Capture(t.World, 0).Values["turret"]!;
        Assert.Equal(ManageGame.OfflineName, report["user"]);
        Assert.Equal(gun.shots, report["shots"]);
        Assert.Equal(gun.hits, report["hits"]);
        Assert.Equal(gun.hot, report["heat"]);
        Assert.Equal(false, report["hot"]);

        t.Buttons.ShootTurret(false);
        int shots = gun.shots;
        // Two seconds outlast the 1.6 s that a hole stays, even for a hit made in the last frame
        // of firing.
        t.StepSeconds(2f);
        Assert.Equal(shots, gun.shots);
        Assert.False(gun.FlashShown);
        Assert.Equal(0, gun.HolesShown(0)); // gone 1.6 s after each hit
    }

    [Fact]
    public void A_manual_gun_never_fires_and_a_missing_bar_adds_nothing()
    {
        using var t = new PlayerTestWorld();
        Mount(t);
        var gun = Turret.Gun;
        // No bar has been assigned in this test, and that must read as a bonus of 0 and not fail.
        Assert.Equal(0f, gun.DamageBonus);
        gun.typeShoot = TypeShoot.Manual;
        t.Buttons.ShootTurret(true);
        t.StepSeconds(0.5f);
        Assert.Equal(0, gun.shots);
        Assert.True(gun.hot > 0f); // it still heats while held
    }

    [Fact]
    public void Heating_at_two_a_second_overheats_after_fifty_seconds_clicks_once_and_works_again_at_the_cool_mark()
    {
        using var t = new PlayerTestWorld();
        Mount(t);
        var gun = Turret.Gun;
        // Round rates make the times easy to follow: 100 / 2 is 50 s up to overheating, and
        // cooling loses one unit a second.
        gun.speedHot = 2f;
        gun.speedCold = 1f;
        gun.AmountHot = 40f;
        gun.CatchShoot(true);
        float held = 0f;
        // The limit of 60 s ends the loop if the gun never overheats, so the test fails and does
        // not hang.
        while (!gun.ishot && held < 60f)
        {
            gun.Step(0.1f);
            held += 0.1f;
        }
        Assert.InRange(held, 49.9f, 50.15f); // to within a step of float sums
        // The next frame answers the overheat with the dry click.
        Assert.Equal(0, gun.fails);
        gun.Step(0.1f);
        Assert.Equal(1, gun.fails);
        Assert.True(gun.smoke!.isPlaying);
        Assert.Equal(1, Turret.FailSounds(t.Mg.sm!));

        // Still held while it cools: no more clicks, heat falls at the cooling rate.
        for (int i = 0; i < 99; i++) gun.Step(0.1f);
        Assert.Equal(1, gun.fails);
        // The step that clicked and these 99 make 100 steps of 0.1 s, which is 10 s of cooling at
        // 1 a second: 100 - 10 = 90.
        Assert.Equal(90f, gun.hot, 0);
        Assert.True(gun.ishot);

        // A new press on the hot gun clicks again.
        gun.CatchShoot(false);
        // The trigger is released first, because the click answers a new press and holding on
        // stays silent.
        gun.CatchShoot(true);
        gun.Step(0.1f);
        Assert.Equal(2, gun.fails);

        // Ready again at the cool mark (40): from 90 that is 50 s of cooling.
        float cooled = 0.1f;
        // The count starts at 0.1 because the step that made the second click has already cooled
        // the gun by that much.
        while (gun.ishot && cooled < 60f)
        {
            gun.Step(0.1f);
            cooled += 0.1f;
        }
        Assert.InRange(cooled, 49.7f, 50.4f);
        Assert.False(gun.smoke.isPlaying);
        // The gun is ready at the first step at or below the mark, so the heat can lie only
        // slightly under 40.
        Assert.InRange(gun.hot, 39.8f, 40f);
    }

    [Fact]
    public void A_long_frame_at_the_top_clicks_once_and_the_heat_stays_within_bounds()
    {
        using var t = new PlayerTestWorld();
        Mount(t);
        var gun = Turret.Gun;
        gun.CatchShoot(true);
        gun.Step(30f); // one very long frame: far past 100
        // However long the frame, the heat stops at MaxHeat. That is above 100, so the gun stays
        // over the mark during the short steps below.
        Assert.Equal(shootTurret.MaxHeat, gun.hot);
        Assert.True(gun.ishot);
        for (int i = 0; i < 10; i++) gun.Step(0.01f); // still above 100 for a while
        // Ten steps above the mark with the trigger held give one click, not one for each step.
        Assert.Equal(1, gun.fails);
        gun.CatchShoot(false);
        // Far more cooling than there is heat to lose: the value stops at 0 and does not go
        // negative.
        gun.Step(500f);
        Assert.Equal(0f, gun.hot);
    }

    [Fact]
    public void A_gunner_who_dies_is_dismounted_through_the_leave_button_and_the_gun_is_free()
    {
        using var t = new PlayerTestWorld();
        Mount(t);
        t.Buttons.ShootTurret(true);
        // One step carries the pressed button to the gun, so that it is really firing when the
        // player dies.
        t.Step();
        Assert.True(Turret.Gun.disparando);
        // A single blow of 100 kills the player at once, without a wait.
        ManageEvent.eventos!.AttackPlayer.Invoke(100f, Vector3.Zero);
        Assert.True(t.Mg.ph!.muerto); // damage applies while manning, busy or not
        Assert.False(t.Buttons.shoot);
        // The fire button drops together with the death, while the dismounting goes through the
        // usual leaving sequence and needs this time.
        t.StepSeconds(0.4f);
        Assert.False(Turret.Get.isUseTurret);
        Assert.Equal("", Turret.Get.owner);
        Assert.False(Turret.Gun.disparando);
        Assert.False(t.Buttons.TurretPackShown);
        // Dead, the controls stay with the death screen.
        Assert.True(t.Buttons.block);
    }
}

/*
 * Checks when the player may act and how controlador handles landings, step turns, interactions
 * and its own reset. Most tests set flags or lift the avatar in a PlayerTestWorld, step, and then
 * read the controller, the animator integers aterrizar and rotarLR, or the call count of a Pickup
 * placed in the camera's aim. In aterrizar 2 stands for a soft landing, 1 for a hard one and 0 for
 * none. The remote-copy test joins two players through OnlineTestbed and works on Bea's game
 * inside her Do and In calls.
 */
namespace Nightrail.Game.Tests.player;

public class ControllerTests
{
    /// <summary>
    /// Counts its calls, so a test can tell one interaction from a repeated one.
    /// </summary>
    private sealed class Pickup : Behaviour, IInteractuable
    {
        public int times;
        public void Interactuar() => times++;
    }

    /// <summary>A box tagged "pickup" on the interaction layer, straight ahead of the camera.</summary>
    private static Pickup PlaceInteractable(PlayerTestWorld t, float distance = 2f, int layer = -1)
    {
        var cam = Camera.main!.transform;
        // Layer 0 is a real layer, so a negative value is what asks for the default: the lowest
        // layer in the layerPickUp mask.
        var go = new GameObject("can") { tag = controlador.TagPickup, layer = layer < 0 ? t.Control.layerPickUp.TrailingZeros() : layer };
        go.transform.position = cam.position + cam.forward * distance;
        go.AddComponent<BoxCollider>(c => c.size = new Vector3(0.6f, 0.6f, 0.6f));
        return go.AddComponent<Pickup>();
    }

    public static TheoryData<string> Flags => new() { "jump", "jumpObstacle", "haciendo", "haciendo1", "mascara", "cargando", "airborne" };

    [Theory]
    [MemberData(nameof(Flags))]
    public void The_player_is_free_to_act_only_with_every_flag_clear_and_on_the_ground(string flag)
    {
        using var t = new PlayerTestWorld();
        t.Step(20);
        var c = t.Control;
        // Proves that the player was free beforehand, so the later false can only come from the
        // one condition set below.
        Assert.True(c.FreeToAct);
        switch (flag)
        {
            case "jump": t.Buttons.jump = true; break;
            case "jumpObstacle": t.Buttons.jumpObstacle = true; break;
            case "haciendo": c.haciendo = true; break;
            case "haciendo1": c.haciendo1 = true; break;
            case "mascara": c.mascara = true; break;
            case "cargando": c.cargando = true; break;
            case "airborne": t.Avatar.transform.position += new Vector3(0, 3, 0); t.Step(); break;
        }
        Assert.False(c.FreeToAct);
    }

    [Fact]
    public void A_fall_ends_in_a_soft_landing_for_a_fifth_of_a_second_and_the_pitch_is_pulled_into_range()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        // Below the landing band, which starts at 5, so the landing has to pull the pitch up to
        // 10.
        t.Cam.angle.X = 2f;
        t.Avatar.transform.position += new Vector3(0, 1.5f, 0);
        t.Step();
        // One step after leaving the ground only onGround has changed; falling must be set by the
        // time the avatar lands.
        Assert.False(t.Control.falling);
        Assert.False(t.Anim.GetBool("onGround"));
        // Limits the wait to about 120 steps. If no landing comes, the loop ends and the
        // assertions after it fail, so the test can't hang.
        int frames = 0;
        while (t.Anim.GetInteger("aterrizar") != 2 && frames++ < 120) t.Step();
        Assert.True(t.Control.haciendo1);
        Assert.True(t.Control.falling);
        Assert.True(t.Cam.acoplarAngulo);
        Assert.Equal(10f, t.Cam.lookTo.X);
        // Just over the fifth of a second: the landing value, the busy flag and the pitch coupling
        // must all be gone by then.
        t.StepSeconds(0.22f);
        Assert.Equal(0, t.Anim.GetInteger("aterrizar"));
        Assert.False(t.Control.haciendo1);
        Assert.False(t.Cam.acoplarAngulo);
    }

    [Theory]
    [InlineData(3f, 1)]   // a short drop: soft
    [InlineData(-4f, 1)]  // no drop at all: soft
    [InlineData(6f, 0)]   // longer than the hard-landing height: hard
    public void A_copy_lands_hard_only_after_a_fall_longer_than_its_landing_height(float fell, int expectSoft)
    {
        using var t = new PlayerTestWorld();
        var sync = t.Avatar.GetComponent<DataMultiplayer>()!;
        t.Control.distanciaAterrizar = 5f;
        // The drop is the height where the fall started minus the present height. Against a
        // landing height of 5, a drop of 3 is soft and 6 is hard; -4 puts the start below the
        // avatar and counts as soft.
        sync.fallStart = t.Avatar.transform.position.Y + fell;
        sync.GroundRpc(true);
        Assert.Equal(expectSoft == 1 ? 2 : 1, t.Anim.GetInteger("aterrizar"));
        t.StepSeconds(0.25f);
        Assert.Equal(0, t.Anim.GetInteger("aterrizar"));
    }

    [Theory]
    [InlineData(9f, "Reposo", 2)]
    [InlineData(-9f, "Reposo", 1)]
    [InlineData(7.5f, "Reposo", 0)]
    [InlineData(9f, "ReposoAgachado", 2)]
    [InlineData(9f, "Caer", 0)]
    public void A_step_turn_starts_past_eight_and_only_from_the_ground_states(float accumulated, string state, int expected)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        if (state != "Reposo") t.Anim.Play(state);
        if (state == "ReposoAgachado") t.Buttons.crouch = true;
        // The accumulated turn is set directly. 9 starts a turn with rotarLR 2 and -9 one with 1;
        // 7.5 is under the threshold, and in the Caer state even 9 starts nothing.
        t.Control.valorRotacion = accumulated;
        t.Step();
        Assert.Equal(expected, t.Anim.GetInteger("rotarLR"));
        Assert.Equal(expected != 0, t.Control.estaRotando);
        if (expected == 0) return;
        t.StepSeconds(0.5f);
        Assert.False(t.Control.estaRotando);
        // The accumulated turn has to be used up as well, since a value still past eight would
        // start another step turn.
        Assert.Equal(0f, t.Control.valorRotacion);
        Assert.Equal(0, t.Anim.GetInteger("rotarLR"));
    }

    [Fact]
    public void The_aim_ray_shows_the_pick_up_button_and_the_button_hands_the_interaction_over_once()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var pickupButton = t.Buttons.GetPackBot(1)!.Press("pickup")!.button!.gameObject;
        Assert.False(pickupButton.activeSelf);
        var can = PlaceInteractable(t);
        t.Step();
        Assert.True(t.Control.interactuar);
        Assert.True(pickupButton.activeSelf);
        // PickUp only sets accion. The interaction itself happens in the next step, which also
        // clears accion, so one press is used once.
        t.Buttons.PickUp();
        Assert.True(t.Buttons.accion);
        t.Step();
        Assert.Equal(1, can.times);
        Assert.False(t.Buttons.accion);
        t.Step(3);
        Assert.Equal(1, can.times);

        // Layer 0 (a request in flight) is never tested by the ray.
        can.gameObject.layer = 0;
        t.Step();
        Assert.False(t.Control.interactuar);
        Assert.False(pickupButton.activeSelf);
    }

    [Theory]
    [InlineData(5, 1)]    // a quick tap
    [InlineData(18, 0)]   // held longer than the tap window
    public void A_tap_on_an_object_interacts_only_within_the_tap_window(int heldFrames, int expected)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var can = PlaceInteractable(t, 2.5f, layer: Layers.Interactable);
        // The tap position is worked out from the object's place in the world, so the finger lands
        // on it.
        var target = Camera.main!.WorldToScreenPoint(can.transform.position);
        t.Down(3, new Vector2(target.X, target.Y));
        // The length of the hold is all that differs between the two cases; the tap is judged once
        // the finger is lifted.
        t.Step(heldFrames);
        t.Up(3);
        t.Step(2);
        Assert.Equal(expected, can.times);
    }

    [Fact]
    public void A_tap_that_starts_on_a_button_does_not_interact()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var can = PlaceInteractable(t, 2.5f, layer: Layers.Interactable);
        var button = t.Buttons.GetPackBot(1)!.Press("jump")!.button!.rectTransform!;
        var at = button.screenPosition;
        // Put the object behind the button on screen.
        var ray = Camera.main!.ScreenPointToRay(at);
        can.transform.position = ray.GetPoint(2.5f);
        // Three frames are well inside the tap window, so only the button can be what keeps the
        // object from being reached.
        t.Down(3, at);
        t.Step(3);
        t.Up(3);
        t.Step(2);
        Assert.Equal(0, can.times);
    }

    [Fact]
    public void Reset_clears_every_flag_and_lock_it_names()
    {
        using var t = new PlayerTestWorld();
        var c = t.Control;
        // Everything that Reset must restore is first moved away from its resting value, so a
        // field it skipped would fail its assertion.
        c.Anim().SetBool("forceToStand", true);
        c.fuerzaRootPosition = 3f;
        c.restaurarRotacion = c.conRotacion = c.haciendo = c.haciendo1 = true;
        t.Buttons.block = t.Buttons.blockCrouch = true;
        c.pasos!.forzarPasos = true;
        t.Motor.isThrowingAway = t.Motor.noGravedad = true;
        t.Joystick.bloqueado = true;
        t.Cam.lookTo = new Vector2(0, 30f);
        // 390 and 30 are the same heading. After Reset the angle must read 30, without the extra
        // turn.
        t.Cam.angle.Y = 390f;
        c.Reset();
        Assert.False(c.anim!.GetBool("forceToStand"));
        Assert.Equal(1f, c.fuerzaRootPosition);
        Assert.False(c.restaurarRotacion || c.conRotacion || c.haciendo || c.haciendo1);
        Assert.False(t.Buttons.block || t.Buttons.blockCrouch);
        Assert.False(c.pasos.forzarPasos);
        Assert.False(t.Motor.isThrowingAway || t.Motor.noGravedad);
        Assert.False(t.Joystick.bloqueado);
        Assert.Equal(30f, t.Cam.angle.Y, 3);
    }

    [Fact]
    public void While_carrying_the_run_button_neither_lifts_the_blend_to_running_nor_the_sprint_layer()
    {
        using var t = new PlayerTestWorld();
        t.Control.cargando = true;
        t.Buttons.Correr(true);
        Assert.False(t.Buttons.run);
        t.Buttons.run = true; // even when forced on
        t.StepSeconds(1f);
        // Carrying has to hold the blend down by itself, because run was set past the refusal in
        // Correr. The small margin allows for a value that only approaches zero.
        Assert.True(t.Anim.GetFloat("RotarCaminar") < 0.05f);
        Assert.Equal(0f, t.Anim.GetFloat("correr"), 3);
    }

    [Fact]
    public void Walking_raises_footfalls_from_the_clips_and_standing_raises_none()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(1f);
        var steps = t.Avatar.GetComponent<step>()!;
        Assert.Equal(0, steps.stepsPlayed);
        t.Press("W");
        // Two seconds are about 1.8 cycles, or between three and four footfalls; the range leaves
        // room for the start of the walk.
        t.StepSeconds(2f);
        // A walk cycle of 1.1 s has two footfalls.
        Assert.InRange(steps.stepsPlayed, 2, 5);
    }

    [Fact]
    public void The_local_body_has_no_head_to_block_the_camera_and_the_copies_body_is_whole()
    {
        using var t = new PlayerTestWorld();
        var c = t.Control;
        Assert.DoesNotContain(c.malla[0], p => p.bone is FigureRig.Head or FigureRig.Neck or FigureRig.Chest or FigureRig.UpperArmR);
        Assert.Contains(c.malla[0], p => p.bone == FigureRig.FootL);
        Assert.Contains(c.malla[1], p => p.bone == FigureRig.Head);
        // Equal part counts tie the local avatar's body to malla[0], the set without a head, and
        // not to the whole set in malla[1].
        Assert.Equal(c.malla[0].Length, c.cuerpo!.PartCount);
        Assert.Equal(Layers.Player, t.Avatar.layer);
    }

    [Theory]
    [InlineData("none", 1)]
    [InlineData("dead", 0)]
    [InlineData("haciendo", 0)]
    [InlineData("mascara", 0)]
    [InlineData("untagged", 0)]
    public void An_interaction_reaches_the_object_only_from_a_living_free_player_and_a_tagged_collider(string guard, int expected)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var can = PlaceInteractable(t);
        var eye = Camera.main!.transform;
        // The hit is taken before the guard is applied. Whatever stops the interaction must
        // therefore be checked in Interactuar, not by the ray. For the untagged case the tag
        // changes after the hit, so it has to be read from the collider at the time of the call.
        Assert.True(Physics.Raycast(eye.position, eye.forward, out var hit, 3f, t.Control.layerPickUp, QueryTriggerInteraction.Collide));
        switch (guard)
        {
            case "dead": t.Mg.ph!.muerto = true; break;
            case "haciendo": t.Control.haciendo = true; break;
            case "mascara": t.Control.mascara = true; break;
            case "untagged": can.gameObject.tag = "Untagged"; break;
        }
        t.Control.Interactuar(hit);
        Assert.Equal(expected, can.times);
    }

    [Fact]
    public void A_sideways_swipe_while_idle_turns_the_body_and_plays_one_step_turn()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        float yaw = t.Avatar.transform.eulerAngles.Y;
        int turns = 0, direction = 0;
        bool turning = false;
        // Counts a turn only on the step where estaRotando goes from false to true, so a turn
        // lasting many steps counts once. The direction is taken at that moment because rotarLR
        // goes back to 0 when the turn ends.
        void Watch()
        {
            if (t.Control.estaRotando && !turning)
            {
                turns++;
                direction = t.Anim.GetInteger("rotarLR");
            }
            turning = t.Control.estaRotando;
        }
        var from = new Vector2(1400, 500);
        t.Down(0, from);
        t.Step();
        for (int i = 1; i <= 20; i++)
        {
            // The 600 px are spread evenly, 30 px a step, like a finger moving steadily.
            t.Move(0, from + new Vector2(600f * i / 20f, 0));
            t.Step();
            Watch();
        }
        t.Up(0);
        // Long enough for the smoothing and the step turn to finish. Watch keeps running so that a
        // second turn set off by the remaining motion would be counted.
        for (int i = 0; i < 90; i++)
        {
            t.Step();
            Watch();
        }
        Assert.NotEqual(yaw, t.Avatar.transform.eulerAngles.Y, 1);
        Assert.Equal(1, turns);
        Assert.Equal(2, direction); // to the right
        Assert.False(t.Control.estaRotando);
        Assert.InRange(t.Control.valorRotacion, -1f, 1f); // back at rest after the turn
    }

    [Theory]
    [InlineData(2f, 10f)]      // looking up past 5: pulled to 10
    [InlineData(70f, 59f)]     // looking down past 60: pulled to 59
    [InlineData(5f, null)]     // the band's edges and inside it are left free
    [InlineData(30f, null)]
    [InlineData(60f, null)]
    public void A_landing_pulls_the_pitch_into_its_band_and_leaves_it_free_inside(float pitch, float? pulledTo)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        t.Cam.angle.X = pitch;
        t.Avatar.transform.position += new Vector3(0, 1.5f, 0);
        t.Step();
        int frames = 0;
        while (t.Anim.GetInteger("aterrizar") != 2 && frames++ < 120) t.Step();
        // The coupling is set only for a pitch outside the band. 5 and 60 themselves belong to the
        // band and stay free.
        Assert.Equal(pulledTo is not null, t.Cam.acoplarAngulo);
        if (pulledTo is { } target)
        {
            Assert.Equal(target, t.Cam.lookTo.X);
            t.StepSeconds(0.15f);
            // Arrival is not required after 0.15 s, only progress: from 2 toward 10, the distance
            // must have dropped below 8.
            Assert.True(MathF.Abs(t.Cam.angle.X - target) < MathF.Abs(pitch - target), "the pitch moves toward the band");
        }
        else
        {
            t.StepSeconds(0.15f);
            Assert.Equal(pitch, t.Cam.angle.X, 3);
        }
    }

    [Fact]
    public void A_remote_copy_runs_no_ground_test_no_vault_detection_and_no_interaction_rays()
    {
        var bed = new online.OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        // Ana's avatar reaches Bea's game only after some steps, so the copy can't be looked up
        // until Bea counts two players.
        bed.RunUntil(() => bea.In(() => ManageGame.mg!.CantidadDeJugadores()) == 2, "Ana's copy");
        var copy = bea.In(() => ManageGame.mg!.GetPlayerByName(ana.Session!.playerName)!.GetComponent<controlador>()!);
        bea.Do(() =>
        {
            Assert.False(copy.IsLocal);
            copy.forceGrounded = true; // the ground test would pass at once
            // A fence right at the copy's feet and an object in front of its eyes.
            var foot = copy.posFoot!;
            var fence = new GameObject("fence") { tag = controlador.TagObstaculo, layer = Layers.Obstacle };
            fence.transform.position = foot.position + foot.forward * 0.6f;
            fence.AddComponent<BoxCollider>(c => c.size = new Vector3(3f, 2f, 0.2f));
            // The object sits under the main camera's aim, where the local player's rays find it.
            var eye = Camera.main!.transform;
            var go = new GameObject("can") { tag = controlador.TagPickup, layer = Layers.Interactable };
            go.transform.position = eye.position + eye.forward * 2f;
            go.AddComponent<BoxCollider>(c => c.size = new Vector3(0.6f, 0.6f, 0.6f));
            // Asks for a vault in Bea's game. With the fence in place, only the copy's being
            // remote should keep it from vaulting.
            ManageGame.mg!.inputMobile!.jumpObstacle = true;
        });
        bed.Steps(10);
        bea.Do(() =>
        {
            Assert.False(copy.isGrounded);
            Assert.False(copy.obstaculo);
            Assert.False(copy.preparado);
            Assert.False(copy.haciendo);
            Assert.False(copy.interactuar);
            Assert.Equal(0, copy.vaults);
            ManageGame.mg!.inputMobile!.jumpObstacle = false; // lets the local player act again
        });
        bed.Steps(5);
        bea.Do(() =>
        {
            // The counter-check: the local player does find the object, so the copy's false is not
            // due to an object out of reach.
            Assert.True(ManageGame.mg!.jugador!.GetComponent<controlador>()!.interactuar, "the local player's aim ray sees it");
            Assert.False(copy.interactuar);
        });
    }
}

internal static class TestExtensions
{
    public static Animator Anim(this controlador c) => c.anim!;
    /// <summary>
    /// Turns a layer mask into a layer number: mask 8 gives layer 3. With several bits set it gives
    /// the lowest layer, and an empty mask gives 32, which is no layer.
    /// </summary>
    public static int TrailingZeros(this int mask) => System.Numerics.BitOperations.TrailingZeroCount(mask);
}

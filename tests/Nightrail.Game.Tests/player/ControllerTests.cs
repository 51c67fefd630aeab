namespace Nightrail.Game.Tests.player;

public class ControllerTests
{
    private sealed class Pickup : Behaviour, IInteractuable
    {
        public int times;
        public void Interactuar() => times++;
    }

    /// <summary>A box tagged "pickup" on the interaction layer, straight ahead of the camera.</summary>
    private static Pickup PlaceInteractable(PlayerTestWorld t, float distance = 2f, int layer = -1)
    {
        var cam = Camera.main!.transform;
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
        t.Cam.angle.X = 2f;
        t.Avatar.transform.position += new Vector3(0, 1.5f, 0);
        t.Step();
        Assert.False(t.Control.falling);
        Assert.False(t.Anim.GetBool("onGround"));
        int frames = 0;
        while (t.Anim.GetInteger("aterrizar") != 2 && frames++ < 120) t.Step();
        Assert.True(t.Control.haciendo1);
        Assert.True(t.Control.falling);
        Assert.True(t.Cam.acoplarAngulo);
        Assert.Equal(10f, t.Cam.lookTo.X);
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
        t.Control.valorRotacion = accumulated;
        t.Step();
        Assert.Equal(expected, t.Anim.GetInteger("rotarLR"));
        Assert.Equal(expected != 0, t.Control.estaRotando);
        if (expected == 0) return;
        t.StepSeconds(0.5f);
        Assert.False(t.Control.estaRotando);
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
        var target = Camera.main!.WorldToScreenPoint(can.transform.position);
        t.Down(3, new Vector2(target.X, target.Y));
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
        c.Anim().SetBool("forceToStand", true);
        c.fuerzaRootPosition = 3f;
        c.restaurarRotacion = c.conRotacion = c.haciendo = c.haciendo1 = true;
        t.Buttons.block = t.Buttons.blockCrouch = true;
        c.pasos!.forzarPasos = true;
        t.Motor.isThrowingAway = t.Motor.noGravedad = true;
        t.Joystick.bloqueado = true;
        t.Cam.lookTo = new Vector2(0, 30f);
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
        Assert.Equal(c.malla[0].Length, c.cuerpo!.PartCount);
        Assert.Equal(Layers.Player, t.Avatar.layer);
    }
}

internal static class TestExtensions
{
    public static Animator Anim(this controlador c) => c.anim!;
    public static int TrailingZeros(this int mask) => System.Numerics.BitOperations.TrailingZeroCount(mask);
}

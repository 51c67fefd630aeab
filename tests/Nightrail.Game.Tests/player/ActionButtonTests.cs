/*
 * Checks what the on-screen action buttons do with a press: which flags they set, which presses
 * they refuse and how the button then looks. Each test builds its own PlayerTestWorld, calls the
 * button methods directly and advances the game with Step or StepSeconds where an effect needs
 * frames to appear. Refusals are provoked by setting flags on the buttons or on the controller by
 * hand. Button looks are read through GetPackBot, where pack 1 holds the on-foot buttons and pack
 * 2 the turret's.
 */
namespace Nightrail.Game.Tests.player;

public class ActionButtonTests
{
    [Fact]
    public void A_jump_holds_its_window_for_a_fifth_of_a_second_and_the_avatar_leaves_the_ground()
    {
        using var t = new PlayerTestWorld();
        t.Buttons.Saltar();
        Assert.True(t.Buttons.jump);
        Assert.Equal(1, t.Buttons.jumps);
        // The height is read after six steps, while the avatar is still rising or in the air; jump
        // is read only after a further 0.15 s, when its window must be over.
        t.Step(6);
        Assert.True(t.Avatar.transform.position.Y > 0.2f);
        t.StepSeconds(0.15f);
        Assert.False(t.Buttons.jump);
    }

    /// <summary>
    /// Each name must have a case in the switch below. A name without one would leave the player
    /// free, the jump would start and the test would fail.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "crouch", "haciendo", "haciendo1", "cargando", "estaRotando", "block", "airborne" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void No_plain_jump_starts_while_crouched_busy_carrying_turning_blocked_or_in_the_air(string blocker)
    {
        using var t = new PlayerTestWorld();
        var c = t.Control;
        switch (blocker)
        {
            case "crouch": t.Buttons.crouch = true; break;
            case "haciendo": c.haciendo = true; break;
            case "haciendo1": c.haciendo1 = true; break;
            case "cargando": c.cargando = true; break;
            case "estaRotando": c.estaRotando = true; break;
            case "block": t.Buttons.block = true; break;
            // Being airborne is not a flag to set: the avatar is lifted 3 units, and one step must
            // run so that the ground state is worked out again before the jump is asked for.
            case "airborne": t.Avatar.transform.position += new Vector3(0, 3, 0); t.Step(); break;
        }
        t.Buttons.Saltar();
        Assert.False(t.Buttons.jump);
        Assert.Equal(0, t.Buttons.jumps);
    }

    [Fact]
    public void Crouching_toggles_the_request_at_once_and_the_applied_state_follows_after_the_mask()
    {
        using var t = new PlayerTestWorld();
        var b = t.Buttons;
        // The mask is set before the request, so presionado changes at once while crouch has to
        // stay false through the five steps.
        t.Control.mascara = true;
        b.Agacharse();
        Assert.True(b.presionado);
        t.Step(5);
        Assert.False(b.crouch);
        // Pressing again while masked: only the last request applies.
        b.Agacharse();
        // The three presses take presionado through true, false and true, so crouch must end up
        // true once the mask is lifted.
        b.Agacharse();
        t.Control.mascara = false;
        t.Step(2);
        Assert.True(b.crouch);
        Assert.True(t.Control.haciendo1);
        t.StepSeconds(0.35f);
        Assert.False(t.Control.haciendo1);
        Assert.True(t.Anim.GetBool("agachado"));
        Assert.Equal("ReposoAgachado", t.Anim.GetCurrentState(0).State!.name);
    }

    [Fact]
    public void Running_is_refused_while_crouched_and_the_run_button_stays_released()
    {
        using var t = new PlayerTestWorld();
        var b = t.Buttons;
        b.Agacharse();
        // The crouch has to be applied, not just requested, before running is asked for.
        t.Step(2);
        b.Correr(true);
        Assert.False(b.run);
        Assert.Equal(b.GetPackBot(1)!.Press("run")!.alphaNormal, b.GetPackBot(1)!.Press("run")!.button!.color.a);
        // No step runs between standing up and the next Correr, so ForceToStand has to take effect
        // within the call.
        b.ForceToStand();
        b.Correr(true);
        Assert.True(b.run);
        Assert.Equal(b.GetPackBot(1)!.Press("run")!.alphaPress, b.GetPackBot(1)!.Press("run")!.button!.color.a);
    }

    [Fact]
    public void Crouch_is_refused_while_running_blocked_or_with_the_crouch_lock_held()
    {
        using var t = new PlayerTestWorld();
        var b = t.Buttons;
        b.Correr(true);
        b.Agacharse();
        Assert.False(b.presionado);
        b.Correr(false);
        b.block = true;
        b.Agacharse();
        Assert.False(b.presionado);
        b.block = false;
        b.Agacharse();
        t.Step(2);
        // The player is already crouched here, so a refused toggle shows as presionado staying
        // true; an accepted one would turn it false.
        b.blockCrouch = true;
        b.Agacharse();
        Assert.True(b.presionado);
    }

    [Fact]
    public void The_turret_pack_replaces_the_on_foot_buttons_and_back()
    {
        using var t = new PlayerTestWorld();
        var b = t.Buttons;
        var jump = b.GetPackBot(1)!.Press("jump")!.button!.gameObject;
        var shoot = b.GetPackBot(2)!.Press("shoot")!.button!.gameObject;
        Assert.True(jump.activeSelf);
        Assert.False(shoot.activeSelf);
        b.SetActivePack(true, 2);
        Assert.False(jump.activeSelf);
        Assert.True(shoot.activeSelf);
        // The block stays set to the end of the test, so the change back to pack 1 is also shown
        // to work while blocked.
        b.block = true;
        b.ShootTurret(true);
        Assert.False(b.shoot);
        b.SetActivePack(true, 1);
        Assert.True(jump.activeSelf);
        Assert.False(shoot.activeSelf);
    }

    [Fact]
    public void While_blocked_the_pick_up_button_keeps_its_released_look_and_a_release_still_restores_it()
    {
        using var t = new PlayerTestWorld();
        var b = t.Buttons;
        var pickup = b.GetPackBot(1)!.Press("pickup")!;
        b.block = true;
        b.PickUpAlpha(true);
        Assert.Equal(pickup.alphaNormal, pickup.button!.color.a);
        b.block = false;
        b.PickUpAlpha(true);
        Assert.Equal(pickup.alphaPress, pickup.button.color.a);
        b.block = true; // blocked while held down
        b.PickUpAlpha(false);
        Assert.Equal(pickup.alphaNormal, pickup.button.color.a);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]   // blocked: the gun hears a release
    public void The_fire_button_always_tells_the_turret_what_it_holds(bool blocked, bool heard)
    {
        using var t = new PlayerTestWorld();
        var told = new List<bool>();
        ManageEvent.eventos!.ShootTurret.AddListener(told.Add);
        t.Buttons.SetActivePack(true, 2);
        t.Buttons.block = blocked;
        t.Buttons.ShootTurret(true);
        // Exactly one call is expected. A blocked press is passed on as false and is not dropped.
        Assert.Equal([heard], told);
        Assert.Equal(heard, t.Buttons.shoot);
        var shoot = t.Buttons.GetPackBot(2)!.Press("shoot")!;
        Assert.Equal(heard ? shoot.alphaPress : shoot.alphaNormal, shoot.button!.color.a);
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("already", true)]
    [InlineData("haciendo", false)]
    [InlineData("cargando", false)]
    public void Forcing_a_crouch_applies_unless_the_player_is_busy_or_carrying(string state, bool crouched)
    {
        using var t = new PlayerTestWorld();
        var b = t.Buttons;
        switch (state)
        {
            // The wait lets the crouch transition end, so haciendo1 is clear before the counting
            // below starts.
            case "already": b.Agacharse(); t.StepSeconds(0.4f); break;
            case "haciendo": t.Control.haciendo = true; break;
            case "cargando": t.Control.cargando = true; break;
        }
        // Counts the steps on which haciendo1 is set, not separate transitions: one crouch from
        // standing covers all three steps and gives 3.
        int transitions = 0;
        b.ForceCrouch();
        for (int i = 0; i < 3; i++)
        {
            t.Step();
            if (t.Control.haciendo1) transitions++;
        }
        Assert.Equal(crouched, b.presionado);
        Assert.Equal(crouched, b.crouch);
        Assert.Equal(state == "none" ? 3 : 0, transitions); // already crouched: no second transition
        var button = b.GetPackBot(1)!.Press("crouch")!;
        Assert.Equal(crouched ? button.alphaPress : button.alphaNormal, button.button!.color.a);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Leaving_the_turret_is_refused_while_the_buttons_are_blocked(bool blocked, int told)
    {
        using var t = new PlayerTestWorld();
        int heard = 0;
        ManageEvent.eventos!.LeaveTurret.AddListener(() => heard++);
        t.Buttons.block = blocked;
        t.Buttons.LeaveTurret();
        Assert.Equal(told, heard);
    }
}

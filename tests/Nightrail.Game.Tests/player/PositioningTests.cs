/*
 * Drives the service that walks, carries or turns the player to a target, using the full player
 * set up by PlayerTestWorld. A test first stores target and settings with Parametros, then starts
 * a mode with one of the Ajustar calls, steps frames and watches two flags: listo, which reports
 * readiness, and seguir, which keeps the carrying going. Those flags are independent, so a follow
 * has to be ended by clearing seguir. Control.Reset then releases the player's busy state,
 * haciendo.
 */
namespace Nightrail.Game.Tests.player;

public class PositioningTests
{
    private static Posicionar Service(PlayerTestWorld t) => t.Mg.posicionar!;

    /// <summary>
    /// The offset counts from the avatar's position at the time of the call, so the target does not
    /// move along with the player afterwards.
    /// </summary>
    private static Transform Target(PlayerTestWorld t, Vector3 offset)
    {
        var go = new GameObject("target");
        go.transform.position = t.Avatar.transform.position + offset;
        return go.transform;
    }

    /// <summary>
    /// Height is dropped because targets may hang above the floor: one placed 2 units up still
    /// counts as reached when X and Z agree.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Theory]
    [InlineData(0.15f, false)]
    [InlineData(1.5f, true)]
    public void A_walk_reaches_its_point_on_the_players_floor_with_footsteps_only_when_it_has_a_way_to_go(float distance, bool steps)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var p = Service(t);
        // The factors 0.6 and 0.8 form a unit vector, so the flat distance equals the parameter:
        // 1.5 gives (0.9, 1.2), whose length is 1.5. The extra 2 units of height must not lift the
        // player, which the later height check confirms.
        var target = Target(t, new Vector3(distance * 0.6f, 2f, distance * 0.8f));
        float height = t.Avatar.transform.position.Y;
        int before = t.Control.pasos!.stepsPlayed;
        p.Parametros(target, 2f, new Vector2(10f, 0f), 1f);
        p.AjustarPosicion(lockJoyStick: true);
        Assert.True(t.Control.haciendo);
        Assert.True(t.Anim.GetBool("forceToStand"));
        Assert.True(t.Joystick.bloqueado);
        // The frame cap turns a walk that never finishes into a failed assertion instead of an
        // endless loop.
        int frames = 0;
        while (!p.listo && frames++ < 200) t.Step();
        Assert.True(p.listo);
        Assert.InRange(frames, 1, distance < 0.2f ? 60 : 150);
        Assert.InRange(Flat(t.Avatar.transform.position, target.position), 0f, 0.03f);
        Assert.Equal(height, t.Avatar.transform.position.Y, 1);
        Assert.False(t.Control.forzarCaminar);
        Assert.Equal(steps, t.Control.pasos.stepsPlayed > before);
        if (!steps) Assert.Equal(0f, t.Anim.GetFloat(t.Control.parametro), 3);
        p.mirar = false;
        t.Control.Reset();
        Assert.False(t.Control.haciendo);
    }

    [Fact]
    public void A_walk_that_never_closes_in_gives_up_after_three_seconds()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var p = Service(t);
        var target = Target(t, new Vector3(0, 0, 3f));
        p.Parametros(target, 0.05f, Vector2.Zero, 1f);
        p.AjustarPosicion(lockJoyStick: false);
        float started = Time.time;
        // The 5 second limit lies beyond the timeout, so a walk that fails to give up ends the
        // loop with listo still false.
        while (!p.listo && Time.time - started < 5f)
        {
            target.position += new Vector3(0, 0, 0.05f); // it runs away
            t.Step();
        }
        Assert.True(p.listo);
        Assert.InRange(Time.time - started, Posicionar.WalkTimeout - 0.05f, Posicionar.WalkTimeout + 0.1f);
    }

    [Fact]
    public void The_follow_is_ready_after_two_seconds_out_of_reach_but_carries_the_player_until_it_is_cleared()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var p = Service(t);
        // So slow a start that the far target is still out of reach when the deadline comes.
        var target = Target(t, new Vector3(-10f, 3f, 0f));
        float height = t.Avatar.transform.position.Y;
        p.Parametros(target, 0.02f, Vector2.Zero, 0f);
        p.AjustarSeguir(lockJoystick: false, conRotacion: false, multiplayer: false, useVectorY: false, parametros: "", fuerzaAnimMultiplayer: 1f);
        Assert.False(p.listo);
        Assert.True(p.seguir);
        Assert.False(t.Motor.noGravedad); // the height is left to gravity
        float started = Time.time;
        while (!p.listo) t.Step();
        Assert.InRange(Time.time - started, Posicionar.FollowDeadline - 0.05f, Posicionar.FollowDeadline + 0.05f);
        var at = t.Avatar.transform.position;
        Assert.True(Flat(at, target.position) > 0.3f, "the deadline, not the arrival, made it ready");
        // Readiness only tells the caller it may go on. Since seguir is still set, another 30
        // frames must bring the player visibly closer to the target.
        t.Step(30);
        Assert.True(Flat(t.Avatar.transform.position, at) > 0.3f, "still carried after the ready flag");
        Assert.Equal(height, t.Avatar.transform.position.Y, 1);
        // The reference position is taken one step after the flag is cleared, and only then is the
        // target moved. Any later drift beyond 0.05 would mean the player is still being carried.
        p.seguir = false;
        t.Step();
        at = t.Avatar.transform.position;
        target.position += new Vector3(-5f, 0, 0);
        t.Step(30);
        Assert.InRange(Flat(t.Avatar.transform.position, at), 0f, 0.05f);
        t.Control.Reset();
    }

    /// <summary>
    /// The pairs cross the 0/360 seam in both directions, and 170 to 200 crosses 180, where signed
    /// angles flip. From 10 to 350 the short way is 20 degrees and the long way 340.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, false)]
    [InlineData(350f, 10f, false)]
    [InlineData(170f, 200f, false)]
    [InlineData(10f, 350f, true)]
    [InlineData(340f, 20f, true)]
    public void A_turn_to_the_target_yaw_takes_the_short_way(float fromYaw, float toYaw, bool glide)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var p = Service(t);
        // The target stands on the player's own spot, so turning is the only work left.
        var target = Target(t, Vector3.Zero);
        t.Avatar.transform.eulerAngles = new Vector3(0, fromYaw, 0);
        p.Parametros(target, 0f, new Vector2(0f, toYaw), 1f);
        if (glide) p.AjustarSeguirCamino(lockJoystick: false);
        else p.AjustarSeguir(lockJoystick: false, conRotacion: true, multiplayer: false, useVectorY: false, parametros: "", fuerzaAnimMultiplayer: 1f);
        float shortWay = MathF.Abs(Mathf.DeltaAngle(fromYaw, toYaw));
        for (int i = 0; i < 90; i++)
        {
            t.Step();
            float yaw = t.Avatar.transform.eulerAngles.Y;
            // Checking the end yaw alone would miss a turn the wrong way round. Distance from the
            // starting yaw is therefore limited on each frame: for 10 to 350 the limit is 20.5
            // degrees, while a long turn would pass 180, which is 170 degrees away.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(fromYaw, yaw)) <= shortWay + 0.5f, $"yaw {yaw} went the long way at frame {i}");
        }
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(t.Avatar.transform.eulerAngles.Y, toYaw)), 0f, 0.5f);
        p.seguir = false;
        t.Control.Reset();
    }

    [Fact]
    public void Carrying_the_player_costs_no_garbage_a_frame()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var p = Service(t);
        var target = Target(t, new Vector3(0, 0, 1f));
        p.Parametros(target, 0.5f, new Vector2(0f, 90f), 0.5f);
        p.AjustarSeguir(lockJoystick: false, conRotacion: true, multiplayer: false, useVectorY: false, parametros: "", fuerzaAnimMultiplayer: 1f);
        // These steps run before measuring so that the cost of starting the follow stays out of
        // the count.
        t.Step(10);
        long Round()
        {
            long total = 0;
            for (int frame = 0; frame < 60; frame++)
            {
                // The target moves out for ten frames and back for ten, three times in 60 frames,
                // so a round ends about where it began and can be repeated. The move happens
                // before the counter is read, which leaves only the step itself measured.
                target.position += new Vector3(frame % 20 < 10 ? 0.01f : -0.01f, 0, 0);
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                t.Step();
                total += GC.GetAllocatedBytesForCurrentThread() - allocated;
            }
            return total;
        }
        long fewest = SteadyState.FewestBytes(Round);
        // A follow that had ended would also allocate nothing, so the flag is checked to show that
        // the player was still being carried.
        Assert.True(p.seguir);
        Assert.Equal(0, fewest);
        p.seguir = false;
        t.Control.Reset();
    }

    [Fact]
    public void Without_a_target_no_mode_starts()
    {
        using var t = new PlayerTestWorld();
        var p = Service(t);
        // With a null target both start calls must return without claiming the player. No step is
        // taken, so the refusal has to happen, and be logged, inside the calls themselves.
        p.Parametros(null, 1f, Vector2.Zero, 1f);
        p.AjustarPosicion(lockJoyStick: false);
        p.AjustarSeguir(false, false, false, false, "", 1f);
        Assert.False(t.Control.haciendo);
        Assert.False(p.seguir);
        Assert.True(t.Log.Contains("no target"));
    }
}

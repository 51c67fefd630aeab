/*
 * Drives the footstep component step inside a simulated player world and checks which ground's
 * clips it plays, how loud they are and how soon another footfall may sound. The tests either let
 * the world's frames run or call PlayStep, ReproducirSonido and ForceStep by hand, then read
 * stepsPlayed for the sounds made and duracion for the time until which ordinary steps are held
 * back. Ground is chosen by the tag of what lies under the avatar, so a slab has to be laid before
 * time is stepped. The last class instead measures the memory allocated per frame while footsteps,
 * a lightning flash and a waiting ambience run together.
 */
namespace Nightrail.Game.Tests.player;

public class FootstepTests
{
    /// <summary>A slab of some ground, its top clear of the rolling ground around, with the player set on it.</summary>
    private static void Slab(PlayerTestWorld t, string tag)
    {
        var p = t.Avatar.transform.position;
        var go = new GameObject("slab " + tag) { tag = tag, layer = Layers.Default };
        // The box is 1 high and centred 0.2 below the avatar's position, so its top comes to p.Y +
        // 0.3. Lifting the avatar by 0.35 then leaves it 0.05 above the slab instead of sunk into
        // it; change one of these numbers and the others must follow.
        go.transform.position = new Vector3(p.X, p.Y - 0.2f, p.Z);
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(30f, 1f, 30f));
        t.Avatar.transform.position = p + new Vector3(0f, 0.35f, 0f);
    }

    private static step Steps(PlayerTestWorld t) => t.Avatar.GetComponent<step>()!;
    private static AudioSource Feet(PlayerTestWorld t) => Steps(t).source!;

    [Theory]
    [InlineData(FootstepSounds.Gravel)]
    [InlineData(FootstepSounds.Wood)]
    [InlineData(FootstepSounds.Stone)]
    [InlineData(FootstepSounds.Dirt)]
    [InlineData(FootstepSounds.Floor)]
    public void Walking_on_a_ground_plays_that_grounds_steps_at_the_feet(string ground)
    {
        using var t = new PlayerTestWorld();
        Assert.Equal(FootstepSounds.Grass, Steps(t).groundTag); // the map's open ground
        Slab(t, ground);
        t.Press("W");
        // Two seconds of walking must give at least two footfalls, which the lower bound on
        // stepsPlayed below relies on. The slab reaches 15 units each way from the start.
        t.StepSeconds(2f);
        var s = Steps(t);
        Assert.Equal(ground, s.groundTag);
        var set = SoundBank.List(FootstepSounds.ListName(ground));
        Assert.Equal(set, s.sonido);
        Assert.True(s.stepsPlayed >= 2);
        Assert.Contains(Feet(t).clip, set);
        Assert.Equal(step.StandingVolume, Feet(t).volume);
        Assert.True(Vector3.Distance(Feet(t).transform.position, s.startPos) < 0.01f);
    }

    [Fact]
    public void A_surface_no_set_lists_keeps_the_last_grounds_sounds()
    {
        using var t = new PlayerTestWorld();
        Slab(t, "carpet");
        // Half a second on the slab gives the ground check time to see the unknown tag. The tag
        // and the clip list are both checked, since changing only one would leave them describing
        // different grounds.
        t.StepSeconds(0.5f);
        Assert.Equal(FootstepSounds.Grass, Steps(t).groundTag);
        Assert.Equal(SoundBank.List(FootstepSounds.ListName(FootstepSounds.Grass)), Steps(t).sonido);
    }

    [Fact]
    public void Two_footfalls_closer_than_the_walk_delay_sound_once_and_a_run_step_waits_the_run_delay()
    {
        using var t = new PlayerTestWorld();
        var s = Steps(t);
        int before = s.stepsPlayed;
        // Both calls fall in the same frame, so the second comes before duracion and is dropped.
        s.ReproducirSonido(0.8f, s.startPos, isWalk: true, forcePlay: false);
        s.ReproducirSonido(0.8f, s.startPos, isWalk: true, forcePlay: false);
        Assert.Equal(before + 1, s.stepsPlayed);
        // At 0.8 of the walk delay even a run step is refused, because the wait was set by the
        // step that sounded and not by the one now asking. A further 0.3 makes 1.1 walk delays in
        // all, so the same call goes through and sets the shorter or longer wait of a run.
        t.StepSeconds(s.delayWalk * 0.8f);
        s.ReproducirSonido(0.8f, s.startPos, isWalk: false, forcePlay: false);
        Assert.Equal(before + 1, s.stepsPlayed);
        t.StepSeconds(s.delayWalk * 0.3f);
        s.ReproducirSonido(0.8f, s.startPos, isWalk: false, forcePlay: false);
        Assert.Equal(before + 2, s.stepsPlayed);
        Assert.Equal(Time.time + s.delayRun, s.duracion, 4);
    }

    [Fact]
    public void Standing_still_or_turning_on_the_spot_plays_no_steps()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(1f);
        var s = Steps(t);
        // Counted after the first second, so only the two PlayStep calls below can change the
        // result.
        int before = s.stepsPlayed;
        t.Anim.SetFloat("RotarCaminar", 0.5f);
        s.PlayStep(0);
        t.Anim.SetFloat("RotarCaminar", 1f); // a walk blend, but the stick is at rest
        s.PlayStep(0);
        Assert.Equal(before, s.stepsPlayed);
    }

    [Theory]
    [InlineData(1f, 0.25f, false)]  // a walk blend, the stick inside its dead zone
    [InlineData(1f, 0.35f, true)]   // a walk blend, the stick pushed
    [InlineData(0.85f, 1f, false)]  // turning on the spot: below the walk blend
    [InlineData(1.5f, 1f, false)]   // between walking and running
    [InlineData(2f, 0f, true)]      // running plays whatever the stick says
    public void A_footfall_sounds_only_in_the_walk_or_run_blend_and_a_walk_only_with_the_stick_pushed(float blend, float stick, bool plays)
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(1f);
        var s = Steps(t);
        int before = s.stepsPlayed;
        t.Anim.SetFloat("RotarCaminar", blend);
        // The stick is written straight into the joystick and PlayStep follows with no frame
        // between, so no input update can overwrite the value first. The walk cases at 0.25 and
        // 0.35 put the stick's threshold between those two.
        t.Joystick.position = new Vector2(0f, stick);
        s.PlayStep(blend > 1.8f ? 1 : 0);
        Assert.Equal(plays ? before + 1 : before, s.stepsPlayed);
    }

    [Fact]
    public void A_crouch_forces_one_step_and_the_next_footfall_waits_for_it()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(1f);
        var s = Steps(t);
        int before = s.stepsPlayed;
        t.Buttons.Agacharse();
        // The count goes up only when another frame is about to run, so on leaving the loop it
        // equals the frames stepped until the sound. The limit of 60 ends the loop if no step ever
        // comes, and the assertion after it then fails.
        int frames = 0;
        while (s.stepsPlayed == before && frames++ < 60) t.Step();
        Assert.Equal(before + 1, s.stepsPlayed);
        Assert.InRange(frames * PlayerTestWorld.Dt, 0.28f, 0.34f); // once the crouch has settled
        // A forced step sets its own wait, delayRun / 1.5, in place of the walk or run delay. The
        // ordinary step asked for next falls inside that wait and is dropped.
        Assert.Equal(Time.time + s.delayRun / 1.5f, s.duracion, 4);
        s.ReproducirSonido(s.volumen, s.startPos, isWalk: true, forcePlay: false);
        Assert.Equal(before + 1, s.stepsPlayed);
        // The extra 0.02 seconds carries the clock past the wait despite frame rounding, so the
        // last call is free to sound.
        t.StepSeconds(s.delayRun / 1.5f + 0.02f);
        Assert.Equal(before + 1, s.stepsPlayed); // no more than the one forced step
        s.ReproducirSonido(s.volumen, s.startPos, isWalk: true, forcePlay: false);
        Assert.Equal(before + 2, s.stepsPlayed);
    }

    [Fact]
    public void A_forced_step_plays_through_the_sound_manager_with_the_templates_distances_and_holds_the_next_step_back()
    {
        using var t = new PlayerTestWorld();
        t.StepSeconds(0.5f);
        var s = Steps(t);
        var sm = t.Mg.sm!;
        int alive = sm.Alive.Count;
        // No frame is stepped between this call and the checks, so the new source is still the
        // last in Alive and Time.time is still the moment duracion was reckoned from.
        s.ForceStep(step.ForcedVolume);
        var sound = sm.Alive.Last();
        Assert.Equal(alive + 1, sm.Alive.Count);
        // The "global" source serves as the template: a forced step has to take its near and far
        // distances from there, while its volume comes from the argument.
        var global = sm.sourcesDic["global"];
        Assert.Equal(global.minDistance, sound.minDistance);
        Assert.Equal(global.maxDistance, sound.maxDistance);
        Assert.Equal(step.ForcedVolume, sound.volume);
        Assert.Contains(sound.clip, s.sonido);
        Assert.Equal(Time.time + s.delayRun / 1.5f, s.duracion, 4);
        int played = s.stepsPlayed;
        s.ReproducirSonido(0.8f, s.startPos, isWalk: true, forcePlay: false);
        Assert.Equal(played, s.stepsPlayed);
    }

    [Fact]
    public void Crouching_quietens_the_steps_and_standing_brings_them_back()
    {
        using var t = new PlayerTestWorld();
        // The flag is set directly, without the crouch button's own action, so this covers only
        // how the volume follows the flag over the next frames.
        t.Buttons.crouch = true;
        t.Step(2);
        Assert.Equal(step.CrouchedVolume, Steps(t).volumen);
        t.Buttons.crouch = false;
        t.Step(2);
        Assert.Equal(step.StandingVolume, Steps(t).volumen);
    }

    [Fact]
    public void A_copy_steps_with_its_own_crouch_not_the_local_players()
    {
        using var t = new PlayerTestWorld();
        var copy = PlayerRig.Build("copy", Genero.Female, Color.white, Color.white);
        copy.transform.position = t.Avatar.transform.position + new Vector3(3f, 0f, 0f);
        copy.GetComponent<controlador>()!.BecomeCopy();
        var copySteps = copy.GetComponent<step>()!;
        var copyAnim = copy.GetComponent<Animator>()!;
        t.Buttons.crouch = true; // the local player crouches, the copy stands
        t.Step(3);
        // The copy's crouch is set through its own animator and the local player's through the
        // buttons. Giving them opposite values, then swapping them, is what shows that neither
        // follows the other; one order alone would also pass if the copy's volume were fixed at
        // standing.
        copyAnim.SetBool("agachado", false);
        t.Step();
        Assert.True(copySteps.onGround);
        Assert.Equal(step.StandingVolume, copySteps.volumen);
        Assert.Equal(step.CrouchedVolume, Steps(t).volumen);
        t.Buttons.crouch = false;
        copyAnim.SetBool("agachado", true); // and now the other way round
        t.Step();
        Assert.Equal(step.CrouchedVolume, copySteps.volumen);
        Assert.Equal(step.StandingVolume, Steps(t).volumen);
        // A copy never forces steps of its own: its owner's client does.
        int played = copySteps.stepsPlayed;
        copySteps.ForceStep(step.ForcedVolume);
        Assert.Equal(played, copySteps.stepsPlayed);
    }
}

public class AmbienceFrameTests
{
    [Fact]
    public void Footsteps_under_a_flashing_storm_with_ambience_waiting_cost_no_garbage_a_frame()
    {
        using var t = new PlayerTestWorld();
        var storm = new GameObject("storm");
        storm.AddComponent<AudioSource>();
        foreach (var name in (ReadOnlySpan<string>)["cloud", "bolt", "pivot", "light"])
        {
            var child = new GameObject(name);
            child.transform.SetParent(storm.transform);
            if (name is "cloud" or "bolt") child.AddComponent<MeshRenderer>(r => { r.mesh = MeshShapes.Box(1, 1, 1); r.sharedMaterial = new Material(name); });
            if (name == "light") child.AddComponent<Light>();
        }
        var flash = storm.AddComponent<rayo>(r =>
        {
            LightningRig.Curves(r);
            // With auto off the flash is started by hand below, so its timing does not depend on
            // the storm.
            r.auto = false;
            r.tiempo = new Vector2(0.2f, 0.2f); // five seconds a flash: every measured frame is mid-flash
        });
        new GameObject("ambience").AddComponent<RandomSound>(r => { r.sonido = [SoundBank.Get("distant owls 1")]; r.timeInterval = 60f; });
        // Standing: walking itself costs a little elsewhere; the footfalls are played by hand, as the clips would.
        var steps = t.Avatar.GetComponent<step>()!;
        t.StepSeconds(1f);
        flash.HandleRelampago(true);
        t.Step(3);
        int before = steps.stepsPlayed;
        // Adds up what this thread allocates over 60 frames, with a footfall asked for at frames
        // 0, 20 and 40. The counter is read inside the loop on both sides of the work, so only the
        // step call and the frame are measured.
        long Round()
        {
            long total = 0;
            for (int frame = 0; frame < 60; frame++)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                if (frame % 20 == 0) steps.ReproducirSonido(steps.volumen, steps.startPos, isWalk: true, forcePlay: false);
                t.Step();
                total += GC.GetAllocatedBytesForCurrentThread() - allocated;
            }
            return total;
        }
        long fewest = SteadyState.FewestBytes(Round);
        // These two checks keep the zero honest: the flash must still be running, and six
        // footfalls, two full rounds at three each, must really have sounded. Without them an idle
        // scene would pass as well.
        Assert.True(flash.ejecutar);
        Assert.True(steps.stepsPlayed - before >= 6);
        Assert.Equal(0, fewest);
    }
}

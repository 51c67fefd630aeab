/*
 * Checks two sources of game sound in a booted world: RandomSound, which plays clips in a loop
 * with pauses between them, and SoundNpc, which plays a clip from a named pack on request. The
 * ambience tests step frame by frame and read the played counter to measure gaps, the opening
 * sound, the event list and stopping. The pack tests call the component and at once look at the
 * newest entry in the sound manager's Alive list. Both need BootToGame first, because the sound
 * manager is reached through ManageGame.mg.
 */
namespace Nightrail.Game.Tests.audio;

public class AmbienceTests
{
    private static GameTestWorld Booted()
    {
        var w = new GameTestWorld();
        w.BootToGame();
        return w;
    }

    /// <summary>
    /// Two is the fewest clips with which a rule against repeats can be seen. The tests also use
    /// the array to recognise their own sounds among those alive.
    /// </summary>
    private static readonly AudioClip[] TwoClips = [SoundRig.Tone(0.2f, "a"), SoundRig.Tone(0.2f, "b")];

    /// <summary>
    /// setUp runs after the clips are assigned, so a test can replace them, as the one with an
    /// empty list does.
    /// </summary>
    private static RandomSound Ambience(Action<RandomSound> setUp)
    {
        var go = new GameObject("ambience");
        go.transform.position = new Vector3(5f, 0f, 5f);
        return go.AddComponent<RandomSound>(r =>
        {
            r.sonido = TwoClips;
            setUp(r);
        });
    }

    /// <summary>The game times at which the component played, over <paramref name="seconds"/>.</summary>
    private static List<float> PlayTimes(GameTestWorld w, RandomSound r, float seconds)
    {
        var times = new List<float>();
        // Starting from the current count leaves out sounds played before the measurement; single
        // steps then date each play to its frame.
        int seen = r.played;
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            w.Step();
            if (r.played != seen) { times.Add(Time.time); seen = r.played; }
        }
        return times;
    }

    [Theory]
    [InlineData(false, 5f, 15f)]
    [InlineData(true, 10f, 10f)]
    public void Pauses_fall_around_the_interval_or_on_it_exactly(bool exact, float shortest, float longest)
    {
        using var w = Booted();
        var r = Ambience(a =>
        {
            a.timeInterval = 10f;
            a.noRandomTimeInterval = exact;
        });
        var times = PlayTimes(w, r, 240f);
        // Pauses of 10 s give or take 5 allow from 240 / 15 = 16 to 240 / 5 = 48 plays; on the
        // exact interval there are about 24.
        Assert.InRange(times.Count, 15, 48);
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // Each gap is the pause plus the frame the loop waits after a sound.
        Assert.All(gaps, g => Assert.InRange(g, shortest, longest + 0.05f));
        if (!exact) Assert.True(gaps.Max() - gaps.Min() > 4f, "pauses should spread over the range");
        Assert.Equal(exact ? 0f : 5f, r.extraTime);
    }

    [Fact]
    public void A_pause_drawn_below_zero_is_no_pause_at_all()
    {
        // The last argument runs from 0 to 1 across interval - extra to interval + extra. Here 0
        // gives 2 - 5 = -3, raised to 0; 0.3 gives -3 + 3 = 0; 1 gives 2 + 5 = 7.
        Assert.Equal(0f, RandomSound.Pause(2f, 5f, 0f));
        Assert.Equal(0f, RandomSound.Pause(2f, 5f, 0.3f));
        Assert.Equal(7f, RandomSound.Pause(2f, 5f, 1f));
        using var w = Booted();
        var r = Ambience(a => a.timeInterval = 1f);
        var times = PlayTimes(w, r, 30f);
        // Draws lie between 1 - 5 = -4 and 1 + 5 = 6, and those below zero count as 0. The mean
        // pause is then about 1.8 s, which makes some 16 plays in 30 s.
        Assert.True(times.Count > 10);
        // The lower bound is one frame, less a little for rounding: even without a pause, two
        // sounds never share a frame. The upper one is the longest pause, 6 s, plus a few frames.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), g => Assert.InRange(g, 1f / 60f - 0.001f, 6.05f));
    }

    [Fact]
    public void Beginning_with_a_sound_plays_at_once_then_pauses_as_usual_and_runs_the_list_after_each()
    {
        using var w = Booted();
        var counter = new GameObject("counter").AddComponent<Eventos>();
        int runs = 0;
        var hook = counter.gameObject.AddComponent<CountCalls>(c => c.onCall = () => runs++);
        // The component gets the Eventos object, whose list calls the hook, so runs counts how
        // many times the list was run.
        counter.eventos = [new Evento { evento = new SceneActionList().Add(new SceneAction(hook, nameof(CountCalls.Call))) }];
        var r = Ambience(a =>
        {
            a.timeInterval = 10f;
            a.noRandomTimeInterval = true;
            a.beginWithSound = true;
            a.evento = counter;
        });
        w.Step();
        Assert.Equal(1, r.played);
        Assert.Equal(1, runs);
        Assert.False(r.beginWithSound);
        // A little over 9 s in, only the opening sound may have played. The loop below then stops
        // on the very frame of the second, so that Time.time can be held against the 10 s
        // interval.
        w.Step(60 * 9);
        Assert.Equal(1, r.played);
        for (int i = 0; i < 120 && r.played < 2; i++) w.Step();
        Assert.InRange(Time.time, 10f, 10.2f);
        Assert.Equal(2, r.played);
        Assert.Equal(2, runs);
        // Played where it stands, through the "local" template, never the same clip twice running.
        var sound = ManageGame.mg!.sm!.Alive.Last(a => TwoClips.Contains(a.clip));
        Assert.Equal(RandomSound.LocalTemplate, sound.gameObject.name);
        Assert.Equal(r.transform.position, sound.transform.position);
    }

    [Fact]
    public void Without_clips_nothing_runs_and_a_stop_stops_the_loop()
    {
        using var w = Booted();
        // No pause and an opening sound give it every chance to play, which leaves the empty list
        // as the reason it stays silent.
        var silent = Ambience(a => { a.sonido = []; a.timeInterval = 0f; a.beginWithSound = true; });
        var loud = Ambience(a => a.timeInterval = 0.5f);
        w.Step(60 * 3);
        Assert.Equal(0, silent.played);
        Assert.True(loud.played > 0);
        loud.StopHandleEjecutar();
        int n = loud.played;
        // The longest pause is 0.5 + 5 = 5.5 s, so 8 s outlast any wait that was pending when the
        // loop was stopped.
        w.Step(60 * 8);
        Assert.Equal(n, loud.played);
        loud.IntervaloTiempo(0.2f);
        loud.BeginSound(true);
        // With BeginSound(true) the restarted loop plays within this call, before any frame is
        // stepped.
        loud.HandleEjecutar();
        Assert.Equal(n + 1, loud.played);
        var global = Ambience(a => a.typesound = 1);
        w.Step();
        Assert.Equal(RandomSound.GlobalTemplate, global.type);
    }

    /// <summary>
    /// SceneAction takes a component and a method name, so a test's lambda needs this component to
    /// carry it.
    /// </summary>
    private sealed class CountCalls : Behaviour
    {
        public Action? onCall;
        public void Call() => onCall?.Invoke();
    }

    private static SoundNpc Npc(params RandomSoundNpc[] packs)
    {
        var go = new GameObject("npc");
        return go.AddComponent<SoundNpc>(n => n.randomSound = packs);
    }

    [Fact]
    public void A_pack_of_one_repeats_its_clip_and_a_pack_of_two_alternates()
    {
        using var w = Booted();
        var sm = ManageGame.mg!.sm!;
        var one = new RandomSoundNpc { idPackSound = "growl", sounds = [SoundRig.Tone(0.3f, "growl")] };
        var two = new RandomSoundNpc { idPackSound = "steps", sounds = TwoClips, typeSound = 1 };
        var npc = Npc(one, two);
        var clips = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            npc.PlaySoundNpc("growl");
            // Read straight after the call with no frame between, so the last entry is the sound
            // just made.
            clips.Add(sm.Alive.Last().clip!.name);
        }
        Assert.All(clips, c => Assert.Equal("growl", c));
        clips.Clear();
        for (int i = 0; i < 6; i++)
        {
            npc.PlaySoundNpc("steps");
            clips.Add(sm.Alive.Last().clip!.name);
            Assert.Equal(RandomSound.GlobalTemplate, sm.Alive.Last().gameObject.name);
        }
        for (int i = 1; i < clips.Count; i++) Assert.NotEqual(clips[i - 1], clips[i]);
        Assert.True(w.Log.Contains("play sound steps"));
        // No frame passes between the two counts, so a changed number would mean that the unknown
        // pack or the disabled component had played something.
        int before = sm.Alive.Count;
        npc.PlaySoundNpc("nobody");
        npc.enabled = false;
        npc.PlaySoundNpc("growl");
        Assert.Equal(before, sm.Alive.Count);
    }

    [Fact]
    public void Setting_the_volume_before_choosing_plays_the_first_pack_and_a_chosen_pack_follows_its_part()
    {
        using var w = Booted();
        var sm = ManageGame.mg!.sm!;
        var jaw = new GameObject("jaw").transform;
        jaw.position = new Vector3(2f, 1f, 0f);
        var first = new RandomSoundNpc { idPackSound = "breath", sounds = [SoundRig.Tone(1f, "breath")] };
        var second = new RandomSoundNpc { idPackSound = "roar", sounds = [SoundRig.Tone(1f, "roar")], parent = jaw, pitch = 0.8f };
        var npc = Npc(first, second);
        // No pack has been chosen yet, so the first one is used. The volume is stored in the pack
        // as well as given to the sound.
        npc.SetVolumenAndPlay(0.4f);
        Assert.Equal(0.4f, first.volumen);
        Assert.Equal("breath", sm.Alive.Last().clip!.name);
        Assert.Equal(0.4f, sm.Alive.Last().volume);
        npc.SetRandomSound("roar");
        npc.SetVolumenAndPlay(0.9f);
        var roar = sm.Alive.Last();
        Assert.Equal("roar", roar.clip!.name);
        // Hung on the jaw at local zero, the sound follows it: moving the jaw below moves the
        // sound without a step.
        Assert.Same(jaw, roar.transform.parent);
        Assert.Equal(Vector3.Zero, roar.transform.localPosition);
        Assert.Equal(0.8f, roar.pitch);
        jaw.position = new Vector3(9f, 1f, 3f);
        Assert.Equal(jaw.position, roar.transform.position);
        npc.SetRandomSound("nobody"); // an unknown pack leaves the choice alone
        Assert.Same(second, npc.actualRandomSound);
    }
}

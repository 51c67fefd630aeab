/*
 * Checks how SoundManager turns a play request into a source: which settings come from a named
 * template, which clip is picked, how loud and how far to the side the sound is, and when its
 * object goes. Tests build a SoundRig, play through it or through the manager directly, and read
 * the result from the source, the manager's counts or the world's audio voices. Time moves only
 * when the rig's world is stepped, at 60 steps a second, so clip lengths are matched against step
 * counts.
 */
namespace Nightrail.Game.Tests.audio;

public class SoundManagerTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0.8f, 5f, 15f)]     // zeros take the template's values
    [InlineData(0.3f, 50f, 60f, 0.3f, 50f, 60f)]
    [InlineData(0f, 7f, 0f, 0.8f, 7f, 15f)]
    public void A_template_gives_its_settings_where_the_call_passes_zero(float volume, float min, float max, float wantVolume, float wantMin, float wantMax)
    {
        using var r = new SoundRig();
        // Each zero is replaced by itself: with 0, 7, 0 the volume and maximum come from "local"
        // (0.8 and 15) while the minimum stays 7.
        var s = r.Play(Vector3.UnitX, "local", volume, min, max, blend: 0.2f);
        Assert.Equal((wantVolume, wantMin, wantMax), (s.volume, s.minDistance, s.maxDistance));
        Assert.Equal((AudioRolloffMode.Linear, 60f, 1f), (s.rolloffMode, s.spread, s.spatialBlend)); // the blend passed is not used
        Assert.Same(r.Effects, s.outputAudioMixerGroup);
        Assert.Same(r.Custom, r.Play(Vector3.UnitX, "curve").customRolloffCurve);
        Assert.Equal("local", s.gameObject.name);
    }

    [Fact]
    public void Without_a_known_template_the_given_settings_play_and_an_unknown_name_is_told_once()
    {
        using var r = new SoundRig();
        var plain = r.Play(Vector3.UnitX, "", 0.4f, 2f, 9f, blend: 0.25f);
        Assert.Equal((0.4f, 2f, 9f, 0.25f, 180f), (plain.volume, plain.minDistance, plain.maxDistance, plain.spatialBlend, plain.spread));
        r.Play(Vector3.UnitX, "nowhere", 0.4f);
        r.Play(Vector3.UnitX, "nowhere", 0.4f);
        Assert.Equal(1, r.T.Log.Entries.Count(e => e.ToString().Contains("\"nowhere\"")));
    }

    [Fact]
    public void Picks_never_repeat_the_last_index_drawn_from_any_list_unless_there_is_one_clip()
    {
        using var r = new SoundRig();
        AudioClip a = SoundRig.Tone(0.1f, "a"), b = SoundRig.Tone(0.1f, "b"), c = SoundRig.Tone(0.1f, "c"), d = SoundRig.Tone(0.1f, "d");
        var two = new[] { a, b };
        // ToList plays the six sounds once, in order; with two clips and no repeats the picks have
        // to alternate.
        var picks = Enumerable.Range(0, 6).Select(_ => r.Play(Vector3.UnitX, "local", clips: two).clip!.name).ToList();
        for (int i = 1; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
        Assert.Equal(new[] { "c", "c" }, new[] { r.Play(Vector3.UnitX, "local", clips: [c]).clip!.name, r.Play(Vector3.UnitX, "local", clips: [c]).clip!.name });
        Assert.Equal(0, r.Sm.numeroAnterior);
        // The memory is shared: index 0 was last, so another list of two gives its second clip.
        Assert.Equal("d", r.Play(Vector3.UnitX, "global", clips: [c, d]).clip!.name);
    }

    [Fact]
    public void A_sound_object_goes_when_its_clip_ends_and_a_kept_one_stays_loaded_but_silent()
    {
        using var r = new SoundRig();
        var s = r.Play(Vector3.Zero, "global", clips: [SoundRig.Tone(0.5f)]);
        Assert.Equal(new Vector3(0, 0, 3), s.transform.position); // the zero position is the listening point
        Assert.True(s.isPlaying);
        // 27 steps are 0.45 s, just short of the 0.5 s clip; the 6 below bring it to 0.55 s, just
        // past its end.
        r.T.Step(27);
        Assert.True(s.Exists());
        r.T.Step(6);
        Assert.False(s.Exists());
        Assert.Empty(r.Sm.Alive);

        var single = SoundRig.Tone(0.2f, "single");
        // With playAudio false the source gets its clip but does not start, and 60 steps, five
        // times the clip's 0.2 s, do not remove it.
        r.Sm.PlayClipAtPointOut(out var kept, new Vector3(1, 0, 0), 1f, 0f, 0f, null, "local", single, 1f, playAudio: false);
        r.T.Step(60);
        var keptSource = kept!.GetComponent<AudioSource>()!;
        Assert.True(keptSource.Exists());
        Assert.Same(single, keptSource.clip);
        Assert.False(keptSource.isPlaying);
        Assert.Single(r.Sm.Alive);
    }

    [Fact]
    public void A_long_run_of_one_shots_leaves_only_the_sounds_still_playing_in_the_managers_hands()
    {
        using var r = new SoundRig();
        var blip = SoundRig.Tone(0.1f, "step");
        // The loop runs 600 steps, 10 s, while a blip lasts about 6, so roughly three overlap. The
        // last one starts two steps before the check, hence at least 1; a count near 300 would
        // mean finished sounds are still held.
        for (int i = 0; i < 300; i++)
        {
            r.Sm.PlayClipAtPoint(Vector3.UnitX, 1f, 0f, 0f, [blip], "global", null, 1f);
            r.T.Step(2);
        }
        // Nobody asked for the list meanwhile (only the session report does), yet the finished ones are gone.
        Assert.InRange(r.Sm.HeldSounds, 1, 10);
    }

    [Fact]
    public void An_empty_list_falls_back_to_the_single_clip_and_nothing_at_all_plays_nothing()
    {
        using var r = new SoundRig();
        var single = SoundRig.Tone(0.2f, "single");
        // The empty list reaches the manager as it is, since Play puts in a tone only for null.
        // That is also why the next call, with neither list nor clip, goes to the manager
        // directly.
        Assert.Same(single, r.Play(Vector3.UnitX, "local", clips: [], clip: single).clip);
        r.Sm.PlayClipAtPoint(Vector3.UnitX, 1f, 0f, 0f, null, "local", null, 1f);
        r.T.Step();
        Assert.Single(r.Sm.Alive);
        Assert.True(r.T.Log.Contains("nothing to play"));
    }

    /// <summary>
    /// Worked gains: "local" at 10 m is (15 - 10) / (15 - 5) × 0.8 = 0.4; "jugador" at 16 m is 2 /
    /// 16 × 0.6 = 0.075, and at 60 m it is held at 2 / 30 × 0.6 = 0.04.
    /// </summary>
    public static TheoryData<string, float, float> Gains => new()
    {
        // "local": linear from 5 to 15 m, volume 0.8.
        { "local", 3f, 0.8f }, { "local", 10f, 0.4f }, { "local", 20f, 0f },
        // "jugador": logarithmic from 2 m (half at twice the distance), volume 0.6, no quieter past 30 m.
        { "jugador", 1f, 0.6f }, { "jugador", 4f, 0.3f }, { "jugador", 16f, 0.075f }, { "jugador", 60f, 0.04f },
        // "curve": the custom curve over distance ÷ 20 m.
        { "curve", 0f, 1f }, { "curve", 10f, 0.25f }, { "curve", 20f, 0f },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void Spatial_sounds_are_as_loud_as_their_templates_roll_off_says_at_each_distance(string template, float distance, float gain)
    {
        using var r = new SoundRig();
        // A position of exactly zero would be moved to the camera, 3 m away, so distance 0 is
        // played from 1 mm.
        var s = r.Play(new Vector3(0, 0, distance == 0f ? 0.001f : distance), template);
        Assert.Equal(gain, r.VoiceOf(s).gain, 2);
    }

    [Fact]
    public void The_template_spread_narrows_the_pan_and_the_master_volume_and_pause_reach_every_sound()
    {
        using var r = new SoundRig();
        // The pan expected for a sound on the right is 1 - spread / 180, so spreads of 0, 180 and
        // 90 give 1, 0 and 0.5.
        var point = r.Play(new Vector3(4, 0, 0), "curve");     // spread 0: fully to the right
        var wide = r.Play(new Vector3(4, 0, 0), "global");     // spread 180: both sides alike
        var some = r.Play(new Vector3(4, 0, 0), "jugador");    // spread 90: half way
        r.T.Step();
        var voices = r.T.World.Audio.Voices;
        Assert.Equal(1f, voices.Single(v => v.source == point).pan, 2);
        Assert.Equal(0f, voices.Single(v => v.source == wide).pan, 2);
        Assert.Equal(0.5f, voices.Single(v => v.source == some).pan, 2);

        float before = voices.Single(v => v.source == wide).gain;
        var listener = new GameObject("listener volume").AddComponent<SetListener>(l => l.TimeToReach = 0.5f);
        listener.SetAudioListener(0.25f);
        // 40 steps are about 0.67 s, past the 0.5 s fade. With the steps around them they stay
        // under the 1 s tone, whose voice must still be there to read.
        r.T.Step(40);
        Assert.Equal(0.25f, AudioListener.volume);
        Assert.Equal(before * 0.25f, voices.Single(v => v.source == wide).gain, 3);
        AudioListener.pause = true;
        float t = voices.Single(v => v.source == wide).time;
        r.T.Step(5);
        Assert.Equal(t, voices.Single(v => v.source == wide).time);
    }
}

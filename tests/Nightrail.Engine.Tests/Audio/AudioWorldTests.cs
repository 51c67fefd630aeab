/*
 * Checks how loud, on which side and for how long sources are heard. Attenuation is tested as a
 * plain function; the other tests play sources in a world and read the resulting voices, whose
 * gain, pan and lifetime are brought up to date when the world is stepped.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.Audio;

public class AudioWorldTests
{
    /// <summary>
    /// A silent mono clip at 1000 samples a second, so 0.05 s is 50 samples. Silence will do
    /// because the tests read gain, pan and time, not sound.
    /// </summary>
    private static AudioClip Tone(float seconds) => AudioClip.Create("tone", new float[(int)(seconds * 1000)], 1, 1000);

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 400f, 0.04f)]   // no quieter beyond the maximum distance
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 26f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 80f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 50f, 0.75f)]
    public void Distance_attenuation_follows_the_rolloff_mode(AudioRolloffMode mode, float distance, float gain)
    {
        var custom = Curve.Linear(0, 1, 1, 0.5f);
        float max = mode == AudioRolloffMode.Logarithmic ? 50f : mode == AudioRolloffMode.Linear ? 50f : 100f;
        // With a minimum distance of 2, logarithmic gain at 4 is 2 / 4, and at 400 it stays at 2 /
        // 50 = 0.04. Linear at 26 is (50 - 26) / (50 - 2) = 0.5. The custom curve is read at
        // distance over maximum, 50 / 100, which gives 0.75.
        Assert.Equal(gain, AudioAttenuation.Gain(mode, distance, 2f, max, custom), 3);
    }

    [Fact]
    public void A_spatial_source_is_quieter_far_away_and_pans_to_the_side_it_is_on()
    {
        using var t = new TestWorld();
        new GameObject("ears").AddComponent<AudioListener>();
        var near = new GameObject("near");
        near.transform.position = new Vector3(-1, 0, 0);
        var farRight = new GameObject("far right");
        farRight.transform.position = new Vector3(20, 0, 0);
        var a = near.AddComponent<AudioSource>(s => { s.clip = Tone(1); s.spatialBlend = 1; s.volume = 0.8f; });
        var b = farRight.AddComponent<AudioSource>(s => { s.clip = Tone(1); s.spatialBlend = 1; s.volume = 0.8f; s.minDistance = 2; });
        var flat = farRight.AddComponent<AudioSource>(s => { s.clip = Tone(1); s.spatialBlend = 0; s.volume = 0.5f; });
        a.Play(); b.Play(); flat.Play();
        t.Step();
        var voices = t.World.Audio.Voices;
        var va = voices.Single(v => v.source == a);
        var vb = voices.Single(v => v.source == b);
        var vf = voices.Single(v => v.source == flat);
        Assert.Equal(0.8f, va.gain, 3);
        // 0.8 times 2 / 20 gives 0.08. The flat source sits on the same object but ignores its
        // position, so it keeps full volume and a centred pan.
        Assert.Equal(0.08f, vb.gain, 3);
        Assert.True(va.pan < -0.99f && vb.pan > 0.99f);
        Assert.Equal(0.5f, vf.gain, 3);
        Assert.Equal(0f, vf.pan);
    }

    [Fact]
    public void Voices_end_with_their_clip_loops_go_on_and_the_paused_listener_holds_them()
    {
        using var t = new TestWorld();
        var go = new GameObject("radio");
        var once = go.AddComponent<AudioSource>(s => s.clip = Tone(0.1f));
        var looped = go.AddComponent<AudioSource>(s => { s.clip = Tone(0.1f); s.loop = true; });
        var group = new AudioMixerGroup("effects");
        once.outputAudioMixerGroup = group;
        once.Play();
        looped.Play();
        looped.PlayOneShot(Tone(0.05f), 0.5f);
        // The one-shot is a voice of its own beside its source's loop, so two sources make three
        // voices.
        Assert.Equal(3, t.World.Audio.Voices.Count);
        group.mute = true;
        t.Step(3, 1f / 60f);
        // Muting the group silences the voice without removing it, and its clip still runs to its
        // end below.
        Assert.Equal(0f, t.World.Audio.Voices.Single(v => v.source == once).gain);

        t.Step(6, 1f / 60f);   // 0.15 s: the clip and the one-shot are over, the loop wraps
        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        Assert.Single(t.World.Audio.Voices);
        // Nine frames are 0.15 s, so the 0.1 s loop has wrapped once and stands near 0.05 s.
        Assert.InRange(looped.time, 0.04f, 0.06f);

        AudioListener.pause = true;
        float held = looped.time;
        t.Step(10, 1f / 60f);
        Assert.Equal(held, looped.time);
        // The pause flag is static and not tied to this source, so it is cleared before the last
        // check.
        AudioListener.pause = false;
        go.SetActive(false);
        t.Step();
        // The loop would never end by itself; deactivating its object is what removes the voice at
        // the next step.
        Assert.Empty(t.World.Audio.Voices);
    }
}

/*
 * Tests the component that moves an AudioSource's volume and reach over time. Loop builds a
 * looping ten-second tone with a SetVolume beside it, and each test starts a change, steps part of
 * the way to catch it under way, then steps past its end. Fading changes the source's own volume
 * and may stop or destroy it, while ducking scales that volume by a separate modifier and leaves
 * the source playing.
 */
namespace Nightrail.Game.Tests.audio;

public class SetVolumeTests
{
    private static SetVolume Loop(float volume = 0.8f, bool play = true, bool destruir = false)
    {
        var go = new GameObject("music");
        var source = go.AddComponent<AudioSource>(a => { a.clip = SoundRig.Tone(10f); a.loop = true; a.volume = volume; });
        if (play) source.Play();
        // Half a second is 30 frames, the length against which the tests choose their step counts.
        return go.AddComponent<SetVolume>(v => { v.TimeToReach = 0.5f; v.destruir = destruir; });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fade_to_silence_stops_the_source_or_destroys_its_object_when_it_ends(bool destruir)
    {
        using var t = new GameTestWorld();
        var fade = Loop(destruir: destruir);
        t.Step();
        fade.SetVolumeTo(0f);
        t.Step(15);
        // After 15 of 30 frames 0.8 has dropped to about 0.4; the wide range leaves room for the
        // shape of the curve.
        Assert.InRange(fade.source!.volume, 0.2f, 0.6f);
        Assert.True(fade.source.isPlaying);
        t.Step(30);
        if (destruir) Assert.False(fade.gameObject.Exists());
        else
        {
            Assert.False(fade.source.isPlaying);
            Assert.True(fade.source.volume < 0.05f);
        }
    }

    [Fact]
    public void A_fade_up_starts_a_stopped_source_and_a_blocked_one_refuses_to_fade()
    {
        using var t = new GameTestWorld();
        var fade = Loop(volume: 0f, play: false);
        fade.SetVolumeTo(0.6f);
        Assert.True(fade.source!.isPlaying);
        t.Step(40);
        Assert.InRange(fade.source.volume, 0.55f, 0.6f);
        fade.Block(true);
        fade.SetVolumeTo(0.1f);
        t.Step(40);
        Assert.InRange(fade.source.volume, 0.55f, 0.6f);
        fade.Block(false);
        fade.SetTimeToReach(0f); // no length: straight there
        fade.SetVolumeTo(0.1f);
        Assert.Equal(0.1f, fade.source.volume, 3);
    }

    [Fact]
    public void Ducking_silences_the_source_without_touching_its_own_volume_and_lifting_it_restores_it()
    {
        using var t = new GameTestWorld();
        var fade = Loop(volume: 0.8f);
        t.Step();
        // A quarter of a second is 15 frames, so 20 are enough for the whole change. What is heard
        // is sourceVolume times the modifier: 0.8 * 0 = 0. On the way back, 5 frames are a third
        // of the way, about 0.27.
        fade.SetTimeToReachModifier(0.25f);
        fade.SetModifierValue(0f);
        t.Step(20);
        Assert.Equal(0f, fade.source!.volume);
        Assert.Equal(0.8f, fade.sourceVolume, 3);
        Assert.True(fade.source.isPlaying);
        fade.SetModifierValue(1f);
        t.Step(5);
        Assert.InRange(fade.source.volume, 0.1f, 0.7f);
        t.Step(20);
        Assert.Equal(0.8f, fade.source.volume, 3);
    }

    [Fact]
    public void The_reach_of_a_source_moves_to_its_new_distance_and_ends_exactly_there()
    {
        using var t = new GameTestWorld();
        var fade = Loop();
        fade.source!.maxDistance = 10f;
        fade.SetTimeToReachDis(0.5f);
        fade.SetDisTo(30f);
        t.Step(15);
        // Halfway from 10 to 30 is 20, with room on both sides.
        Assert.InRange(fade.source.maxDistance, 14f, 26f);
        t.Step(30);
        Assert.Equal(30f, fade.source.maxDistance);
    }
}

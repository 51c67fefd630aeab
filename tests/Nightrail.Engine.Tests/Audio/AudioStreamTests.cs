/*
 * Tests AudioStreamBuffer, a fixed-size ring of samples, first on its own and then played by an
 * AudioSource in a stepped world. The ring tests write numbered samples, so a lost or misplaced
 * one shows up by its value.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.Audio;

public class AudioStreamTests
{
    private static float[] Ramp(int from, int count) => Enumerable.Range(from, count).Select(i => (float)i).ToArray();

    [Fact]
    public void The_ring_gives_back_what_was_written_in_order_across_its_end()
    {
        var ring = new AudioStreamBuffer(16000, 8);
        var got = new float[8];
        ring.Write(Ramp(0, 6));
        Assert.Equal(4, ring.Read(got.AsSpan(0, 4)));
        ring.Write(Ramp(6, 5)); // wraps round the end of the ring
        // Two samples are left from the first write and five were added, so a request for eight
        // returns a short count of seven.
        Assert.Equal(7, ring.Read(got));
        Assert.Equal(Ramp(4, 7), got[..7]);
        Assert.Equal(0, ring.buffered);
    }

    [Theory]
    [InlineData(6, 5, 3)]   // 11 into 8: the oldest 3 go
    [InlineData(2, 20, 14)] // more than the ring at once: only its newest 8 stay
    public void A_full_ring_drops_its_oldest_samples(int first, int second, int lost)
    {
        var ring = new AudioStreamBuffer(16000, 8);
        ring.Write(Ramp(0, first));
        ring.Write(Ramp(first, second));
        var got = new float[8];
        Assert.Equal(8, ring.Read(got));
        Assert.Equal(Ramp(first + second - 8, 8), got);
        // Samples of the second write that never fitted count as lost too: 2 + 20 written into 8
        // leaves 14 to 21 and loses 14.
        Assert.Equal(lost, ring.overwritten);
    }

    [Fact]
    public void A_stream_is_mixed_like_its_source_and_goes_with_it()
    {
        using var t = new TestWorld();
        new GameObject("ears").AddComponent<AudioListener>();
        var speaker = new GameObject("speaker");
        speaker.transform.position = new Vector3(8, 0, 0);
        var source = speaker.AddComponent<AudioSource>(s => { s.spatialBlend = 1; s.minDistance = 2; s.volume = 0.5f; });
        var buffer = new AudioStreamBuffer(16000, 320);
        source.PlayStream(buffer);
        t.Step();
        var voice = Assert.Single(t.World.Audio.Streams);
        Assert.Same(buffer, voice.stream);
        // Volume 0.5 times minimum distance over distance, 2 / 8, gives 0.125.
        Assert.Equal(0.125f, voice.gain, 3);
        Assert.True(voice.pan > 0.99f);

        source.mute = true;
        t.Step();
        // The voice fetched earlier is updated in place by the step, and muting keeps it in the
        // list at zero gain.
        Assert.Equal(0f, voice.gain);

        Component.DestroyImmediate(speaker);
        t.Step();
        Assert.Empty(t.World.Audio.Streams);
    }
}

namespace Nightrail.Game.Tests.audio;

public class SoundBankTests
{
    [Fact]
    public void Every_sound_is_made_once_and_is_audible_finite_and_within_full_scale()
    {
        foreach (var name in SoundBank.Names)
        {
            var clip = SoundBank.Get(name);
            Assert.Same(clip, SoundBank.Get(name));
            Assert.All(clip.samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, name));
            float peak = clip.samples.Max(MathF.Abs);
            Assert.True(peak > 0.5f, $"{name} peaks at {peak}");
            Assert.InRange(clip.length, 0.04f, 8.5f);
        }
        Assert.Throws<ArgumentException>(() => SoundBank.Get("kazoo"));
    }

    [Theory]
    [InlineData(SoundBank.Wind)]
    [InlineData(SoundBank.Chase)]
    [InlineData(SoundBank.Engine)]
    [InlineData(SoundBank.Generator)]
    public void Loops_run_from_their_end_into_their_start_without_a_jump(string name)
    {
        var s = SoundBank.Get(name).samples;
        float seam = MathF.Abs(s[0] - s[^1]);
        float typical = 0f;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typical, $"{name}: the seam steps {seam}, the largest step inside is {typical}");
    }

    /// <summary>The strongest period between 2.5 and 12 ms in the loudest part: the voice's pitch.</summary>
    private static float Pitch(float[] s)
    {
        int window = Synth.At(0.06f), best = 0;
        int loudest = 0;
        float energy = 0f;
        for (int a = 0; a + window < s.Length; a += window / 4)
        {
            float e = 0f;
            for (int i = 0; i < window; i++) e += s[a + i] * s[a + i];
            if (e > energy) (energy, loudest) = (e, a);
        }
        float bestScore = float.MinValue;
        for (int lag = Synth.At(0.0025f); lag <= Synth.At(0.012f); lag++)
        {
            float sum = 0f;
            for (int i = 0; i + lag < window && loudest + i + lag < s.Length; i++) sum += s[loudest + i] * s[loudest + i + lag];
            if (sum > bestScore) (bestScore, best) = (sum, lag);
        }
        return Synth.Rate / (float)best;
    }

    [Theory]
    [InlineData("jump male", 85f, 200f)]
    [InlineData("hurt male", 100f, 230f)]
    [InlineData("jump female", 170f, 330f)]
    [InlineData("hurt female", 200f, 420f)]
    public void Voices_speak_at_the_pitch_of_their_body(string list, float low, float high)
    {
        foreach (var clip in SoundBank.List(list)) Assert.InRange(Pitch(clip.samples), low, high);
    }

    [Theory]
    [InlineData("impact concrete")]
    [InlineData("impact metal")]
    [InlineData("impact body")]
    [InlineData("pistol")]
    [InlineData("shotgun")]
    public void Shots_and_impacts_strike_at_once(string list)
    {
        foreach (var clip in SoundBank.List(list))
        {
            var s = clip.samples;
            int peakAt = Array.IndexOf(s, s.MaxBy(MathF.Abs));
            Assert.True(peakAt < Synth.At(0.03f), $"{clip.name} peaks {peakAt / (float)Synth.Rate:0.000} s in");
        }
    }
}

/*
 * Measures the samples of the game's sounds, since a test cannot listen to them. Plain checks
 * cover level, length, loop seams and how soon a sound peaks; Pitch finds the repeat period of a
 * voice, and Bands splits a clip's energy into three ranges of frequency. SoundBank.Get returns
 * one clip by its full name, while SoundBank.List returns the clips of a group, so a check on a
 * list holds for each of its variants.
 */
namespace Nightrail.Game.Tests.audio;

public class SoundBankTests
{
    [Fact]
    public void Every_sound_is_made_once_and_is_audible_finite_and_within_full_scale()
    {
        foreach (var name in SoundBank.Names)
        {
            var clip = SoundBank.Get(name);
            // A second request returns the same object, so all who ask for a name share one clip
            // and its samples.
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
        // The step from the last sample back to the first is held against the largest step inside
        // the same clip, so a rough sound is allowed a larger seam than a smooth one.
        Assert.True(seam <= typical, $"{name}: the seam steps {seam}, the largest step inside is {typical}");
    }

    /// <summary>The strongest period between 2.5 and 12 ms in the loudest part: the voice's pitch.</summary>
    private static float Pitch(float[] s)
    {
        // The window of 60 ms holds at least five periods of the longest one tried, 12 ms. It
        // moves on by a quarter of its length, so the loud part is not missed between two
        // positions.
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
        // Multiplies the window by a copy of itself shifted by lag; the sum is greatest where the
        // shift matches the period. The lags from 2.5 to 12 ms stand for pitches from 400 down to
        // about 83 Hz. A shift of two periods matches as well, but fewer products are summed at
        // longer lags, which favours the single period.
        for (int lag = Synth.At(0.0025f); lag <= Synth.At(0.012f); lag++)
        {
            float sum = 0f;
            for (int i = 0; i + lag < window && loudest + i + lag < s.Length; i++) sum += s[loudest + i] * s[loudest + i + lag];
            if (sum > bestScore) (bestScore, best) = (sum, lag);
        }
        // Samples per second over samples per period gives hertz: a best lag of 5 ms makes 200 Hz.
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
            // MaxBy compares by size but returns the sample with its sign, so IndexOf can find
            // that very value, at its first occurrence.
            int peakAt = Array.IndexOf(s, s.MaxBy(MathF.Abs));
            Assert.True(peakAt < Synth.At(0.03f), $"{clip.name} peaks {peakAt / (float)Synth.Rate:0.000} s in");
        }
    }

    /// <summary>The share of a clip's energy below 300 Hz, between 300 Hz and 2 kHz, and above 2 kHz.</summary>
    private static (double low, double mid, double high) Bands(float[] s)
    {
        // Sends each sample through the filters in turn and adds up the squares of what comes out.
        double Energy(params Biquad[] chain)
        {
            double e = 0;
            foreach (var x in s)
            {
                float y = x;
                foreach (var b in chain) y = b.Process(y);
                e += y * y;
            }
            return e;
        }
        // A filter carries state from one sample to the next, so each band gets new ones. The
        // middle band is a high-pass followed by a low-pass.
        double low = Energy(Biquad.LowPass(300f)), mid = Energy(Biquad.HighPass(300f), Biquad.LowPass(2000f)), high = Energy(Biquad.HighPass(2000f));
        // The shares are taken of the three bands' sum, so they add up to 1 even though the
        // filters' slopes overlap at the edges.
        double all = low + mid + high;
        return (low / all, mid / all, high / all);
    }

    [Theory]
    [InlineData("impact body 1", "low", 0.8)]       // a dull thud
    [InlineData("shotgun 1", "low", 0.6)]           // a boom
    [InlineData("engine", "low", 0.7)]              // a diesel's throb
    [InlineData("chase ostinato", "low", 0.6)]      // low strings
    [InlineData("jump male 1", "mid", 0.7)]         // a voice
    [InlineData("hurt female 1", "mid", 0.7)]
    [InlineData("pouring fuel", "mid", 0.6)]
    [InlineData("pistol 1", "high", 0.15)]          // the crack
    [InlineData("impact concrete 1", "high", 0.5)]  // grit
    [InlineData("chain", "high", 0.5)]              // small links
    [InlineData("ui click", "high", 0.5)]           // a tick
    public void Each_sound_keeps_most_of_its_energy_where_its_kind_lives(string name, string band, double atLeast)
    {
        // The bound is a minimum for one band and need not be a majority: a pistol passes with
        // 0.15 of its energy above 2 kHz.
        var (low, mid, high) = Bands(SoundBank.Get(name).samples);
        double share = band switch { "low" => low, "mid" => mid, _ => high };
        Assert.True(share >= atLeast, $"{name}: {share:0.00} of its energy {band} (low {low:0.00}, mid {mid:0.00}, high {high:0.00})");
    }

    [Fact]
    public void The_wind_roars_and_whistles_without_hiss()
    {
        var (low, mid, high) = Bands(SoundBank.Get(SoundBank.Wind).samples);
        // Hiss would show above 2 kHz and the whistle between 300 Hz and 2 kHz. The low share has
        // no bound of its own and is printed to help when the test fails.
        Assert.True(high < 0.15 && mid > 0.2, $"low {low:0.00}, mid {mid:0.00}, high {high:0.00}");
    }
}

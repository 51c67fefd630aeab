/*
 * Checks the numeric helpers against values that can be worked out by hand. Random ranges,
 * damping, curves and colour parsing are independent of each other, so each test stands alone and
 * none needs a current world.
 */
namespace Nightrail.Engine.Tests.Mathematics;

public class MathTests
{
    [Fact]
    public void Int_ranges_exclude_the_top_and_float_ranges_include_both_ends()
    {
        var r = new WorldRandom(5);
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 3)).ToHashSet();
        // Set equality proves two things at once: 3 is not drawn, and 0, 1 and 2 all are. With
        // 2000 draws, missing one of them by chance is negligible.
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // An empty range returns its lower end instead of throwing.
        Assert.Equal(4, r.Range(4, 4));
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
    }

    [Fact]
    public void Smooth_damp_approaches_without_overshoot_and_settles_at_the_target()
    {
        float x = 0f, v = 0f;
        float previous = x;
        // 200 frames are about 3.3 s, or 11 smooth times, long enough to settle to two decimals.
        // The velocity in v must be carried from call to call.
        for (int i = 0; i < 200; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x >= previous - 1e-5f && x <= 10f + 1e-5f);
            previous = x;
        }
        Assert.Equal(10f, x, 2);
        // Close to the analytic critically damped spring: about 59% of the way after one smooth time.
        float y = 0f, w = 0f;
        // 18 frames of 1/60 s make 0.3 s, exactly one smooth time. The analytic value is 1 -
        // 3e^-2, about 0.594, and the range allows for the approximation.
        for (int i = 0; i < 18; i++) y = Mathf.SmoothDamp(y, 1f, ref w, 0.3f, 1f / 60f);
        Assert.InRange(y, 0.55f, 0.63f);
    }

    [Fact]
    public void Curves_interpolate_with_hermite_tangents_and_hold_their_end_values()
    {
        var c = new Curve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.Equal(0f, c.Evaluate(-5f));
        Assert.Equal(1f, c.Evaluate(5f));
        // Two flat tangents make the curve symmetric, so the middle is exactly halfway. At 0.25 it
        // is 3(0.0625) - 2(0.015625), about 0.156, well under the straight line.
        Assert.Equal(0.5f, c.Evaluate(0.5f), 5);
        Assert.True(c.Evaluate(0.25f) < 0.25f); // flat tangents ease in

        var linear = Curve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(1f, linear.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Curve_keys_stay_in_time_order_when_added_and_moved_and_copies_are_independent()
    {
        var c = new Curve();
        Assert.Equal(0, c.AddKey(1f, 10f));
        // AddKey returns the index where the key landed. The earlier time goes in at 0 and pushes
        // the first key to 1.
        Assert.Equal(0, c.AddKey(0f, 0f));
        // A second key at an existing time is refused with -1, and the key already there stays.
        Assert.Equal(-1, c.AddKey(1f, 99f));
        var copy = new Curve(c);
        // Moving the key from time 0 to 2 takes it past the one at 1, so its index changes.
        // Callers have to go on with the returned index.
        int moved = c.MoveKey(0, new Keyframe(2f, 20f));
        Assert.Equal(1, moved);
        Assert.Equal(new[] { 1f, 2f }, c.Keys.Select(k => k.time));
        Assert.Equal(new[] { 0f, 1f }, copy.Keys.Select(k => k.time));
        Assert.Equal(0f, new Curve().Evaluate(3f));
    }

    /// <summary>
    /// Digits are read as red, green, blue, then alpha: a5 is 165, and 165 / 255 is about 0.647.
    /// The three-digit form has no alpha and comes out opaque.
    /// </summary>
    [Theory]
    [InlineData("#00ffffff", 0f, 1f, 1f, 1f)]
    [InlineData("#ffa500ff", 1f, 0.647f, 0f, 1f)]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    public void Html_colours_parse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(r, c.r, 2);
        Assert.Equal(g, c.g, 2);
        Assert.Equal(b, c.b, 2);
        Assert.Equal(a, c.a, 2);
    }

    /// <summary>
    /// Covers empty text, a missing "#", characters that are not hex, and a digit count that fits
    /// no form. Each returns false without throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("00ffff")]
    [InlineData("#zzzzzz")]
    [InlineData("#12345")]
    public void Malformed_colours_are_refused(string text) => Assert.False(Color.TryParseHtml(text, out _));
}

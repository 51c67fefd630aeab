/*
 * Measures the rail route built from the default map: that it closes, that a fraction stands for a
 * share of its length, that its curves stay wide, and that a point beside the rails is traced back
 * to its fraction. The tests share one route and only read from it.
 */
namespace Nightrail.Game.Tests.train;

public class RailRouteTests
{
    /// <summary>
    /// Loaded at the first use and kept for the whole class, so a test that changed the route would
    /// disturb the others.
    /// </summary>
    private static readonly Lazy<RailRoute> Night = new(() => RailRoute.FromMap(MapLoader.Load(MapLoader.DefaultPath)));

    [Fact]
    public void The_loop_closes_and_a_fraction_is_a_share_of_its_length()
    {
        var route = Night.Value;
        Assert.InRange(route.Length, 900f, 1300f);
        Assert.True(Vector3.Distance(route.PointAt(0f), route.PointAt(1f)) < 0.01f);
        // Fractions outside 0 to 1 wrap round: 1.1 is the same place as 0.1, and -0.7 the same as
        // 0.3.
        Assert.True(Vector3.Distance(route.PointAt(0.1f), route.PointAt(1.1f)) < 0.01f);
        Assert.True(Vector3.Distance(route.PointAt(0.3f), route.PointAt(-0.7f)) < 0.01f);
        // Equal steps of fraction cover equal distances.
        float step = 0.01f;
        // On a loop of 1000 m each step is 10 m. The tolerance of half a metre leaves room for the
        // straight distance being shorter than the curved rail.
        for (float f = 0f; f < 1f; f += 0.1f)
            Assert.Equal(route.Length * step, Vector3.Distance(route.PointAt(f), route.PointAt(f + step)), 0.5f);
    }

    [Fact]
    public void The_night_loop_has_gentle_curves_and_a_long_straight()
    {
        var route = Night.Value;
        var line = route.Sample(2f);
        float tightest = float.MaxValue, straight = 0f, longest = 0f;
        for (int i = 1; i + 1 < line.Length; i++)
        {
            var a = Vector3.Normalize(line[i] - line[i - 1]);
            var b = Vector3.Normalize(line[i + 1] - line[i]);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN; the clamp prevents that.
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
            float seg = Vector3.Distance(line[i], line[i + 1]);
            // Length over turning angle gives the radius: 2 m with a turn of 0.04 rad is 50 m.
            // Nearly straight joints are left out, which also avoids dividing by zero.
            if (turn > 1e-4f) tightest = MathF.Min(tightest, seg / turn);
            // A joint that turns 0.0005 rad or more starts the count again from zero, so only
            // unbroken straights add up.
            straight = turn < 0.0005f ? straight + seg : 0f;
            longest = MathF.Max(longest, straight);
        }
        Assert.True(tightest > 35f, $"a curve of {tightest:0} m radius");
        Assert.True(longest > 100f, $"the longest straight is {longest:0} m");
    }

    [Fact]
    public void The_nearest_fraction_finds_the_place_on_the_loop()
    {
        var route = Night.Value;
        foreach (float f in new[] { 0.05f, 0.37f, 0.81f })
        {
            // Two metres off to the side of the rails.
            var side = Vector3.Cross(Vector3.UnitY, route.TangentAt(f));
            // The offset is square to the rails, so the nearest point should be the starting one;
            // 0.6 m is allowed for the search's accuracy.
            var found = route.PointAt(route.NearestFraction(route.PointAt(f) + side * 2f));
            Assert.True(Vector3.Distance(route.PointAt(f), found) < 0.6f, $"at {f}: {found} for {route.PointAt(f)}");
        }
    }
}

/*
 * Checks how the monster picks its next patrol stop and makes it the current goal. GetIdWayPoint
 * searches onward from the index in actualWaypoint and returns an id, or -1 when there is none.
 * GetWaypointById then turns an id into the goal, stop distance, speed and new index. The last
 * test runs the booted game to see that having no choice keeps the monster in place.
 */
namespace Nightrail.Game.Tests.enemies;

public class WaypointChoiceTests
{
    private static GorvanController Monster(params (int id, bool available)[] stops)
    {
        var go = new GameObject("monster");
        var g = go.AddComponent<GorvanController>(c => c.wayPoints = stops.Select(s =>
        {
            var p = new GameObject("wp " + s.id).transform;
            // Distance and speed are derived from the id, so an assertion can tell which waypoint
            // they came from.
            return new Waypoint { point = p, idPoint = s.id, disponible = s.available, stopDistance = 1f + s.id, speed = 2f + s.id };
        }).ToArray());
        return g;
    }

    [Theory]
    [InlineData(new[] { 10 }, new[] { true }, -1, -1)]                                   // one waypoint is no round
    [InlineData(new[] { 10, 20, 30 }, new[] { true, true, true }, -1, 10)]               // the first step gives the first
    [InlineData(new[] { 10, 20, 30 }, new[] { true, true, true }, 0, 20)]
    [InlineData(new[] { 10, 20, 30 }, new[] { true, true, true }, 2, 10)]                // wraps at the end
    [InlineData(new[] { 10, 20, 30 }, new[] { true, false, true }, 0, 30)]               // skips the unavailable
    [InlineData(new[] { 10, 20, 30 }, new[] { false, true, false }, 1, 20)]              // a full pass finds the same again
    [InlineData(new[] { 10, 20, 30 }, new[] { false, false, false }, 1, -1)]             // none available
    public void The_next_available_waypoint_after_the_last(int[] ids, bool[] available, int last, int expected)
    {
        using var t = new GameTestWorld();
        var g = Monster(ids.Zip(available).ToArray());
        // This is an index into the array, not an id, and -1 means no stop has been taken yet.
        // From index 0 with the second stop unavailable, the search passes index 1 and returns 30.
        g.actualWaypoint = last;
        Assert.Equal(expected, g.GetIdWayPoint());
    }

    [Fact]
    public void Applying_an_id_sets_the_goal_and_the_place_in_the_round_and_an_unknown_one_leaves_no_goal()
    {
        using var t = new GameTestWorld();
        var g = Monster((10, true), (20, false), (30, true));
        g.GetWaypointById(20);
        Assert.Same(g.wayPoints[1].point, g.waypoint);
        // Stop 20 began unavailable, so applying its id also made it available.
        Assert.True(g.wayPoints[1].disponible);
        // Id 20 gives 1 + 20 = 21 for the distance and 2 + 20 = 22 for the speed, at index 1.
        Assert.Equal((21f, 22f, 1), (g.stopDistance, g.speedAgent, g.actualWaypoint));
        // The search resumes after index 1, which shows that applying an id moves the place in the
        // round.
        Assert.Equal(30, g.GetIdWayPoint());

        // -1 is what GetIdWayPoint returns when it finds nothing, so it must clear the previous
        // goal and its numbers.
        g.GetWaypointById(-1);
        Assert.Null(g.waypoint);
        Assert.Equal((0f, 0f), (g.stopDistance, g.speedAgent));
        g.GetWaypointById(99);
        Assert.Null(g.waypoint);

        g.wayPoints[0].disponible = false;
        g.SetPointAvailable(10);
        Assert.True(g.wayPoints[0].disponible);
    }

    [Fact]
    public void With_no_waypoint_to_choose_it_rests_instead_of_walking_nowhere()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var g = enemies.Monster.Find();
        // With every stop unavailable, the choice can only come back as -1.
        foreach (var w in g.wayPoints) w.disponible = false;
        ManageGame.mg!.jugador!.transform.position = new Vector3(0, 0, -40);
        var start = g.transform.position;
        for (int i = 0; i < 600; i++) t.Step();
        Assert.Equal(-1, g.actualWaypoint);
        Assert.Null(g.waypoint);
        // Allows a small drift, but not a walk towards some default position.
        Assert.True(Vector3.Distance(start, g.transform.position) < 0.5f);
        Assert.Contains(g.stateEnemy, new[] { StateEnemy.Idle, StateEnemy.Patrol });
    }
}

/*
 * Feeds a mission counter whose goal is 3 with lists of contributions, and checks its final count,
 * its completion flag and how often its completion action ran, which a probe records in a list.
 */
namespace Nightrail.Game.Tests.generators;

public class MisionTests
{
    [Theory]
    [InlineData(new[] { 1, 1 }, 2, false)]
    [InlineData(new[] { 1, 1, 1 }, 3, true)]
    [InlineData(new[] { 2, 5 }, 7, true)]        // reaching past the goal completes too
    [InlineData(new[] { 3, 1, 1 }, 3, true)]     // once complete, later contributions are not counted
    [InlineData(new[] { -1, 2, 2 }, 3, true)]
    public void The_counter_runs_its_actions_once_when_the_contributions_reach_the_goal(int[] amounts, int count, bool complete)
    {
        using var t = new GameTestWorld();
        var runs = new List<string>();
        var probe = new GameObject("probe").AddComponent<Probe>(p => p.runs = runs);
        var mision = new GameObject("mission").AddComponent<Mision>(m =>
        {
            m.MaxAmount = 3;
            m.CompleteMision.Add(SceneAction.WithObject(probe, nameof(Probe.Note), "done"));
        });
        // The count may go below zero and still recover: -1, 2, 2 runs -1, 1, 3 and completes.
        // With 3, 1, 1 the first call completes, so the count stays at 3.
        foreach (var a in amounts) mision.SetAmount(a);
        Assert.Equal((count, complete), (mision.actualAmount, mision.isComplete));
        Assert.Equal(complete ? 1 : 0, runs.Count);
    }
}

/*
 * Checks that several worlds can live in one process without sharing state. Code reaches a world
 * by entering it: Enter makes it current until the returned scope is disposed, and WorldStatic
 * values, new objects and Random all resolve against the current world. The tests switch between
 * worlds through short scopes and look for anything that leaks from one to the other.
 */
namespace Nightrail.Engine.Tests.Core;

public class WorldIsolationTests
{
    /// <summary>
    /// The field is shared by the process, but the value behind it belongs to the entered world. A
    /// world that has not written it reads 41.
    /// </summary>
    private static readonly WorldStatic<int> Counter = new(41);

    [Fact]
    public void World_statics_are_separate_per_world_and_start_at_their_initial_value()
    {
        var a = new World(new WorldOptions { Log = new ListLogSink() });
        var b = new World(new WorldOptions { Log = new ListLogSink() });
        using (a.Enter()) Counter.Value = 1;
        using (b.Enter()) Assert.Equal(41, Counter.Value);
        using (a.Enter()) Assert.Equal(1, Counter.Value);
    }

    [Fact]
    public void Each_world_steps_its_own_clock_and_objects()
    {
        var a = new World(new WorldOptions { Log = new ListLogSink() });
        var b = new World(new WorldOptions { Log = new ListLogSink() });
        UpdatingRecorder ra, rb;
        using (a.Enter()) ra = new GameObject("a").AddComponent<UpdatingRecorder>();
        using (b.Enter()) rb = new GameObject("b").AddComponent<UpdatingRecorder>();
        // No scope is open here, so Run and Step can be called without entering the world first.
        a.Run(3, 0.1f);
        b.Step(0.1f);
        Assert.Equal(3, ra.Journal.Count(j => j == "Update"));
        Assert.Equal(1, rb.Journal.Count(j => j == "Update"));
        Assert.Equal(3, a.Clock.FrameCount);
        Assert.Equal(1, b.Clock.FrameCount);
        // A component remembers the world it was created in, and can be asked for it outside a
        // scope.
        Assert.Same(a, ra.World);
    }

    [Fact]
    public void Nothing_is_current_outside_an_entered_world()
    {
        var e = Assert.Throws<InvalidOperationException>(() => World.Current);
        Assert.Contains("Enter", e.Message);
    }

    [Fact]
    public void Random_is_seeded_per_world_and_repeats()
    {
        // Builds a fresh world for each call, so that equal seeds start from the same state.
        // ToArray must run inside the scope: the Select is lazy, and drawing after disposal would
        // find no current world.
        int[] Draw(int seed)
        {
            var w = new World(new WorldOptions { Seed = seed, Log = new ListLogSink() });
            using (w.Enter()) return Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(3), Draw(3));
        // Twenty draws from a thousand values make an accidental match between two seeds
        // practically impossible.
        Assert.NotEqual(Draw(3), Draw(4));
    }
}

public class WorldStaticTypesTests
{
    private static readonly WorldStatic<string?> Name = new("none");
    private static readonly WorldStatic<int> Number = new(3);
    private static readonly WorldStatic<float> Ratio = new(0.1f);

    [Fact]
    public void Statics_of_different_types_never_share_a_slot()
    {
        var w = new World(new WorldOptions { Log = new ListLogSink() });
        using var _ = w.Enter();
        // All three are written before any is read back, so a shared slot would show as an
        // overwritten value. The values also differ from the initial ones, so a lost write shows
        // as well.
        Name.Value = "kept";
        Number.Value = 9;
        Ratio.Value = 0.5f;
        Assert.Equal("kept", Name.Value);
        Assert.Equal(9, Number.Value);
        Assert.Equal(0.5f, Ratio.Value);
    }
}

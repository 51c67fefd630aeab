namespace Nightrail.Game.Tests;

/// <summary>How the frame tests judge "no garbage a frame".</summary>
public static class SteadyState
{
    /// <summary>
    /// The fewest bytes any of up to <paramref name="rounds"/> rounds allocated, stopping at the first clean one.
    /// The runtime may recompile a hot loop or do its own work on the test thread mid-round, more often when
    /// many test processes share the machine; a real per-frame allocation shows in every round.
    /// </summary>
    public static long FewestBytes(Func<long> round, int rounds = 20)
    {
        long fewest = round();
        for (int attempt = 1; attempt < rounds && fewest > 0; attempt++) fewest = Math.Min(fewest, round());
        return fewest;
    }
}

namespace Nightrail.Game.Tests.generators;

/// <summary>The game scene's generator, its panel and puzzle in the current world, and ways to play the puzzle.</summary>
internal static class Gen
{
    public static Generator Tank => (Generator)ManageGame.mg!.mobj!.GetObject(GeneratorProps.TankPool, 1)!;
    public static GeneratorOn Panel => (GeneratorOn)ManageGame.mg!.mobj!.GetObject(GeneratorProps.PanelPool, 1)!;
    public static puzzleGenerator Puzzle => Panel.puzzle!;
    public static palanca Lever => (palanca)ManageGame.mg!.mobj!.GetObject(WorldProps.LeverPool, 1)!;

    public static void Fill()
    {
        Tank.actualAmount = Tank.maxAmount;
        Tank.isFull = true;
    }

    /// <summary>Runs until the next attempt has started.</summary>
    public static void NextAttempt(Action<int> step)
    {
        for (int i = 0; i < 120 && !Puzzle.attempting; i++) step(1);
        Assert.True(Puzzle.attempting);
    }

    /// <summary>Taps at once (the needle starts on the mark): a hit.</summary>
    public static void TapOnMark(Action<int> step)
    {
        Puzzle.Click();
        step(1);
    }

    /// <summary>Waits until the needle has left the window, then taps: a miss.</summary>
    public static void TapOffMark(Action<int> step)
    {
        while (puzzleGenerator.InWindow(Puzzle.needleAngle, Puzzle.markAngle, Puzzle.spotPoint)) step(1);
        Puzzle.Click();
        step(1);
    }
}

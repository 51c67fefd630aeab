namespace Nightrail.Game;

/// <summary>
/// How this run is driven. Interactive: someone sits at the window and no script, check or test drives the
/// run; only then do first-launch questions (the ad consent) stop the start-up to wait for an answer, and the
/// loading screen wait for a tap (start-up then goes through it).
/// The executable sets it; every other run (headless, scripted, checks, tests) leaves it off.
/// </summary>
public static class RunKind
{
    private static readonly WorldStatic<bool> Interactive = new(false);

    public static bool interactive { get => Interactive.Value; set => Interactive.Value = value; }
}

namespace Nightrail.Engine;

/// <summary>The running app as the game sees it: a request to quit, which the executable's frame loop honours.</summary>
public static class Application
{
    public static void Quit() => World.Current.QuitRequested = true;
}

public sealed partial class World
{
    /// <summary>The game asked to quit; the frame loop ends after this frame.</summary>
    public bool QuitRequested { get; set; }
}

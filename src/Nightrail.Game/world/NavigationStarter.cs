using System.Diagnostics;

namespace Nightrail.Game;

/// <summary>
/// Bakes the map's navigation grid at the scene's first frame, once every collider of the scene is in the
/// physics world, and says in the log how large it is and how long it took. Only where someone is looking:
/// a headless world (a test, a scripted check) bakes at its first path search instead, so the second and
/// more of a bake is paid only by worlds that walk an agent.
/// </summary>
public sealed class NavigationStarter : Behaviour
{
    protected override void Start()
    {
        if (World.Renderer is null) return;
        var clock = Stopwatch.StartNew();
        var grid = World.Navigation.Grid ?? World.Navigation.BakePending();
        if (grid is null) return;
        Log.Info($"navigation: {grid.Width}x{grid.Depth} cells, {grid.SpanCount} walkable, baked in {clock.Elapsed.TotalMilliseconds:0} ms");
    }
}

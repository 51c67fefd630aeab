using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// The navigation of one world: the baked grid and a per-frame budget of path searches, beyond which
/// agents wait a frame with <c>pathPending</c> set.
/// </summary>
public sealed class NavigationWorld
{
    private readonly World world;
    private NavBakeSettings? pendingBake;
    private int budgetFrame = -1;
    private int searchesThisFrame;

    internal NavigationWorld(World world) => this.world = world;

    public NavGrid? Grid { get; private set; }

    /// <summary>Path searches an agent may start within one frame, across all agents.</summary>
    public int MaxSearchesPerFrame { get; set; } = 16;

    /// <summary>Bakes the grid now from the world's static colliders.</summary>
    public NavGrid Bake(NavBakeSettings settings)
    {
        pendingBake = null;
        Grid = NavGridBaker.Bake(world.PhysicsWorld, settings);
        return Grid;
    }

    /// <summary>
    /// Bakes when the grid is first needed, so a scene builder can ask for it before its colliders have woken.
    /// </summary>
    public void BakeWhenNeeded(NavBakeSettings settings)
    {
        pendingBake = settings;
        Grid = null;
    }

    /// <summary>Bakes now the grid that <see cref="BakeWhenNeeded"/> asked for, if it is not baked yet.</summary>
    public NavGrid? BakePending() => Current;

    public void Use(NavGrid grid)
    {
        pendingBake = null;
        Grid = grid;
    }

    internal NavGrid? Current
    {
        get
        {
            if (Grid is null && pendingBake is not null) Bake(pendingBake);
            return Grid;
        }
    }

    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 position)
    {
        position = point;
        return Current is { } g && g.SamplePosition(point, maxDistance, out position);
    }

    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        if (Current is { } g) return g.CalculatePath(from, to, path);
        path.ClearCorners();
        return false;
    }

    /// <summary>Takes one search from this frame's budget, if any is left.</summary>
    internal bool TryTakeSearch()
    {
        int frame = world.Clock.FrameCount;
        if (frame != budgetFrame)
        {
            budgetFrame = frame;
            searchesThisFrame = 0;
        }
        if (searchesThisFrame >= MaxSearchesPerFrame) return false;
        searchesThisFrame++;
        return true;
    }
}

public sealed partial class World
{
    private NavigationWorld? navigation;

    public NavigationWorld Navigation => navigation ??= new NavigationWorld(this);
}

/// <summary>The current world's navigation queries, as the game calls them.</summary>
public static class Navigation
{
    private static NavigationWorld N => World.Current.Navigation;

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 point, out Vector3 position, float maxDistance) => N.SamplePosition(point, maxDistance, out position);

    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => N.CalculatePath(from, to, path);
}

namespace Nightrail.Engine;

/// <summary>
/// Builds one scene's objects. Creation calls wait until the build is done and then run ordered by
/// each object's <see cref="StartRank"/>, so every component is configured before it wakes.
/// </summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(World world, Scene scene)
    {
        World = world;
        Scene = scene;
    }

    public World World { get; }
    public Scene Scene { get; }

    public GameObject Create(string name, Transform? parent = null, StartRank? rank = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        if (rank is not null) go.startRank = rank;
        return go;
    }

    /// <summary>Sets when an object (and what it holds) wakes relative to the rest of the scene.</summary>
    public void Rank(GameObject go, StartRank rank) => go.startRank = rank;

    internal static int RankOf(Component c)
    {
        for (var t = c.gameObject.transform; t is not null; t = t.parent)
            if (t.gameObject.startRank is { } r) return (int)r;
        return (int)StartRank.Rest;
    }
}

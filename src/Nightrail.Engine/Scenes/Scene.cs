namespace Nightrail.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);
}

/// <summary>
/// Where an object's creation calls fall when a scene starts: the persistent objects exist first,
/// then the event hub, then the session manager, then everything else in building order.
/// </summary>
public enum StartRank { Persistent = 0, Hub = 1, SessionManager = 2, Rest = 3 }

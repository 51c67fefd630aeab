/*
 * Keeps an object's components in one list with its transform first, and answers lookups over that
 * list, down the child transforms or up the parents. A new object binds to the world current on
 * the thread and is handed to that world's scene manager. Added components are linked, listed and
 * then passed to Lifecycle, which may run Awake at once or hold it back. Activity has two parts:
 * activeSelf is set here, while Lifecycle works out activeInHierarchy from it and the parent's
 * state.
 */
namespace Nightrail.Engine;

/// <summary>A scene object: a transform, a list of components, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private int layerIndex;
    internal StartRank? startRank;

    public GameObject(string name = "GameObject")
    {
        // Throws when no world has been entered on this thread. The property has no setter, so the
        // object stays with this world.
        World = World.Current;
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        // Added directly because the private Attach refuses a Transform; ComponentAdded is
        // therefore not called for it.
        components.Add(transform);
        World.Scenes.AdoptNewObject(this);
    }

    public World World { get; }
    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public bool activeSelf { get; private set; } = true;
    public bool activeInHierarchy { get; internal set; } = true;
    public Scene scene { get; internal set; } = null!;

    public int layer
    {
        get => layerIndex;
        set => layerIndex = LayerTable.CheckLayer(value);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component after <paramref name="configure"/> has set its fields, as a scene would.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        // Runs before Attach because Attach can call Awake before it returns, and Awake should
        // find these fields set.
        configure(c);
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        // Must precede ComponentAdded: an Awake that runs inside that call can then find its own
        // component through GetComponent.
        components.Add(c);
        World.Lifecycle.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // The first live match in the order of adding wins. T may be an interface, since the test
        // is a plain type check.
        foreach (var c in components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, so a reused list must be emptied by the caller;
        // CollectInChildren relies on this to gather a whole subtree.
        foreach (var c in components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, as everything below it is
        // inactive too.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds the components found here and below, depth first, to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the child searches, does not look at active
        // state.
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        // Under an inactive parent, SetActive(true) changes only activeSelf; activeInHierarchy
        // stays false until the parent becomes active.
        if (!IsAlive || activeSelf == value) return;
        activeSelf = value;
        World.Lifecycle.RefreshHierarchyActive(this);
    }

    internal IReadOnlyList<Component> Components => components;
}

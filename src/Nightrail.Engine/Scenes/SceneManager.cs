/*
 * Replaces the active scene by destroying its root objects and running the build delegate
 * registered for the next one. Direct and background loads both look up a registration and end in
 * Activate, either at once or from EndOfFrame, which has to be called every frame for background
 * loads to advance. Objects moved to Persistent leave the active scene's root list, which is how
 * they escape the destruction. Scenes must be registered before they can be loaded.
 */
namespace Nightrail.Engine;

/// <summary>The registered scenes of a world, the one that is loaded, and the objects kept across loads.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<Registration> registrations = new();
    private readonly List<SceneLoadOperation> loading = new();
    /// <summary>
    /// Holds a single request, so when several direct loads are asked for in one frame the last one
    /// wins.
    /// </summary>
    private Registration? pendingLoad;

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        Active = new Scene("Untitled", -1) { isLoaded = true };
    }

    /// <summary>The scene new objects go into.</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects that survive every scene load.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised when a scene's objects exist and are configured, just before their creation calls run.</summary>
    public event Action<Scene>? sceneBuilt;

    /// <summary>Raised after a scene has been built and its objects have woken.</summary>
    public event Action<Scene>? sceneLoaded;

    public void Register(string name, int buildIndex, Action<SceneBuilder> build)
    {
        // Names must be unique, but a negative build index may be shared by several scenes, which
        // are then told apart by name.
        if (registrations.Exists(r => r.Name == name || (buildIndex >= 0 && r.BuildIndex == buildIndex)))
            throw new InvalidOperationException($"a scene named '{name}' or with build index {buildIndex} is already registered");
        registrations.Add(new Registration(name, buildIndex, build));
    }

    public bool IsRegistered(string name) => registrations.Exists(r => r.Name == name);
    public bool IsRegistered(int buildIndex) => registrations.Exists(r => r.BuildIndex == buildIndex);

    /// <summary>Loads a scene: inside a frame it takes effect at the frame's end; outside one, at once.</summary>
    public void LoadScene(string name) => Load(Find(name));

    public void LoadScene(int buildIndex) => Load(Find(buildIndex));

    public SceneLoadOperation LoadSceneAsync(string name) => BeginAsync(Find(name));
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => BeginAsync(Find(buildIndex));

    public GameObject[] GetRootObjects() => Active.RootObjects.ToArray();

    private Registration Find(string name) =>
        registrations.Find(r => r.Name == name) ?? throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));

    private Registration Find(int index) =>
        registrations.Find(r => r.BuildIndex == index) ?? throw new ArgumentException($"no scene has build index {index}", nameof(index));

    private void Load(Registration r)
    {
        if (world.InFrame) pendingLoad = r;
        else Activate(r);
    }

    private SceneLoadOperation BeginAsync(Registration r)
    {
        var op = new SceneLoadOperation(r);
        loading.Add(op);
        return op;
    }

    /// <summary>Advances background loads one frame and performs a load that is due; called at the end of a frame.</summary>
    internal void EndOfFrame()
    {
        for (int i = 0; i < loading.Count; i++)
        {
            var op = loading[i];
            // Progress goes 0.45, then 0.9, so a load is ready at the second frame end at the
            // earliest. While activation is disallowed it waits here at 0.9.
            op.progress = MathF.Min(0.9f, op.progress + 0.45f);
            // A pending direct load goes first; the background load stays in the list and
            // activates at a later frame end.
            if (op.progress >= 0.9f && op.allowSceneActivation && pendingLoad is null)
            {
                loading.RemoveAt(i);
                Activate(op.Target);
                op.Complete();
                // At most one scene is activated per call. Leaving here also avoids walking on
                // through a list that has just been changed.
                return;
            }
        }
        if (pendingLoad is { } r)
        {
            // Cleared before activating, so that a load requested by the new scene's own callbacks
            // is kept for the next frame end instead of being wiped.
            pendingLoad = null;
            Activate(r);
        }
    }

    private void Activate(Registration r)
    {
        var old = Active;
        // Loops over a copy, because destroying objects may change the root list.
        foreach (var go in old.RootObjects.ToArray()) world.Lifecycle.DestroyImmediate(go);
        old.isLoaded = false;

        var scene = new Scene(r.Name, r.BuildIndex);
        // Has to precede the build: AdoptNewObject files new objects under whichever scene is
        // Active.
        Active = scene;
        var builder = new SceneBuilder(world, scene);
        world.Lifecycle.BeginDeferral();
        try
        {
            r.Build(builder);
            sceneBuilt?.Invoke(scene);
        }
        finally { world.Lifecycle.EndDeferral(SceneBuilder.RankOf); }
        scene.isLoaded = true;
        sceneLoaded?.Invoke(scene);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        // Keeps the whole hierarchy, not just the given object, since scenes are tracked by their
        // roots.
        var root = go.transform.root.gameObject;
        if (root.scene == Persistent) return;
        root.scene?.RemoveRoot(root);
        SetSceneRecursive(root, Persistent);
        Persistent.AddRoot(root);
        // Gives a rank only where none was set. Descendants without their own rank take it too,
        // because RankOf climbs the parents.
        root.startRank ??= StartRank.Persistent;
    }

    internal void AdoptNewObject(GameObject go)
    {
        go.scene = Active;
        Active.AddRoot(go);
    }

    internal void MoveToScene(GameObject go, Scene scene)
    {
        if (go.scene == scene) return;
        // Relabels the object and its descendants only; the scenes' root lists are not touched
        // here.
        SetSceneRecursive(go, scene);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.scene = scene;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetSceneRecursive(t.GetChild(i).gameObject, scene);
    }

    public T? FindObjectOfType<T>() where T : class
    {
        // Persistent objects win over those of the active scene; within a scene, the first root in
        // order that holds a match decides.
        return Find<T>(Persistent) ?? Find<T>(Active);
    }

    private static T? Find<T>(Scene scene) where T : class
    {
        foreach (var root in scene.RootObjects)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal sealed record Registration(string Name, int BuildIndex, Action<SceneBuilder> Build);
}

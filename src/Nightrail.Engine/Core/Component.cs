namespace Nightrail.Engine;

/// <summary>
/// A part of a scene object. The lifecycle methods are empty by default; only components whose
/// class overrides a per-frame method are visited by that phase of the frame.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    // Lifecycle bookkeeping kept by the world.
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enableNotified; // OnEnable ran and OnDisable has not
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal PhaseList? lateList;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public World World => gameObject.World;

    internal void Attach(GameObject go)
    {
        owner = go;
        name = go.name;
    }

    /// <summary>Whether this component takes part in the frame on its own account (behaviours can be switched off).</summary>
    public virtual bool EnabledSelf => true;

    public bool isActiveAndEnabled => IsAlive && owner is not null && owner.activeInHierarchy && EnabledSelf;

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnAnimatorMove() { }

    /// <summary>The renderer on this object came into the main camera's view (the engine's frustum test, headless too).</summary>
    protected internal virtual void OnBecameVisible() { }

    /// <summary>The renderer on this object left the main camera's view, or was switched off.</summary>
    protected internal virtual void OnBecameInvisible() { }

    // The object operations the game calls from inside its components.
    public static void Destroy(EngineObject? target, float delaySeconds = 0f) => World.Current.Lifecycle.Destroy(target, delaySeconds);
    public static void DestroyImmediate(EngineObject? target) => World.Current.Lifecycle.DestroyImmediate(target);
    public static void DontDestroyOnLoad(GameObject target) => World.Current.Scenes.DontDestroyOnLoad(target);

    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        World.Current.Templates.Instantiate(template, null, null, parent, null);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        World.Current.Templates.Instantiate(template, position, rotation, parent, null);

    public static T? FindObjectOfType<T>() where T : class => World.Current.Scenes.FindObjectOfType<T>();
}

/// <summary>A component that can be switched on and off and runs timed tasks.</summary>
public abstract partial class Behaviour : Component
{
    private bool enabledFlag = true;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (IsAlive && awoken && gameObject.activeInHierarchy)
                World.Lifecycle.EnabledChanged(this, value);
        }
    }

    public override bool EnabledSelf => enabledFlag;
}


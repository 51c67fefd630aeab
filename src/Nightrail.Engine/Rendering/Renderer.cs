namespace Nightrail.Engine;

/// <summary>
/// Something the camera draws. <see cref="sharedMaterial"/> may be shared by many renderers;
/// reading <see cref="material"/> gives this renderer its own copy first, so changing it changes
/// only this renderer (and takes it out of the shared batch).
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? shared;
    private Material? instance;
    internal int registrySlot = -1;

    public Material? sharedMaterial
    {
        get => shared;
        set { shared = value; instance = null; }
    }

    public Material material
    {
        get
        {
            if (instance is null)
            {
                instance = shared is null ? new Material(gameObject.name) : new Material(shared);
                shared = instance;
            }
            return instance;
        }
        set => sharedMaterial = value;
    }

    /// <summary>True if the last drawn frame's camera saw this renderer (after culling).</summary>
    public bool isVisible { get; internal set; }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable()
    {
        World.Rendering.Remove(this);
        isVisible = false;
    }
}

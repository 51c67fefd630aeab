namespace Nightrail.Engine;

/// <summary>What one world has to draw: its enabled renderers, lights and cameras, and its fog.</summary>
public sealed partial class RenderWorld
{
    /// <summary>Point and spot lights the night shader takes at once.</summary>
    public const int MaxLocalLights = 8;

    private readonly List<Renderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();

    public RenderEnvironment Environment { get; } = new();
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.CompareTag(Camera.MainCameraTag)) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.registrySlot >= 0) return;
        r.registrySlot = renderers.Count;
        renderers.Add(r);
    }

    // Swap-remove keeps removal O(1); draw order comes from batching, not from this list.
    internal void Remove(Renderer r)
    {
        int slot = r.registrySlot;
        if (slot < 0) return;
        int last = renderers.Count - 1;
        var moved = renderers[last];
        renderers[slot] = moved;
        moved.registrySlot = slot;
        renderers.RemoveAt(last);
        r.registrySlot = -1;
    }

    internal void AddLight(Light l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void RemoveLight(Light l) => lights.Remove(l);

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);
}

public sealed partial class World
{
    private RenderWorld? rendering;

    /// <summary>Renderers, lights, cameras and fog of this world.</summary>
    public RenderWorld Rendering => rendering ??= new RenderWorld();
}

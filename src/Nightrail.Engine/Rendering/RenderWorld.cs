namespace Nightrail.Engine;

/// <summary>What one world has to draw: its enabled renderers, lights and cameras, and its fog.</summary>
public sealed class RenderWorld
{
    /// <summary>Point and spot lights the night shader takes at once.</summary>
    public const int MaxLocalLights = 8;

    private readonly List<Renderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();

    public RenderEnvironment Environment { get; } = new();
    /// <summary>The quality the window draws at; the settings choose it.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.High;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>
    /// The enabled camera tagged "MainCamera" with the highest <see cref="Camera.depth"/> (the first of equals), else
    /// the enabled camera with the highest depth: a view opened over another (a menu's stage) takes over while it is on.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null, any = null;
            foreach (var c in cameras)
            {
                if (any is null || c.depth > any.depth) any = c;
                if (c.CompareTag(Camera.MainCameraTag) && (tagged is null || c.depth > tagged.depth)) tagged = c;
            }
            return tagged ?? any;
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

namespace Nightrail.Engine;

/// <summary>
/// Tells the components that ask for it when the renderer on their object comes into the main camera's
/// view or leaves it. The test is the same frustum test the draw list uses, run once a frame after the
/// late pass, so it works without a window and tests see the same callbacks a player would.
/// </summary>
public sealed partial class RenderWorld
{
    private readonly List<Component> watchers = new();
    private readonly List<bool> watcherVisible = new();

    internal void Watch(Component c)
    {
        if (watchers.Contains(c)) return;
        watchers.Add(c);
        watcherVisible.Add(false);
    }

    /// <summary>Stops watching; a component that was in view hears that it left.</summary>
    internal void Unwatch(Component c, Lifecycle lifecycle)
    {
        int i = watchers.IndexOf(c);
        if (i < 0) return;
        bool was = watcherVisible[i];
        watchers.RemoveAt(i);
        watcherVisible.RemoveAt(i);
        if (was && c.IsAlive) lifecycle.Guard(c, static x => x.OnBecameInvisible());
    }

    /// <summary>Whether the renderer beside a watching component was in view at the last test.</summary>
    public bool IsWatchedVisible(Component c)
    {
        int i = watchers.IndexOf(c);
        return i >= 0 && watcherVisible[i];
    }

    internal void UpdateVisibility(Lifecycle lifecycle)
    {
        if (watchers.Count == 0) return;
        var camera = MainCamera;
        bool haveCamera = camera is not null && camera.isActiveAndEnabled;
        var frustum = haveCamera ? Frustum.FromViewProjection(camera!.viewProjectionMatrix) : default;
        int mask = haveCamera ? camera!.cullingMask : 0;
        // Backwards: a callback may switch its own component off, which takes it out of the list.
        for (int i = watchers.Count - 1; i >= 0; i--)
        {
            if (i >= watchers.Count) continue;
            var c = watchers[i];
            bool now = false;
            if (haveCamera && c.IsAlive && c.GetComponent<MeshRenderer>() is { } r && r.mesh is not null && r.isActiveAndEnabled
                && (mask & (1 << r.gameObject.layer)) != 0)
                now = frustum.Intersects(r.mesh.bounds.Transformed(r.transform.localToWorldMatrix));
            if (now == watcherVisible[i]) continue;
            watcherVisible[i] = now;
            if (now) lifecycle.Guard(c, static x => x.OnBecameVisible());
            else lifecycle.Guard(c, static x => x.OnBecameInvisible());
        }
    }
}

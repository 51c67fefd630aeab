/*
 * Queues destruction requests with a due time and carries them out at the end of a frame, or at
 * once through DestroyImmediate. Both routes stop tasks, send OnDisable, send OnDestroy and only
 * then clear IsAlive, so components still count as alive while they hear of their end.
 */
namespace Nightrail.Engine;

/// <summary>Deferred, delayed and immediate destruction of objects and components.</summary>
internal sealed partial class Lifecycle
{
    private readonly List<PendingDestroy> pendingDestroys = new();

    public void Destroy(EngineObject? target, float delaySeconds)
    {
        if (!target.Exists()) return;
        // Negative delays count as zero, and even those wait for the next RunDeferredDestruction.
        pendingDestroys.Add(new PendingDestroy(target, world.Clock.Time + MathF.Max(0f, delaySeconds)));
    }

    /// <summary>Destroys what is due; called at the end of each frame.</summary>
    public void RunDeferredDestruction()
    {
        if (pendingDestroys.Count == 0) return;
        float now = world.Clock.Time;
        for (int i = 0; i < pendingDestroys.Count;)
        {
            var p = pendingDestroys[i];
            if (p.Due <= now || !p.Target.IsAlive)
            {
                // Removed before the call because OnDestroy may queue more. The index stays put,
                // as the next entry slides into this place.
                pendingDestroys.RemoveAt(i);
                DestroyImmediate(p.Target);
            }
            else i++;
        }
    }

    public void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case GameObject go when go.IsAlive: DestroyObject(go); break;
            // Has to come before the Component case, which would match a Transform too and destroy
            // it without its object.
            case Transform t when t.IsAlive: DestroyObject(t.gameObject); break;
            case Component c when c.IsAlive: DestroyComponent(c); break;
        }
    }

    private void DestroyComponent(Component c)
    {
        var go = c.gameObject;
        if (c is Behaviour b) b.StopAllTasks();
        NotifyDisable(c);
        // A component that never had Awake gets no OnDestroy either.
        if (c.awoken) Guard(c, static x => x.OnDestroy());
        Unenrol(c);
        c.IsAlive = false;
        go.components.Remove(c);
    }

    private void DestroyObject(GameObject go)
    {
        // Everything below first leaves the frame, then hears its destruction, then is gone.
        var all = new List<GameObject>();
        Collect(go, all);
        foreach (var o in all)
        {
            foreach (var c in o.components)
            {
                if (c is Behaviour b) b.StopAllTasks();
                NotifyDisable(c);
            }
        }
        // Copies each component list because OnDestroy can change it while the loop runs.
        foreach (var o in all)
            foreach (var c in o.components.ToArray())
                if (c.awoken) Guard(c, static x => x.OnDestroy());
        foreach (var o in all)
        {
            foreach (var c in o.components)
            {
                Unenrol(c);
                c.IsAlive = false;
            }
            o.IsAlive = false;
        }
        // Only the top object is unlinked; those below keep their links to each other.
        if (go.transform.parent is null) go.scene?.RemoveRoot(go);
        go.transform.DetachFromParentForDestroy();
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject, into);
    }

    private readonly record struct PendingDestroy(EngineObject Target, float Due);
}

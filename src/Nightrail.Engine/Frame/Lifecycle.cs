namespace Nightrail.Engine;

/// <summary>
/// Runs the creation, enable, start and destruction calls of a world's components and keeps the
/// per-phase lists. While a scene or template is being built, creation calls are held back and
/// then run in the order the builder chose.
/// </summary>
internal sealed partial class Lifecycle
{
    private readonly World world;
    private readonly List<List<Component>> deferralScopes = new();
    private readonly List<Component> startQueue = new();
    private readonly List<(int order, PhaseList list)> lateLists = new();

    public readonly PhaseList UpdateList = new();
    public readonly PhaseList FixedList = new();

    public Lifecycle(World world) => this.world = world;

    public bool Deferring => deferralScopes.Count > 0;

    // ---------------------------------------------------------------- creation

    public void ComponentAdded(Component c)
    {
        if (Deferring) { deferralScopes[^1].Add(c); return; }
        if (c.gameObject.activeInHierarchy) AwakeAndEnable(c);
    }

    /// <summary>Holds back creation calls until the returned scope ends.</summary>
    public void BeginDeferral() => deferralScopes.Add(new List<Component>());

    /// <summary>
    /// Ends the innermost deferral. Inside an outer one the held components move there; otherwise
    /// they are woken, ordered by <paramref name="order"/> when given (stable: ties keep creation order).
    /// </summary>
    public void EndDeferral(Func<Component, int>? order = null)
    {
        var held = deferralScopes[^1];
        deferralScopes.RemoveAt(deferralScopes.Count - 1);
        if (Deferring) { deferralScopes[^1].AddRange(held); return; }
        IEnumerable<Component> sequence = order is null ? held : held.OrderBy(order);
        foreach (var c in sequence.ToList())
        {
            if (c.IsAlive && !c.awoken && c.gameObject.activeInHierarchy) AwakeAndEnable(c);
        }
    }

    private void AwakeAndEnable(Component c)
    {
        if (c.awoken) return;
        c.awoken = true;
        Register(c);
        Guard(c, static x => x.Awake());
        if (c.IsAlive && c.EnabledSelf && c.gameObject.activeInHierarchy) NotifyEnable(c);
    }

    private void NotifyEnable(Component c)
    {
        if (c.enableNotified) return;
        c.enableNotified = true;
        Guard(c, static x => x.OnEnable());
        if (c.IsAlive && c.enableNotified && ComponentTypeInfo.Of(c.GetType()).HasVisibility) world.Rendering.Watch(c);
    }

    private void NotifyDisable(Component c)
    {
        if (!c.enableNotified) return;
        c.enableNotified = false;
        if (ComponentTypeInfo.Of(c.GetType()).HasVisibility) world.Rendering.Unwatch(c, this);
        Guard(c, static x => x.OnDisable());
    }

    private void Register(Component c)
    {
        if (c is Transform) return;
        if (!c.startQueued) { c.startQueued = true; startQueue.Add(c); }
    }

    /// <summary>Runs <c>Start</c> for every woken component that is active and has not started; enrols it in the frame phases.</summary>
    public void RunPendingStarts()
    {
        if (startQueue.Count == 0) return;
        // Kept entries slide down in place; Start may queue more, which this same pass reaches.
        int kept = 0;
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (!c.IsAlive) continue;
            if (!c.isActiveAndEnabled) { startQueue[kept++] = c; continue; }
            c.started = true;
            Guard(c, static x => x.Start());
            if (c.IsAlive) Enrol(c);
        }
        startQueue.RemoveRange(kept, startQueue.Count - kept);
    }

    private void Enrol(Component c)
    {
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate) c.updateSlot = UpdateList.Add(c);
        if (info.HasFixedUpdate) c.fixedSlot = FixedList.Add(c);
        if (info.HasLateUpdate)
        {
            var list = LateListFor(info.LateOrder);
            c.lateList = list;
            c.lateSlot = list.Add(c);
        }
    }

    private PhaseList LateListFor(int order)
    {
        int i = 0;
        while (i < lateLists.Count && lateLists[i].order < order) i++;
        if (i < lateLists.Count && lateLists[i].order == order) return lateLists[i].list;
        var list = new PhaseList();
        lateLists.Insert(i, (order, list));
        return list;
    }

    private void Unenrol(Component c)
    {
        if (c.updateSlot >= 0) { UpdateList.RemoveAt(c.updateSlot); c.updateSlot = -1; }
        if (c.fixedSlot >= 0) { FixedList.RemoveAt(c.fixedSlot); c.fixedSlot = -1; }
        if (c.lateSlot >= 0) { c.lateList!.RemoveAt(c.lateSlot); c.lateSlot = -1; c.lateList = null; }
    }

    // ---------------------------------------------------------------- phases

    public void RunUpdate() => Run(UpdateList, static c => c.Update());
    public void RunFixedUpdate() => Run(FixedList, static c => c.FixedUpdate());

    public void RunLateUpdate()
    {
        for (int i = 0; i < lateLists.Count; i++) Run(lateLists[i].list, static c => c.LateUpdate());
    }

    private void Run(PhaseList list, Action<Component> call)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.isActiveAndEnabled) continue;
            Guard(c, call);
        }
    }

    public void CompactPhases()
    {
        UpdateList.Compact(static (c, slot) => c.updateSlot = slot);
        FixedList.Compact(static (c, slot) => c.fixedSlot = slot);
        foreach (var (_, list) in lateLists) list.Compact(static (c, slot) => c.lateSlot = slot);
    }

    /// <summary>A failing component is logged and the frame goes on.</summary>
    internal void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e)
        {
            world.Log.WriteFault($"{c.GetType().Name} on '{SafeName(c)}'", e);
        }
    }

    private static string SafeName(Component c) => c.IsAlive ? c.gameObject.name : c.name;

    // ---------------------------------------------------------------- enable and active state

    public void EnabledChanged(Behaviour b, bool enabled)
    {
        if (enabled) NotifyEnable(b);
        else NotifyDisable(b);
    }

    /// <summary>Recomputes the hierarchy's active state below <paramref name="go"/> and runs the calls of what changed.</summary>
    public void RefreshHierarchyActive(GameObject go)
    {
        bool parentActive = go.transform.parent?.gameObject.activeInHierarchy ?? true;
        Propagate(go, parentActive && go.activeSelf);
    }

    private void Propagate(GameObject go, bool nowActive)
    {
        if (go.activeInHierarchy != nowActive)
        {
            go.activeInHierarchy = nowActive;
            if (nowActive) OnBecameActive(go);
            else OnBecameInactive(go);
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            Propagate(child, nowActive && child.activeSelf);
        }
    }

    private void OnBecameActive(GameObject go)
    {
        if (Deferring) return;
        var list = go.components;
        for (int i = 0; i < list.Count && go.activeInHierarchy; i++)
        {
            var c = list[i];
            if (!c.IsAlive) continue;
            if (!c.awoken) AwakeAndEnable(c);
            else if (c.EnabledSelf) NotifyEnable(c);
        }
    }

    private void OnBecameInactive(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive) continue;
            if (c is Behaviour b) b.StopAllTasks();
            NotifyDisable(c);
        }
    }
}

public sealed partial class World
{
    private Lifecycle? lifecycle;
    internal Lifecycle Lifecycle => lifecycle ??= new Lifecycle(this);
}

/*
 * Drives one component at a time through its life and compares the calls it journals with an exact
 * expected list. Each test makes a TestWorld first, because objects are built in the current
 * world, then acts on game objects and steps frames. Calls that happen inside the acting statement
 * are checked before the next Step, and deferred ones after it, so moving a Step changes what is
 * proved. The later tests cover what survives destruction, how component lookups walk the
 * hierarchy, and tags and layers.
 */
namespace Nightrail.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Creation_wakes_and_enables_at_once_and_start_waits_for_the_first_frame()
    {
        using var t = new TestWorld();
        var r = new GameObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Journal);
        // Start belongs to the frame rather than to AddComponent, so it shows up after this Step.
        // The second Step below adds nothing, which shows that Start runs once.
        t.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, r.Journal);
        t.Step();
        Assert.Equal(3, r.Journal.Count);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_the_object_is_activated()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        // The object must be inactive before AddComponent. On an active object Awake and OnEnable
        // would run inside that call, and the empty journal below would fail.
        go.SetActive(false);
        var r = go.AddComponent<UpdatingRecorder>();
        t.Step();
        Assert.Empty(r.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Journal);
        t.Step();
        Assert.Contains("Start", r.Journal);
        Assert.Contains("Update", r.Journal);
    }

    [Fact]
    public void Disabling_and_deactivating_call_on_disable_once_and_stop_the_per_frame_calls()
    {
        using var t = new TestWorld();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<UpdatingRecorder>();
        t.Step();
        // Drops the start-up and first-frame entries, so the exact comparisons below see just what
        // deactivation causes.
        r.Journal.Clear();

        parent.SetActive(false);
        // Deactivating the parent changes the child's state in the hierarchy but not its own flag,
        // which is why reactivating the parent is enough to bring the child back.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        t.Step();
        Assert.Equal(new[] { "OnDisable" }, r.Journal);

        r.enabled = false;           // already off through its parent: no second call
        // The parent is active again, but the component's own flag is still false, so no OnEnable
        // comes until that flag is set too.
        parent.SetActive(true);
        Assert.Equal(new[] { "OnDisable" }, r.Journal);
        r.enabled = true;
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, r.Journal);
    }

    [Fact]
    public void Deferred_destruction_keeps_the_object_alive_until_the_end_of_the_frame()
    {
        using var t = new TestWorld();
        var go = new GameObject("doomed");
        var r = go.AddComponent<UpdatingRecorder>();
        t.Step();
        // Destroy without a delay queues the object. It still exists on the next line and goes
        // during the following Step.
        Component.Destroy(go);
        Assert.True(go.Exists());
        t.Step();
        Assert.False(go.Exists());
        Assert.False(r.Exists());
        // The filter keeps the names that start with "On" except OnEnable, leaving the teardown
        // calls in order whatever per-frame calls were journaled before them. The journal stays
        // readable because the C# object outlives its engine-side destruction.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Journal.Where(j => j.StartsWith("On") && j != "OnEnable"));
        Assert.Null(go.GetComponent<UpdatingRecorder>());
    }

    [Fact]
    public void A_delayed_destruction_counts_scaled_time()
    {
        using var t = new TestWorld();
        var go = new GameObject("doomed");
        // The delay is one second of scaled time. The 30 frames give 0.5 s, the 120 frames at
        // scale zero add nothing although 2 s of frame time pass, and the last 31 bring the total
        // to 61/60, about 1.017 s. The one frame beyond 60 keeps float rounding from deciding the
        // result.
        Component.Destroy(go, 1f);
        t.Step(30, 1f / 60f);
        Assert.True(go.Exists());
        Time.timeScale = 0f;
        t.Step(120, 1f / 60f);
        Assert.True(go.Exists());
        Time.timeScale = 1f;
        t.Step(31, 1f / 60f);
        Assert.False(go.Exists());
    }

    [Fact]
    public void Immediate_destruction_takes_the_children_and_the_per_frame_calls_with_it()
    {
        using var t = new TestWorld();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<UpdatingRecorder>();
        t.Step();
        // No Step follows before the checks: the child and the scene's root entry must be gone
        // when this call returns.
        Component.DestroyImmediate(parent);
        Assert.False(child.Exists());
        Assert.DoesNotContain(parent, t.World.Scenes.Active.RootObjects);
        // Teardown may have journaled calls of its own. Clearing them makes the empty journal
        // below speak for the next frame alone.
        r.Journal.Clear();
        t.Step();
        Assert.Empty(r.Journal);
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_other_components()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        var a = go.AddComponent<UpdatingRecorder>();
        var b = go.AddComponent<Recorder>();
        // Passing a component instead of its game object limits the destruction to that component.
        Component.DestroyImmediate(a);
        Assert.True(go.Exists());
        Assert.Same(b, go.GetComponent<Recorder>());
        Assert.Null(go.GetComponent<UpdatingRecorder>());
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parents()
    {
        using var t = new TestWorld();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        var r1 = mid.AddComponent<Recorder>();
        var r2 = leaf.AddComponent<Recorder>();
        // The root carries no Recorder, so the search goes down and meets mid before leaf. The
        // array below has the same parent-before-child order.
        Assert.Same(r1, root.GetComponentInChildren<Recorder>());
        Assert.Equal(new[] { r1, r2 }, root.GetComponentsInChildren<Recorder>());
        // The upward search starts on the object itself, so leaf finds its own component, while
        // bare has none and gets the one on mid.
        Assert.Same(r2, leaf.GetComponentInParent<Recorder>());
        var bare = new GameObject("bare");
        bare.transform.SetParent(mid.transform);
        Assert.Same(r1, bare.GetComponentInParent<Recorder>());
        mid.SetActive(false);
        // Deactivating mid hides its own component and the one on leaf below it, since the default
        // search skips objects that are inactive in the hierarchy.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        // Lookup accepts a base type: asking for Behaviour returns the Recorder.
        Assert.Same(r2, leaf.GetComponent<Behaviour>());
    }

    [Fact]
    public void Tags_and_named_layers()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        Assert.Equal("Untagged", go.tag);
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        // A mask has one bit per layer index, so layers 8 and 13 give 256 + 8192 = 8448.
        Assert.Equal((1 << 8) | (1 << 13), LayerMask.GetMask("Ground", "Train"));
        // Layer numbers are bit positions in a 32-bit mask, so 31 is the largest that fits. In C#
        // 1 << 32 equals 1 << 0, so layer 32 would be mistaken for layer 0 if it were let through.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = 32);
    }
}

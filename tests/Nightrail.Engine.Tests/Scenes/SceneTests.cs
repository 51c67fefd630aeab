/*
 * Checks how scenes are registered, loaded and swapped, and how templates are instantiated, using
 * small behaviours that record when their callbacks run. A builder registered under a name and a
 * number creates the scene's objects, and LoadScene accepts either one. Called between frames, a
 * load takes effect at once; called from Update, it waits for the end of the frame; a background
 * load waits for permission. Most checks therefore depend on where Step is placed relative to the
 * load.
 */
namespace Nightrail.Engine.Tests.Scenes;

public class SceneTests
{
    private sealed class Journaled : Recorder { }

    private static void AddRecorder(GameObject go, List<string> journal, string label) =>
        go.AddComponent<Journaled>(r => { r.Journal = journal; r.Label = label; });

    [Fact]
    public void A_scene_wakes_the_hub_then_the_session_manager_then_the_rest_and_starts_nothing_before_all_are_awake()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        t.World.Scenes.Register("game", 1, b =>
        {
            // Creation runs in the reverse of the expected order, so the journal can only match if
            // rank decides who wakes first.
            AddRecorder(b.Create("prop"), journal, "prop");
            AddRecorder(b.Create("session", rank: StartRank.SessionManager), journal, "session");
            AddRecorder(b.Create("hub", rank: StartRank.Hub), journal, "hub");
        });
        t.World.Scenes.LoadScene(1);
        // Each object gets Awake and OnEnable together before the next one wakes, and no Start
        // appears until a frame runs.
        Assert.Equal(new[]
        {
            "hub.Awake", "hub.OnEnable", "session.Awake", "session.OnEnable", "prop.Awake", "prop.OnEnable",
        }, journal);
        t.Step();
        // The six Awake and OnEnable entries checked above are skipped, which leaves only what the
        // first frame added.
        Assert.Equal(new[] { "hub.Start", "session.Start", "prop.Start" }, journal.Skip(6));
    }

    [Fact]
    public void Loading_a_scene_removes_the_old_objects_but_keeps_the_persistent_ones()
    {
        using var t = new TestWorld();
        GameObject? keeper = null, local = null;
        t.World.Scenes.Register("boot", 0, b =>
        {
            keeper = b.Create("keeper");
            Component.DontDestroyOnLoad(keeper);
            local = b.Create("local");
        });
        t.World.Scenes.Register("game", 1, b => b.Create("ground"));
        t.World.Scenes.LoadScene("boot");
        t.World.Scenes.LoadScene("game");
        // The builder assigned both variables during the "boot" load, so they still refer to its
        // objects after the swap.
        Assert.True(keeper.Exists());
        Assert.False(local.Exists());
        Assert.Equal("game", t.World.Scenes.Active.name);
        // The one root is "ground": the persistent keeper is alive but is not counted among the
        // new scene's roots.
        Assert.Single(t.World.Scenes.Active.RootObjects);
    }

    [Fact]
    public void A_load_asked_for_inside_a_frame_happens_at_the_end_of_that_frame()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("a", 0, b => b.Create("a-root"));
        t.World.Scenes.Register("b", 1, b => b.Create("b-root"));
        // No frame is running, so scene "a" is active before the loader and the watcher are
        // created.
        t.World.Scenes.LoadScene(0);
        var loader = new GameObject("loader");
        loader.AddComponent<LoadOnUpdate>();
        var journal = new List<string>();
        AddRecorder(new GameObject("watch"), journal, "watch");
        t.Step();
        Assert.Equal("b", t.World.Scenes.Active.name);
        Assert.Contains("watch.Start", journal);   // the old scene finished its frame first
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        protected internal override void Update() => World.Scenes.LoadScene("b");
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("menu", 0, b => b.Create("menu"));
        t.World.Scenes.Register("game", 1, b => b.Create("game"));
        t.World.Scenes.LoadScene(0);
        var op = t.World.Scenes.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        t.Step(10);
        // Ten frames are run to show that progress stops at 0.9 instead of creeping on while
        // activation is refused.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal("menu", t.World.Scenes.Active.name);
        op.allowSceneActivation = true;
        // One frame after permission is enough to finish the load and swap the scene.
        t.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("game", t.World.Scenes.Active.name);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_a_clear_error()
    {
        using var t = new TestWorld();
        var e = Assert.Throws<ArgumentException>(() => t.World.Scenes.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
    }

    [Fact]
    public void Templates_are_configured_and_placed_before_their_creation_calls_run()
    {
        using var t = new TestWorld();
        // Starts at zero, so (3, 0, 4) can only be seen if the position was set before the copy's
        // Awake ran.
        System.Numerics.Vector3 seenAtAwake = default;
        var template = t.World.Templates.Register("crate", () =>
        {
            var go = new GameObject("crate");
            go.AddComponent<PositionProbe>().OnAwake = p => seenAtAwake = p;
            return go;
        });
        var made = Component.Instantiate(template, new System.Numerics.Vector3(3, 0, 4), System.Numerics.Quaternion.Identity);
        Assert.Equal("crate", made.name);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 4), seenAtAwake);
        Assert.Same(template, t.World.Templates.Find("crate"));
    }

    private sealed class PositionProbe : Behaviour
    {
        /// <summary>
        /// Null until the template's factory sets it, which happens after AddComponent returns, so
        /// Awake has to allow for no handler.
        /// </summary>
        public Action<System.Numerics.Vector3>? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke(transform.position);
    }
}

/*
 * Moves one box in front of and behind a camera in a headless world and checks which visibility
 * callbacks reach a component on the same object. TestWorld.Step advances the frames in which
 * visibility is worked out. The Watcher's list is never cleared, so each assertion depends on the
 * moves made before it.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.Rendering;

public class VisibilityCallbackTests
{
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> calls = new();
        protected internal override void OnBecameVisible() => calls.Add("visible");
        protected internal override void OnBecameInvisible() => calls.Add("invisible");
    }

    [Fact]
    public void Components_hear_when_their_renderer_enters_and_leaves_the_main_cameras_view_without_a_window()
    {
        using var t = new TestWorld();
        // There is no window to supply a size, so the test gives the input one itself.
        t.World.Input.ScreenWidth = 1280;
        t.World.Input.ScreenHeight = 720;
        var camera = new GameObject("camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.farClipPlane = 100f);
        var prop = new GameObject("prop");
        prop.transform.position = new Vector3(0, 0, 10f);
        prop.AddComponent<MeshRenderer>(r => r.mesh = MeshShapes.Box(1, 1, 1));
        var w = prop.AddComponent<Watcher>();
        t.Step(3);
        Assert.Equal(["visible"], w.calls);
        prop.transform.position = new Vector3(0, 0, -10f); // behind the camera
        t.Step(2);
        Assert.Equal(["visible", "invisible"], w.calls);
        prop.transform.position = new Vector3(0, 0, 10f);
        t.Step();
        prop.SetActive(false); // switched off in view: it hears it left
        // No Step runs after SetActive(false), so the second "invisible" must come from the
        // deactivation itself.
        Assert.Equal(["visible", "invisible", "visible", "invisible"], w.calls);
        prop.SetActive(true);
        t.Step();
        Assert.Equal("visible", w.calls[^1]);
        // Only the renderer goes off here; the object and its Watcher stay active.
        prop.GetComponent<MeshRenderer>()!.enabled = false;
        t.Step();
        Assert.Equal("invisible", w.calls[^1]);
        Assert.Equal(6, w.calls.Count);
    }
}

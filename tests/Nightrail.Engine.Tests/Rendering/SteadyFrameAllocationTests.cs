/*
 * Runs the engine's work for a frame (touch input, UI events, the render list, text layout and
 * audio) over a small scene and requires a full round of 100 frames without any managed
 * allocation. The scene is built once, a few frames warm it up, and Round then measures the bytes
 * allocated by this thread.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.Rendering;

/// <summary>What the window does every frame on the engine's side must not feed the garbage collector.</summary>
public class SteadyFrameAllocationTests
{
    [Fact]
    public void Culling_batching_layout_pointer_dispatch_and_mixing_allocate_nothing_once_warm()
    {
        using var t = new TestWorld();
        var world = t.World;
        world.Input.ScreenWidth = 1280;
        world.Input.ScreenHeight = 720;
        var cam = new GameObject("camera").AddComponent<Camera>();
        var cube = MeshShapes.Box(1, 1, 1);
        var mat = new Material();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("prop");
            go.transform.position = new Vector3(i % 20 - 10, 0, 5 + i / 20);
            go.AddComponent<MeshRenderer>(r => { r.mesh = cube; r.sharedMaterial = mat; });
        }
        new GameObject("lamp").AddComponent<Light>();
        var canvasGo = new GameObject("canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var buttonGo = new GameObject("button");
        buttonGo.transform.SetParent(canvasGo.transform, false);
        buttonGo.AddComponent<RectTransform>();
        buttonGo.AddComponent<Image>();
        buttonGo.AddComponent<Button>();
        var label = buttonGo.AddComponent<Text>();
        label.text = "<color=#ffa500ff>hold</color>";
        // 4000 samples at 1000 per second last 4 seconds; looping keeps the mixer busy through
        // rounds that cover far more time than that.
        var radio = new GameObject("radio").AddComponent<AudioSource>(s => { s.clip = AudioClip.Create("hum", new float[4000], 1, 1000); s.loop = true; });
        radio.Play();
        var list = new RenderList();
        var touches = new List<Touch>();

        void Frame(int i)
        {
            // Clear keeps the list's capacity, so adding the touch again allocates nothing in the
            // test's own code.
            touches.Clear();
            // Only frame 0 begins the touch; later frames hold it still in the middle of the
            // screen.
            touches.Add(new Touch(0, i == 0 ? TouchPhase.Began : TouchPhase.Stationary, new Vector2(640, 360), Vector2.Zero));
            world.Input.ReplaceTouches(touches);
            world.UI.Events.Process();
            list.Build(world.Rendering, cam);
            label.GetLayout(world.UI.TextMeasurer, 100);
            world.Audio.Update(1f / 60f);
        }

        for (int i = 0; i < 5; i++) Frame(i);
        // The count runs on across rounds, so no measured frame starts the touch again.
        int next = 5;
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int end = next + 100; next < end; next++) Frame(next);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The runtime may recompile the hot loop on this thread mid-round; steady state is a whole round without a byte.
        long fewest = Round();
        // Up to 20 rounds are tried and the lowest kept: a one-off allocation spoils one round,
        // but one made in every frame shows in all of them.
        for (int attempt = 0; attempt < 19 && fewest > 0; attempt++) fewest = Math.Min(fewest, Round());
        Assert.Equal(0, fewest);
    }
}

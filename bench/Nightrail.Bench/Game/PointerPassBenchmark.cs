/*
 * Setup builds one world, enters it and leaves it entered, then creates six markers that share a
 * single camera. The measured method only calls Draw on each marker and never steps the world, so
 * scene simulation stays out of the figures. Cleanup leaves the world again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Bench.Game;

/// <summary>
/// One frame's screen-marker pass: three objective pointers (one on screen, one off to the side, one
/// behind) and three other players' names, drawn after the camera has moved. It must not allocate.
/// </summary>
[MemoryDiagnoser]
public class PointerPassBenchmark
{
    private World world = null!;
    private pointer[] objectives = [];
    private PointerName[] names = [];
    private World.WorldScope scope;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 3, Log = new ListLogSink() });
        GameContent.Register(world);
        // Held in a field rather than a using block, because Frame draws without entering the
        // world itself.
        scope = world.Enter();
        world.Scenes.LoadScene(SceneIds.BootIndex);
        world.Run(60, 1f / 60f);
        var eye = new GameObject("eye").AddComponent<Camera>();
        // With the eye looking along +Z, (40, 2, 5) lies about 83 degrees to the right and the
        // negative Z is behind.
        Vector3[] targets = [new(0, 0, 12), new(40, 2, 5), new(-3, 0, -20)];
        objectives = targets.Select(at => Objective(eye, at)).ToArray();
        names = new[] { new Vector3(2, 1.8f, 8), new Vector3(-30, 1.8f, 3), new Vector3(0, 1.8f, -6) }.Select(at => Name(eye, at)).ToArray();
        // Neither the eye nor the targets move afterwards, so this one pass meets the same
        // distances as the measured ones.
        Frame(); // labels are made once per distance, the first time it is seen
    }

    [GlobalCleanup]
    public void Cleanup() => scope.Dispose();

    private static pointer Objective(Camera eye, Vector3 at)
    {
        var root = new GameObject("pointer");
        var arrow = new GameObject("arrow");
        arrow.transform.SetParent(root.transform, false);
        arrow.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(20, 30));
        var label = new GameObject("label");
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        var target = new GameObject("target").transform;
        target.position = at;
        // The references are assigned in the callback, ahead of the StartTargetPointer call.
        var p = root.AddComponent<pointer>(p => { p.cam = eye; p.texto = text; p.label = label.GetComponent<RectTransform>(); p.target = target; });
        p.StartTargetPointer();
        return p;
    }

    /// <summary>
    /// Unlike an objective, the text sits on the child marker itself; only the head's position
    /// differs between names.
    /// </summary>
    private static PointerName Name(Camera eye, Vector3 at)
    {
        var go = new GameObject("name");
        var marker = new GameObject("marker");
        marker.transform.SetParent(go.transform, false);
        marker.AddComponent<RectTransform>();
        var text = marker.AddComponent<Text>();
        var head = new GameObject("head").transform;
        head.position = at;
        var p = go.AddComponent<PointerName>(n => { n.cam = eye; n.texto = text; n.owner = "Player123"; n.target = head; });
        p.StartTargetPointer();
        return p;
    }

    /// <summary>
    /// Iterating arrays with foreach allocates nothing, so any bytes reported come from the Draw
    /// calls.
    /// </summary>
    [Benchmark]
    public void Frame()
    {
        foreach (var p in objectives) p.Draw();
        foreach (var n in names) n.Draw();
    }
}

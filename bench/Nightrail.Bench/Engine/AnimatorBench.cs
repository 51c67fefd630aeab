/*
 * Times one animation step over eight figures that share a locomotion controller. Setup builds
 * them in a world of their own and plays sixty frames; each measured frame then moves the blend
 * parameter and calls the animation system directly instead of stepping the whole world. The frame
 * counter runs on from setup, so the blend keeps changing between measured frames.
 */
using BenchmarkDotNet.Attributes;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Bench.Engine;

/// <summary>One animation step of eight figures (twenty bones each) blending idle, walk and run.</summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    private World world = null!;
    private readonly Animator[] animators = new Animator[8];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Log = new ConsoleLogSink { MinimumLevel = LogLevel.Error } });
        using var scope = world.Enter();
        var controller = FigureClips.Locomotion();
        for (int i = 0; i < animators.Length; i++)
        {
            var figure = FigureRig.Build("figure" + i, controller, Color.blue, Color.white);
            figure.transform.position = new System.Numerics.Vector3(i * 2, 0, 0);
            animators[i] = figure.GetComponent<Animator>()!;
            animators[i].SetFloat("RotarCaminar", 0.3f + i * 0.2f);
            animators[i].applyRootMotion = false;
        }
        // Calls the benchmark method itself, so first-call work falls in setup and measuring
        // starts with frame at 60.
        for (int i = 0; i < 60; i++) OneFrame();
    }

    [Benchmark(Description = "8 animators x 20 bones, one frame")]
    public void OneFrame()
    {
        using var scope = world.Enter();
        frame++;
        // The target swings between 0.5 and 1.5, and adding i shifts the phase so the figures
        // blend differently.
        for (int i = 0; i < animators.Length; i++)
            animators[i].SetFloat("RotarCaminar", 1f + 0.5f * MathF.Sin(frame * 0.01f + i), 0.2f, 1f / 60f);
        world.AnimationSystem.Animate(world, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}

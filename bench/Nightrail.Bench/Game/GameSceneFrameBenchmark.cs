using BenchmarkDotNet.Attributes;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Bench.Game;

/// <summary>One headless frame of the game scene (placeholder set, session, message panel), which must not allocate.</summary>
[MemoryDiagnoser]
public class GameSceneFrameBenchmark
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 3, Log = new ListLogSink() });
        GameContent.Register(world);
        using (world.Enter()) world.Scenes.LoadScene(SceneIds.BootIndex);
        // Past start-up, the one-second session tasks and the first layout.
        world.Run(120, 1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}

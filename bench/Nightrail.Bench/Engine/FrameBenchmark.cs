using BenchmarkDotNet.Attributes;
using Nightrail.Engine;

namespace Nightrail.Bench.Engine;

/// <summary>
/// One steady-state frame of a world with many components: half of them update every frame, half
/// override nothing and should cost nothing. The frame must not allocate.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private World world = null!;

    [Params(10_000)]
    public int Behaviours;

    private sealed class Ticking : Behaviour
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
    }

    private sealed class Idle : Behaviour { }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Log = new ListLogSink() });
        using (world.Enter())
        {
            for (int i = 0; i < Behaviours; i++)
            {
                new GameObject("ticking").AddComponent<Ticking>();
                new GameObject("idle").AddComponent<Idle>();
            }
        }
        // Past the first frames: every start has run and every list has its final size.
        world.Run(3, 1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}

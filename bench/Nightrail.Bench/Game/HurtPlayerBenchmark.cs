using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Bench.Game;

/// <summary>
/// A blow and the half second after it: the wounds, the overlay fade, the camera shake, the lens bulge
/// and the heal wait running, against the same half second unhurt; once without a direction (no
/// knock-back) and once thrown back. The allocations per operation are the blow's own: the frames after
/// it add none. While a knock-back runs the motor's walk is off, which is why that frame costs less.
/// </summary>
[MemoryDiagnoser]
public class HurtPlayerBenchmark
{
    private const float Dt = 1f / 60f;
    private const int Frames = 30;
    private World hurt = null!;
    private World calm = null!;
    private World still = null!;

    [GlobalSetup]
    public void Setup()
    {
        hurt = Boot();
        calm = Boot();
        still = Boot();
        using (hurt.Enter())
        {
            Hit();
            var health = ManageGame.mg!.ph!;
            hurt.Run(10, Dt);
            if (health.heridas != 20f || ManageGame.mg.mpp is not { PulseRunning: true })
                throw new InvalidOperationException("the benchmark's hit did not land");
        }
    }

    private static World Boot()
    {
        var world = new World(new WorldOptions { Seed = 3, Log = new ListLogSink() });
        GameContent.Register(world);
        using (world.Enter())
        {
            world.Scenes.LoadScene(SceneIds.BootIndex);
            world.Run(3, Dt);
        }
        world.Run(120, Dt);
        return world;
    }

    private static Vector3 start;

    private static void Hit()
    {
        var mg = ManageGame.mg!;
        // Each blow throws the player back; put him back first, or thousands of blows carry him off the map.
        if (start == default) start = mg.jugador!.transform.position + new Vector3(0, 0.001f, 0);
        mg.jugador!.transform.position = start;
        mg.ph!.Reset();
        ManageEvent.eventos!.AttackPlayer.Invoke(20f, -mg.jugador!.transform.forward);
    }

    [Benchmark(Baseline = true)]
    public void HalfSecondUnhurt() => calm.Run(Frames, Dt);

    [Benchmark]
    public void StillHitAndHalfSecond()
    {
        using (still.Enter())
        {
            ManageGame.mg!.ph!.Reset();
            ManageEvent.eventos!.AttackPlayer.Invoke(20f, Vector3.Zero);
        }
        still.Run(Frames, Dt);
    }

    [Benchmark]
    public void HitAndHalfSecond()
    {
        using (hurt.Enter()) Hit();
        hurt.Run(Frames, Dt);
    }
}

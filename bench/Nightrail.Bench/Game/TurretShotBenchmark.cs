using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Bench.Game;

/// <summary>
/// The turret's per-frame work on the game scene: the shot's ray from the muzzle, once striking a target
/// six metres ahead and once into the open sky, and one heating and one cooling step of the gun (the heat
/// thresholds and the sway included). None of them may allocate.
/// </summary>
[MemoryDiagnoser]
public class TurretShotBenchmark
{
    private const float Dt = 1f / 60f;
    private World world = null!;
    private shootTurret gun = null!;
    private camTurret aim = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 3, Log = new ListLogSink() });
        GameContent.Register(world);
        using (world.Enter())
        {
            world.Scenes.LoadScene(SceneIds.BootIndex);
            world.Run(3, Dt);
        }
        world.Run(120, Dt);
        using (world.Enter())
        {
            var turret = DevTurret.Find(ManageGame.mg!) ?? throw new InvalidOperationException("the game scene has no turret");
            gun = turret.shootTurret!;
            aim = turret.camTurret!;
            turret.owner = "bench";
            gun.bloqueado = false;
            // Between shots all the time: the step heats and sways, but fires nothing.
            gun.fireRate = float.MaxValue;
            gun.lastTimeShoot = 0f;
            var target = new GameObject("Target") { layer = Layers.Monster, tag = "Monster" };
            target.transform.SetParent(gun.boquilla, false);
            target.transform.localPosition = new Vector3(0, 0, 6f);
            target.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 2, 0.5f));
            world.Run(2, Dt);
            if (!gun.ShotRay(out _)) throw new InvalidOperationException("the benchmark's shot misses its target");
        }
    }

    [Benchmark]
    public bool ShotRayHit()
    {
        using var scope = world.Enter();
        aim.pivot!.localRotation = Quaternion.Identity;
        return gun.ShotRay(out _);
    }

    [Benchmark]
    public bool ShotRayMiss()
    {
        using var scope = world.Enter();
        aim.pivot!.localRotation = Rotation.Euler(-60f, 0f, 0f);
        return gun.ShotRay(out _);
    }

    [Benchmark]
    public float HeatStep()
    {
        using var scope = world.Enter();
        gun.disparando = true;
        gun.Step(Dt);
        gun.disparando = false;
        gun.Step(Dt);
        return gun.hot;
    }
}

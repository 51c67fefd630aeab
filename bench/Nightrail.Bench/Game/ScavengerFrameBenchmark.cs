using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Bench.Game;

/// <summary>
/// The scavenger's share of a headless game frame on the night map: its brain (the sphere scan, every frame
/// here instead of four times a second), its navigation agent and its animator, while it walks its round and
/// while it runs after a player who circles its den, against the same scenes with the scavenger switched off
/// (the circling player's own frame allocates now and then as he crosses the map's volumes; the scavenger adds nothing).
/// </summary>
[MemoryDiagnoser]
public class ScavengerFrameBenchmark
{
    private const float Dt = 1f / 60f;
    private World patrol = null!, chase = null!, baseline = null!, circling = null!;
    private Vector3 den;
    private float chaseAngle, circlingAngle;

    [GlobalSetup]
    public void Setup()
    {
        patrol = Boot(on: true, chasing: false);
        chase = Boot(on: true, chasing: true);
        baseline = Boot(on: false, chasing: false);
        circling = Boot(on: false, chasing: true);
        using (chase.Enter())
        {
            for (int i = 0; i < 240; i++) CircleFrame(chase, ref chaseAngle);
            var e = Find();
            if (e.stateEnemy is not (StateEnemy.Chase or StateEnemy.Attack)) throw new InvalidOperationException($"the benchmark's scavenger does not chase ({e.stateEnemy})");
        }
        using (circling.Enter())
            for (int i = 0; i < 240; i++) CircleFrame(circling, ref circlingAngle);
        using (patrol.Enter())
        {
            var e = Find();
            var from = e.transform.position;
            patrol.Run(600, Dt);
            if (e.stateEnemy is StateEnemy.Chase or StateEnemy.Attack || Vector3.Distance(from, e.transform.position) < 1f)
                throw new InvalidOperationException($"the benchmark's scavenger does not walk its round ({e.stateEnemy})");
        }
    }

    private static EnemyController Find()
    {
        foreach (var root in World.Current.Scenes.Active.RootObjects)
            if (root.name == EnemyPlacement.RootName) return root.GetComponentInChildren<EnemyController>(includeInactive: true)!;
        throw new InvalidOperationException("no scavenger in the game scene");
    }

    private World Boot(bool on, bool chasing)
    {
        var world = new World(new WorldOptions { Seed = 3, Log = new ListLogSink() });
        GameContent.Register(world);
        using (world.Enter())
        {
            world.Scenes.LoadScene(SceneIds.BootIndex);
            world.Run(3, Dt);
            var e = Find();
            den = e.transform.position;
            e.gameObject.SetActive(on);
            e.timeToScan = 0f;
            e.GetComponent<Eventos>()!.enabled = false; // no scripted train raid in the middle of a measured round
            e.GetComponent<Eventos>()!.Detener();
            // The player stays at the start (some fifty metres off, out of sight), and is near the den only for the chase.
            if (chasing) ManageGame.mg!.jugador!.transform.position = den + new Vector3(3, 0, 0);
        }
        world.Run(120, Dt);
        return world;
    }

    /// <summary>The player walks a circle round the den, so the chase keeps planning.</summary>
    private void CircleFrame(World world, ref float angle)
    {
        angle += Dt * 0.8f;
        ManageGame.mg!.jugador!.transform.position = den + new Vector3(MathF.Sin(angle) * 4f, 0, MathF.Cos(angle) * 4f);
        world.Step(Dt);
    }

    [Benchmark(Baseline = true)]
    public void SceneWithoutScavenger() => baseline.Step(Dt);

    [Benchmark]
    public void ScavengerOnItsRound() => patrol.Step(Dt);

    [Benchmark]
    public void ScavengerChasingACirclingPlayer()
    {
        using (chase.Enter()) CircleFrame(chase, ref chaseAngle);
    }

    [Benchmark]
    public void CirclingPlayerWithoutScavenger()
    {
        using (circling.Enter()) CircleFrame(circling, ref circlingAngle);
    }
}

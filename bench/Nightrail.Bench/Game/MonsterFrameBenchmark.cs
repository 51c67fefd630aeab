using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Bench.Game;

/// <summary>
/// The monster's share of a headless game frame: its brain (the sphere scan, every frame here instead of
/// four times a second), its navigation agent and its animator, while it walks its round and while it
/// runs after a player who circles it, against the same scene with the monster switched off. Every client
/// runs this same work on its copy; only the decider also sends a call now and then. None may allocate.
/// The scene is the night map: the monster walks from its lair on the map's grid, and the chased player
/// circles the place where it stands.
/// </summary>
[MemoryDiagnoser]
public class MonsterFrameBenchmark
{
    private const float Dt = 1f / 60f;
    private World patrol = null!, chase = null!, baseline = null!, circling = null!;
    private float angle;
    private Vector3 circleCentre;

    [GlobalSetup]
    public void Setup()
    {
        patrol = Boot(monster: true, playerAt: new Vector3(0, 0, -40));
        chase = Boot(monster: true, playerAt: null);
        baseline = Boot(monster: false, playerAt: new Vector3(0, 0, -40));
        circling = Boot(monster: false, playerAt: null);
        using (chase.Enter())
        {
            circleCentre = Find().transform.position;
            for (int i = 0; i < 120; i++) ChaseFrame(chase);
            var g = Find();
            if (g.stateEnemy != StateEnemy.Chase) throw new InvalidOperationException($"the benchmark's monster does not chase ({g.stateEnemy})");
        }
        using (patrol.Enter())
        {
            var g = Find();
            var from = g.transform.position;
            patrol.Run(600, Dt);
            if (g.stateEnemy == StateEnemy.Chase || Vector3.Distance(from, g.transform.position) < 1f)
                throw new InvalidOperationException($"the benchmark's monster does not walk its round ({g.stateEnemy})");
        }
    }

    private static GorvanController Find()
    {
        foreach (var root in World.Current.Scenes.Active.RootObjects)
            if (root.name == MonsterPlacement.RootName) return root.GetComponentInChildren<GorvanController>()!;
        throw new InvalidOperationException("no monster in the game scene");
    }

    /// <param name="playerAt">Where the player stands; none: beside the monster, inside its notice.</param>
    private static World Boot(bool monster, Vector3? playerAt)
    {
        var world = new World(new WorldOptions { Seed = 3, Log = new ListLogSink() });
        GameContent.Register(world);
        using (world.Enter())
        {
            world.Scenes.LoadScene(SceneIds.BootIndex);
            world.Run(3, Dt);
            var g = Find();
            ManageGame.mg!.jugador!.transform.position = playerAt ?? g.transform.position + new Vector3(4, 0, 0);
            g.timePlayer = 0f;
            if (!monster)
            {
                g.enabled = false;
                g.agent!.enabled = false;
                g.animController!.enabled = false;
            }
        }
        world.Run(120, Dt);
        return world;
    }

    /// <summary>The player walks a circle round where the chase began, so the chase keeps planning.</summary>
    private void ChaseFrame(World world)
    {
        angle += Dt * 0.8f;
        ManageGame.mg!.jugador!.transform.position = circleCentre + new Vector3(MathF.Sin(angle) * 5f, 0, MathF.Cos(angle) * 5f);
        world.Step(Dt);
    }

    [Benchmark(Baseline = true)]
    public void SceneWithoutMonster() => baseline.Step(Dt);

    [Benchmark]
    public void MonsterOnItsRound() => patrol.Step(Dt);

    [Benchmark]
    public void MonsterChasingACirclingPlayer()
    {
        using (chase.Enter()) ChaseFrame(chase);
    }

    /// <summary>The same circling player with the monster switched off: what the chase itself adds is the difference.</summary>
    [Benchmark]
    public void PlayerCirclingWithoutMonster()
    {
        using (circling.Enter()) ChaseFrame(circling);
    }
}

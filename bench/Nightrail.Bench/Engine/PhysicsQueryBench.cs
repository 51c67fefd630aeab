/*
 * Times four kinds of physics query against one fixed, crowded map. Setup scatters boxes, spheres
 * and capsules over a terrain from a seeded random sequence, then prepares a thousand rays and
 * synchronises the physics world. Each benchmark runs its query once per prepared ray or point and
 * returns a total, so the results stay in use. Nothing moves after setup, so the queries all meet
 * the same colliders.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightrail.Engine;

namespace Nightrail.Bench.Engine;

/// <summary>Queries against a 300 m map holding 2,000 colliders (boxes, spheres, capsules) over a terrain.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    /// <summary>
    /// Sizes the arrays and is also the operations count of each benchmark, so reported times are
    /// per query. A loop that ran a different number of times would make them wrong.
    /// </summary>
    private const int Rays = 1000;
    private World world = null!;
    private PhysicsWorld physics = null!;
    private readonly Ray[] rays = new Ray[Rays];
    private readonly Vector3[] points = new Vector3[Rays];
    /// <summary>
    /// Passed to each overlap query, so the benchmark creates no list of its own per query.
    /// </summary>
    private readonly List<Collider> overlaps = new();

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Log = new ConsoleLogSink { MinimumLevel = LogLevel.Error } });
        using var scope = world.Enter();
        var rng = new System.Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(-150, 0, -150);
        ground.AddComponent<TerrainCollider>(t => t.heightField = HeightField.FromFunction(301, 301, 1f, (x, z) => 2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f)));
        for (int i = 0; i < 2000; i++)
        {
            // Every fourth object, 500 in all, goes on layer 9, the one the masked raycast
            // selects. Four and three share no factor, so that layer gets all three shapes.
            var go = new GameObject("c" + i) { layer = i % 4 == 0 ? 9 : 0 };
            go.transform.position = new Vector3(R(-145, 145), R(0, 4), R(-145, 145));
            go.transform.rotation = Rotation.Euler(0, R(0, 360), 0);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>(b => b.size = new Vector3(R(0.5f, 6), R(0.5f, 4), R(0.5f, 6))); break;
                // Both i % 3 and i % 10 must be 1, so triggers are numbers 1, 31, 61 and so on: 67
                // of the spheres.
                case 1: go.AddComponent<SphereCollider>(s => { s.radius = R(0.3f, 1.5f); s.isTrigger = i % 10 == 1; }); break;
                default: go.AddComponent<CapsuleCollider>(c => { c.radius = R(0.2f, 0.6f); c.height = R(1.5f, 3f); }); break;
            }
        }
        physics = world.PhysicsWorld;
        for (int i = 0; i < Rays; i++)
        {
            var origin = new Vector3(R(-140, 140), R(0.5f, 3), R(-140, 140));
            // The vertical part is drawn from a small, mostly downward range, so most rays run
            // fairly level. Normalising makes the directions unit length.
            var dir = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.3f, 0.1f), R(-1, 1)));
            rays[i] = new Ray(origin, dir);
            // The sphere queries start from the same places as the rays.
            points[i] = origin;
        }
        // Comes after the last collider is placed, so the transforms are synchronised in setup and
        // not during the first measured query.
        physics.SyncTransforms();
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "Raycast 50 m, nearest hit")]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(rays[i], out _, 50f)) hits++;
        return hits;
    }

    /// <summary>
    /// The mask 1 &lt;&lt; 9 has only bit 9 set, so it selects a quarter of the scattered objects
    /// and leaves out the rest.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays, Description = "Raycast 3.5 m with a layer mask (aim ray)")]
    public int ShortMaskedRaycast()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(rays[i], out _, 3.5f, 1 << 9)) hits++;
        return hits;
    }

    /// <summary>
    /// Ignoring triggers leaves the 67 trigger spheres out, so a point that touches only one of
    /// those is not counted.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays, Description = "CheckSphere r 0.2, triggers ignored (ground test)")]
    public int CheckSphere()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (physics.CheckSphere(points[i], 0.2f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore)) hits++;
        return hits;
    }

    /// <summary>
    /// Returns the sum over all the points, so a collider near several of them is counted several
    /// times.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays, Description = "OverlapSphere r 5 into a list")]
    public int OverlapSphere()
    {
        int found = 0;
        for (int i = 0; i < Rays; i++) found += physics.OverlapSphere(points[i], 5f, overlaps);
        return found;
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}
